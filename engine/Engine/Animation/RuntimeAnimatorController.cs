namespace Engine.Animation;

/// <summary>What an <see cref="Animator"/> plays: a controller, or an override controller replacing some of its clips.</summary>
public abstract class RuntimeAnimatorController : EngineObject
{
    /// <summary>The controller holding the states and parameters.</summary>
    public abstract AnimatorController? BaseController { get; }

    /// <summary>The clip played for the authored <paramref name="clip"/>.</summary>
    public abstract AnimationClip? ResolveClip(AnimationClip? clip);
}
