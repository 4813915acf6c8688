/*
 * Stores an animation graph as lists that grow through the Add methods, each of which validates
 * its input before changing anything. States are looked up by the hash of their name, so both ends
 * of a transition must be added before the transition itself. A transition with a source is kept
 * in that state's own list, and one without a source is kept here. As a runtime controller it is
 * the end of any chain of override controllers, which delegate to it.
 */
namespace Engine.Animation;

/// <summary>
/// States, transitions and declared parameters shared by the animators that play it. Content code builds it:
/// <c>AddParameter</c>, <c>AddState</c> (the first is the default), <c>AddTransition</c>.
/// </summary>
public sealed class AnimatorController : RuntimeAnimatorController
{
    private readonly List<AnimatorState> states = [];
    private readonly List<AnimatorTransition> anyStateTransitions = [];
    private readonly List<(string Name, AnimatorParameterType Type, float Default)> parameters = [];

    public AnimatorController(string name = "Controller") => Name = name;

    public IReadOnlyList<AnimatorState> States => states;

    public AnimatorState? DefaultState { get; set; }

    public IReadOnlyList<(string Name, AnimatorParameterType Type, float Default)> Parameters => parameters;

    internal List<AnimatorTransition> AnyStateTransitions => anyStateTransitions;

    public override AnimatorController BaseController => this;

    /// <summary>
    /// Returns the authored clip unchanged; override controllers call down to this and then apply
    /// their own replacements.
    /// </summary>
    public override AnimationClip? ResolveClip(AnimationClip? clip) => clip;

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Names compare ordinally, so "Speed" and "speed" count as two parameters.
        for (var i = 0; i < parameters.Count; i++)
            if (parameters[i].Name == name) throw new ArgumentException($"The controller {Name} already has a parameter \"{name}\".", nameof(name));
        parameters.Add((name, type, defaultValue));
        return this;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Comparing hashes rather than names keeps each hash unique, so FindState has at most one
        // match.
        if (FindState(Animator.StringToHash(name)) != null) throw new ArgumentException($"The controller {Name} already has a state \"{name}\".", nameof(name));
        var state = new AnimatorState(name, clip, speed);
        states.Add(state);
        // Fills only an empty default, so later states leave it alone.
        DefaultState ??= state;
        return state;
    }

    /// <summary>Adds a transition from the state named <paramref name="from"/>, or from any state when it is null.</summary>
    public AnimatorTransition AddTransition(string? from, string to, float duration, float? exitTime = null, params AnimatorCondition[] conditions)
    {
        var target = FindState(Animator.StringToHash(to)) ?? throw new ArgumentException($"The controller {Name} has no state \"{to}\".", nameof(to));
        AnimatorState? source = null;
        if (from != null)
            source = FindState(Animator.StringToHash(from)) ?? throw new ArgumentException($"The controller {Name} has no state \"{from}\".", nameof(from));
        // A negative duration becomes 0, and an explicitly null conditions array becomes an empty
        // one.
        var transition = new AnimatorTransition(source, target, Math.Max(0f, duration), exitTime, conditions ?? []);
        if (source is null) anyStateTransitions.Add(transition);
        else source.TransitionList.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(int hash)
    {
        for (var i = 0; i < states.Count; i++)
            if (states[i].Hash == hash) return states[i];
        return null;
    }
}
