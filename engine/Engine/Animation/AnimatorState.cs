namespace Engine.Animation;

/// <summary>A named state of an animator controller playing a clip (through the override controller, if any).</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = [];

    internal AnimatorState(string name, AnimationClip? clip, float speed)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }

    public int Hash { get; }

    /// <summary>The clip as authored; an override controller may replace it by its name.</summary>
    public AnimationClip? Clip { get; }

    /// <summary>Playback speed multiplier.</summary>
    public float Speed { get; }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    internal List<AnimatorTransition> TransitionList => transitions;
}
