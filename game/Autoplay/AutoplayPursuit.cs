namespace Game.Autoplay;

/// <summary>How long a goal has been after the same thing: a piece that never goes away is left aside after a while.</summary>
internal struct AutoplayPursuit
{
    private object? aim;
    private float since;

    /// <summary>Notes that <paramref name="target"/> is pursued at <paramref name="now"/>; true once it has been for more than <paramref name="limit"/> seconds.</summary>
    public bool IsOverdue(object? target, float now, float limit)
    {
        if (!ReferenceEquals(target, aim))
        {
            aim = target;
            since = now;
            return false;
        }
        return target != null && now - since > limit;
    }
}
