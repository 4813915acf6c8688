namespace Engine.Loop;

/// <summary>Yield to resume in the first frame in which the predicate no longer holds.</summary>
public sealed class WaitWhile(Func<bool> predicate)
{
    public Func<bool> Predicate { get; } = predicate;
}
