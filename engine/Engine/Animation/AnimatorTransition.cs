namespace Engine.Animation;

/// <summary>
/// A cross-fade from a state (or from any state) to another, taken when all its conditions hold and, with an exit
/// time, once the source state's normalized time has reached it.
/// </summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(AnimatorState? from, AnimatorState to, float duration, float? exitTime, AnimatorCondition[] conditions)
    {
        From = from;
        To = to;
        Duration = duration;
        ExitTime = exitTime;
        ConditionArray = conditions;
    }

    /// <summary>The source state; none for a transition from any state.</summary>
    public AnimatorState? From { get; }

    public AnimatorState To { get; }

    /// <summary>Cross-fade duration in seconds.</summary>
    public float Duration { get; }

    public float? ExitTime { get; }

    public IReadOnlyList<AnimatorCondition> Conditions => ConditionArray;

    internal AnimatorCondition[] ConditionArray { get; }
}
