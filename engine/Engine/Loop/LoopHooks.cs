/*
 * Keeps one array of callbacks per phase, indexed by the phase's numeric value. Add and Remove
 * replace that array instead of editing it, so a hook may change the hooks while Run walks the old
 * array; the change counts from the phase's next run.
 */
namespace Engine.Loop;

/// <summary>The systems that run at each <see cref="LoopPhase"/>, in registration order.</summary>
public sealed class LoopHooks
{
    private static readonly int PhaseCount = Enum.GetValues<LoopPhase>().Length;
    private readonly Action[][] hooks;

    internal LoopHooks()
    {
        hooks = new Action[PhaseCount][];
        for (var i = 0; i < PhaseCount; i++) hooks[i] = [];
    }

    public void Add(LoopPhase phase, Action hook) => hooks[(int)phase] = [.. hooks[(int)phase], hook];

    public void Remove(LoopPhase phase, Action hook) =>
        hooks[(int)phase] = Array.FindAll(hooks[(int)phase], h => h != hook);

    internal void Run(LoopPhase phase)
    {
        var list = hooks[(int)phase];
        for (var i = 0; i < list.Length; i++)
        {
            try { list[i](); }
            catch (Exception e) { Logging.Log.Exception(e, $"Loop phase {phase} failed"); }
        }
    }
}
