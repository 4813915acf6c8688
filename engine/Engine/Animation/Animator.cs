/*
 * Tracks which animation state plays and how far along it is, without drawing anything itself.
 * Parameters sit in one list found by name hash, and the setters, getters and transition
 * conditions all work on it. Each Update advances the clock of the current state and, during a
 * cross-fade, that of the next one; only when no cross-fade is running does it test the
 * controller's transitions. Play, CrossFade and fired transitions change the state and raise the
 * entered and exited events. EnsureApplied runs ahead of most of this work, so a changed
 * controller's parameters and states are taken over before they are used.
 */
using Engine.Logging;
using Engine.Loop;
using Engine.Scenes;

namespace Engine.Animation;

/// <summary>
/// Holds bool, float, int and trigger parameters and a current state with its normalized time, cross-fades between
/// states and follows the controller's transitions every frame. The game's looks are procedural and read it.
/// Without a controller any parameter may be set and any state name played (each lasting one second).
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Length in seconds of a state that has no clip, with or without a controller.
    /// </summary>
    private const float ImplicitStateLength = 1f;

    [Authored] private RuntimeAnimatorController? controller;
    [Authored] private float speed = 1f;

    /// <summary>
    /// Name hash to index in the parameter list. Slots are only appended or overwritten, never
    /// removed, so an index stays valid for the animator's life.
    /// </summary>
    private readonly Dictionary<int, int> slotByHash = [];
    private readonly List<Parameter> parameters = [];
    /// <summary>
    /// States made on demand while there is no controller. They are kept because states are
    /// compared by reference: a second Play of the same name must get the same instance.
    /// </summary>
    private readonly List<AnimatorState> implicitStates = [];
    /// <summary>
    /// The base controller whose parameters and states were last taken over; EnsureApplied compares
    /// against it to notice a change.
    /// </summary>
    private AnimatorController? appliedBase;
    private AnimatorState? current;
    /// <summary>
    /// Seconds, not normalized, so the normalized time shifts when an override swaps in a clip of
    /// another length.
    /// </summary>
    private float currentTime;
    private AnimatorState? next;
    private float nextTime;
    private float transitionElapsed;
    private float transitionDuration;

    /// <summary>Raised when a state starts playing (at the start of a cross-fade into it).</summary>
    public event Action<Animator, AnimatorState>? StateEntered;

    /// <summary>Raised when a state stops playing (at the end of a cross-fade out of it).</summary>
    public event Action<Animator, AnimatorState>? StateExited;

    /// <summary>The controller or override controller played. Changing it keeps the parameter values and, when the new one has it, the state.</summary>
    public RuntimeAnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            // Applied at once, so the state events of a switch are raised inside this assignment.
            ApplyController();
        }
    }

    /// <summary>Playback speed multiplier of every state.</summary>
    public float Speed { get => speed; set => speed = value; }

    /// <summary>
    /// Reading this may apply a changed controller first, and so raise state events.
    /// </summary>
    public AnimatorState? CurrentState { get { EnsureApplied(); return current; } }

    public string CurrentStateName => CurrentState?.Name ?? string.Empty;

    /// <summary>Time in the current state over the length of its clip; it keeps growing past 1 (loops count up).</summary>
    public float NormalizedTime => current is null ? 0f : currentTime / LengthOf(current);

    public bool IsInTransition => next != null;

    public AnimatorState? NextState => next;

    public float NextNormalizedTime => next is null ? 0f : nextTime / LengthOf(next);

    /// <summary>0 to 1 through the running cross-fade (0 without one).</summary>
    public float TransitionProgress => next is null ? 0f : transitionDuration <= 0f ? 1f : Math.Clamp(transitionElapsed / transitionDuration, 0f, 1f);

    /// <summary>Length in seconds of the clip the state plays (after overrides).</summary>
    public float LengthOf(AnimatorState state)
    {
        // The controller gets the last word on the clip, which is how an override changes a
        // state's length without touching the state.
        var clip = controller is null ? state.Clip : controller.ResolveClip(state.Clip);
        return clip?.Length ?? ImplicitStateLength;
    }

    /// <summary>The clip the current state plays (after overrides).</summary>
    public AnimationClip? CurrentClip => current is null ? null : controller is null ? current.Clip : controller.ResolveClip(current.Clip);

    /// <summary>A stable hash of a parameter or state name.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        unchecked
        {
            // FNV-1a taken over UTF-16 characters instead of bytes. The result is the same in
            // every run, unlike string.GetHashCode, so hashes can be kept as constants. The
            // unchecked block is needed because the start value exceeds int and the products
            // overflow.
            var hash = (int)2166136261;
            for (var i = 0; i < name.Length; i++) hash = (hash ^ name[i]) * 16777619;
            return hash;
        }
    }

    /// <summary>
    /// During a cross-fade this still answers for the state being faded out; false when there is no
    /// current state.
    /// </summary>
    public bool IsInState(string name) => CurrentState?.Hash == StringToHash(name);

    // ---------------------------------------------------------------- parameters

    public void SetBool(string name, bool value) => Set(StringToHash(name), name, AnimatorParameterType.Bool, value ? 1f : 0f);
    /// <summary>
    /// Overloads taking a hash pass no name, so they can only change a parameter that exists, while
    /// those taking a name create a missing one.
    /// </summary>
    public void SetBool(int hash, bool value) => Set(hash, null, AnimatorParameterType.Bool, value ? 1f : 0f);
    public bool GetBool(string name) => Get(StringToHash(name), name, AnimatorParameterType.Bool) != 0f;
    public bool GetBool(int hash) => Get(hash, null, AnimatorParameterType.Bool) != 0f;

    public void SetFloat(string name, float value) => Set(StringToHash(name), name, AnimatorParameterType.Float, value);
    public void SetFloat(int hash, float value) => Set(hash, null, AnimatorParameterType.Float, value);
    public float GetFloat(string name) => Get(StringToHash(name), name, AnimatorParameterType.Float);
    public float GetFloat(int hash) => Get(hash, null, AnimatorParameterType.Float);

    public void SetInteger(string name, int value) => Set(StringToHash(name), name, AnimatorParameterType.Int, value);
    public void SetInteger(int hash, int value) => Set(hash, null, AnimatorParameterType.Int, value);
    /// <summary>
    /// Values are stored as float, so integers are exact only up to 16,777,216 in size: 16,777,217
    /// reads back as 16,777,216.
    /// </summary>
    public int GetInteger(string name) => (int)Get(StringToHash(name), name, AnimatorParameterType.Int);
    public int GetInteger(int hash) => (int)Get(hash, null, AnimatorParameterType.Int);

    public void SetTrigger(string name) => Set(StringToHash(name), name, AnimatorParameterType.Trigger, 1f);
    public void SetTrigger(int hash) => Set(hash, null, AnimatorParameterType.Trigger, 1f);
    public void ResetTrigger(string name) => Set(StringToHash(name), name, AnimatorParameterType.Trigger, 0f);
    public void ResetTrigger(int hash) => Set(hash, null, AnimatorParameterType.Trigger, 0f);

    /// <summary>Whether the trigger is set (it stays set until a transition uses it or it is reset).</summary>
    public bool GetTrigger(string name) => Get(StringToHash(name), name, AnimatorParameterType.Trigger) != 0f;

    /// <summary>Reads and resets a trigger: for procedural looks that react to it once.</summary>
    public bool ConsumeTrigger(string name)
    {
        var hash = StringToHash(name);
        // Stricter than GetTrigger: a Bool parameter is not consumed even when it is true.
        if (!slotByHash.TryGetValue(hash, out var slot) || parameters[slot].Type != AnimatorParameterType.Trigger || parameters[slot].Value == 0f) return false;
        parameters[slot] = parameters[slot] with { Value = 0f };
        return true;
    }

    public bool HasParameter(string name) => slotByHash.ContainsKey(StringToHash(name));

    public int ParameterCount => parameters.Count;

    private void Set(int hash, string? name, AnimatorParameterType type, float value)
    {
        // Declared parameters must be in place first, so that the type check below sees the
        // controller's type.
        EnsureApplied();
        if (slotByHash.TryGetValue(hash, out var slot))
        {
            var parameter = parameters[slot];
            // Bool and Trigger stand in for each other here. The stored type does not change, so
            // SetBool on a declared trigger still leaves something a transition will consume.
            if (parameter.Type != type && !(IsBoolLike(parameter.Type) && IsBoolLike(type)))
            {
                Log.Error($"Animator on {Name}: parameter \"{parameter.Name}\" is a {parameter.Type}, not a {type}.");
                return;
            }
            parameters[slot] = parameter with { Value = value };
            return;
        }
        if (name is null)
        {
            Log.Error($"Animator on {Name}: no parameter with hash {hash}.");
            return;
        }
        // The index is the count before the Add below, so these two lines must keep their order.
        slotByHash[hash] = parameters.Count;
        parameters.Add(new Parameter(name, type, value));
    }

    private float Get(int hash, string? name, AnimatorParameterType type)
    {
        EnsureApplied();
        // An unknown parameter reads as 0 (false) without a log entry; only a type mismatch is
        // reported.
        if (!slotByHash.TryGetValue(hash, out var slot)) return 0f;
        var parameter = parameters[slot];
        if (parameter.Type != type && !(IsBoolLike(parameter.Type) && IsBoolLike(type)))
        {
            Log.Error($"Animator on {Name}: parameter \"{parameter.Name}\" is a {parameter.Type}, not a {type}.");
            return 0f;
        }
        return parameter.Value;
    }

    private static bool IsBoolLike(AnimatorParameterType type) => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger;

    // ---------------------------------------------------------------- states

    /// <summary>Switches to the state at once, at the given normalized time.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var state = ResolveState(stateName);
        if (state is null) return;
        // A running cross-fade is cancelled first, and next is cleared before the event so that
        // listeners no longer see a transition.
        if (next != null) { var leaving = next; next = null; Exit(leaving); }
        var previous = current;
        current = state;
        // Normalized to seconds: 0.5 in a 2-second clip starts at 1 second.
        currentTime = normalizedTime * LengthOf(state);
        if (previous != null && !ReferenceEquals(previous, state)) Exit(previous);
        // Playing the state that is already current only moves its time; no event is raised.
        if (!ReferenceEquals(previous, state)) Enter(state);
    }

    /// <summary>Cross-fades from the current state to the named one over <paramref name="durationSeconds"/>.</summary>
    public void CrossFade(string stateName, float durationSeconds, float normalizedTime = 0f)
    {
        var state = ResolveState(stateName);
        if (state is null) return;
        StartTransition(state, durationSeconds, normalizedTime);
    }

    private void StartTransition(AnimatorState state, float duration, float normalizedTime)
    {
        // With nothing to fade from, or no time to fade in, the switch is immediate.
        if (current is null || duration <= 0f)
        {
            Play(state.Name, normalizedTime);
            return;
        }
        // Asking again for the state already being faded in lets the fade run on, so calling
        // CrossFade every frame does not restart it.
        if (ReferenceEquals(next, state)) return;
        if (next != null)
        {
            // interrupting a cross-fade: the state being faded in becomes the one faded out
            var old = current;
            // Fading from A to B and then asking for A makes B current, exits A, and starts a new
            // fade from B that enters A again.
            current = next;
            currentTime = nextTime;
            Exit(old);
        }
        // A cross-fade into the state already playing leaves its time alone and raises no event.
        if (ReferenceEquals(current, state)) { next = null; return; }
        next = state;
        nextTime = normalizedTime * LengthOf(state);
        transitionElapsed = 0f;
        transitionDuration = duration;
        // Entered is raised now, while current is still the old state; that one exits when the
        // fade ends.
        Enter(state);
    }

    /// <summary>
    /// Returns null only when a controller is present and lacks the state; callers then leave
    /// playback as it was.
    /// </summary>
    private AnimatorState? ResolveState(string stateName)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        EnsureApplied();
        var hash = StringToHash(stateName);
        var baseController = controller?.BaseController;
        if (baseController != null)
        {
            var state = baseController.FindState(hash);
            if (state is null) Log.Warning($"Animator on {Name}: the controller {baseController.Name} has no state \"{stateName}\".");
            return state;
        }
        for (var i = 0; i < implicitStates.Count; i++)
            if (implicitStates[i].Hash == hash) return implicitStates[i];
        var created = new AnimatorState(stateName, null, 1f);
        implicitStates.Add(created);
        return created;
    }

    private void Enter(AnimatorState state)
    {
        // Exceptions from listeners are logged and swallowed, so a failing one cannot stop a state
        // change halfway. Listeners later in the same event are skipped when an earlier one
        // throws.
        try { StateEntered?.Invoke(this, state); }
        catch (Exception e) { Log.Exception(e, $"Animator on {Name}: a state-entered listener failed", this); }
    }

    private void Exit(AnimatorState state)
    {
        try { StateExited?.Invoke(this, state); }
        catch (Exception e) { Log.Exception(e, $"Animator on {Name}: a state-exited listener failed", this); }
    }

    protected override void Awake() => EnsureApplied();

    protected override void Update()
    {
        EnsureApplied();
        // A negative speed plays states backwards, and 0 freezes both states and cross-fades.
        var dt = Loop.Time.DeltaTime * speed;
        if (current is null) return;
        currentTime += dt * current.Speed;
        if (next != null)
        {
            nextTime += dt * next.Speed;
            // The fade follows the animator's speed but not the states' own, and the absolute
            // value lets it finish in reverse playback too. At speed 2 with 0.1-second frames, a
            // 0.5-second fade ends on the third frame (0.2, 0.4, 0.6).
            transitionElapsed += MathF.Abs(dt);
            if (transitionElapsed >= transitionDuration)
            {
                var old = current;
                current = next;
                currentTime = nextTime;
                next = null;
                Exit(old);
            }
            // No transition is tested during a fade or on the frame it ends, so controller
            // transitions never interrupt one; Play and CrossFade can.
            return;
        }
        var baseController = controller?.BaseController;
        if (baseController is null) return;
        // The state's own transitions take precedence over the any-state ones, and at most one
        // fires per update.
        if (!TryTransitions(current.TransitionList)) TryTransitions(baseController.AnyStateTransitions);
    }

    /// <summary>
    /// List order is priority: the first transition that passes is taken.
    /// </summary>
    private bool TryTransitions(List<AnimatorTransition> transitions)
    {
        for (var i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            // An any-state transition must not re-enter the state it leads to; otherwise a
            // condition that stays true would, with zero duration, rewind that state every frame.
            if (transition.From is null && ReferenceEquals(transition.To, current)) continue;
            // The time is not wrapped per loop: an exit time of 0.75 on a 2-second clip passes
            // from 1.5 seconds on, and still passes in later loops.
            if (transition.ExitTime is { } exit && NormalizedTime < exit) continue;
            if (!ConditionsHold(transition)) continue;
            // Triggers are spent only once the whole transition has passed, so a failed test
            // leaves them set, and before the state events, so listeners see them already reset.
            ConsumeTriggers(transition);
            StartTransition(transition.To, transition.Duration, 0f);
            return true;
        }
        return false;
    }

    /// <summary>
    /// All conditions must hold. With none, the result is true and the transition depends on its
    /// exit time alone.
    /// </summary>
    private bool ConditionsHold(AnimatorTransition transition)
    {
        var conditions = transition.ConditionArray;
        for (var i = 0; i < conditions.Length; i++)
        {
            var c = conditions[i];
            // A missing parameter counts as 0, so IfNot holds for it, as does Less with a positive
            // threshold.
            var value = slotByHash.TryGetValue(c.ParameterHash, out var slot) ? parameters[slot].Value : 0f;
            var holds = c.Mode switch
            {
                AnimatorConditionMode.If => value != 0f,
                AnimatorConditionMode.IfNot => value == 0f,
                AnimatorConditionMode.Greater => value > c.Threshold,
                AnimatorConditionMode.Less => value < c.Threshold,
                AnimatorConditionMode.Equals => value == c.Threshold,
                AnimatorConditionMode.NotEqual => value != c.Threshold,
                _ => false,
            };
            if (!holds) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition transition)
    {
        var conditions = transition.ConditionArray;
        for (var i = 0; i < conditions.Length; i++)
        {
            if (!slotByHash.TryGetValue(conditions[i].ParameterHash, out var slot)) continue;
            // Bool parameters tested by the same conditions keep their value.
            if (parameters[slot].Type == AnimatorParameterType.Trigger) parameters[slot] = parameters[slot] with { Value = 0f };
        }
    }

    private void EnsureApplied()
    {
        // A plain reference comparison, cheap enough to run on each call. It also catches a change
        // that did not pass through the Controller setter.
        if (!ReferenceEquals(appliedBase, controller?.BaseController)) ApplyController();
    }

    private void ApplyController()
    {
        var baseController = controller?.BaseController;
        // Recorded before any event is raised, so a listener that calls back into the animator
        // does not apply the same controller again.
        appliedBase = baseController;
        // Losing the controller keeps the parameters and the playing state as they are.
        if (baseController is null) return;
        var declared = baseController.Parameters;
        for (var i = 0; i < declared.Count; i++)
        {
            var (name, type, value) = declared[i];
            var hash = StringToHash(name);
            if (slotByHash.TryGetValue(hash, out var slot))
            {
                // A value already set survives when its type matches the declaration; otherwise
                // the declared type and default replace it. Parameters the controller does not
                // declare stay.
                if (parameters[slot].Type != type) parameters[slot] = new Parameter(name, type, value);
                continue;
            }
            slotByHash[hash] = parameters.Count;
            parameters.Add(new Parameter(name, type, value));
        }
        // keep playing a state of the same name; otherwise start over in the default state
        var keep = current is null ? null : baseController.FindState(current.Hash);
        // States belong to their controller, so both references are looked up again by name hash;
        // a fade whose target is missing from the new controller is dropped.
        var keepNext = next is null ? null : baseController.FindState(next.Hash);
        next = keepNext;
        // The time carries over in seconds: 1 second into a 2-second clip is 0.5, but 0.25 if the
        // new clip lasts 4.
        if (keep != null) { current = keep; return; }
        var previous = current;
        current = baseController.DefaultState;
        currentTime = 0f;
        next = null;
        // Raised after the fields are settled, so listeners already see the new state. The default
        // state may be null, and then nothing plays.
        if (previous != null) Exit(previous);
        if (current != null) Enter(current);
    }

    /// <summary>
    /// Immutable, so a change means writing a copy back to its slot. Value holds every type as a
    /// float, with 0 for false or an unset trigger and 1 for true or set.
    /// </summary>
    private readonly record struct Parameter(string Name, AnimatorParameterType Type, float Value);
}
