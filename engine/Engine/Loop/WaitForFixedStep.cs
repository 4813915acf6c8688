namespace Engine.Loop;

/// <summary>Yield to resume in the next physics step, after the behaviours' FixedUpdate.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();
    private WaitForFixedStep() { }
}
