using Engine.Tasks;

namespace Core.Trade;

/// <summary>The first result a trade reports, known at once or awaited.</summary>
internal sealed class ResultWaiter
{
    private bool done;
    private bool success;
    private FrameCompletionSource<bool>? source;

    public ResultWaiter() => Handler = OnResult;

    public Action<IWealth?, bool> Handler { get; }

    public void Reset()
    {
        done = false;
        success = false;
        source = null;
    }

    public bool TryTakeResult(out bool result)
    {
        result = success;
        return done;
    }

    /// <summary>A task completed by the first result still to come; this waiter is not reused.</summary>
    public ValueTask<bool> Later() => (source = new FrameCompletionSource<bool>()).Task;

    private void OnResult(IWealth? wealth, bool result)
    {
        if (done) return;
        done = true;
        success = result;
        source?.TrySetResult(result);
    }
}
