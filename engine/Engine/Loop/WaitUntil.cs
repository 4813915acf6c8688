namespace Engine.Loop;

/// <summary>Yield to resume in the first frame in which the predicate holds.</summary>
public sealed class WaitUntil(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}
