using Engine.Logging;

namespace Engine.Tasks;

/// <summary>Observes tasks nobody awaits: a failure is logged with its stack, a cancellation passes quietly.</summary>
internal sealed class ForgetObserver<T> : ITaskObserver, ITaskObserver<T>
{
    public const string FailedMessage = "A fire-and-forget task failed";

    public static readonly ForgetObserver<T> Instance = new();

    public void Observe(int index, ValueTask task)
    {
        try { task.GetAwaiter().GetResult(); }
        catch (OperationCanceledException) { }
        catch (Exception e) { Log.Exception(e, FailedMessage); }
    }

    public void Observe(int index, ValueTask<T> task)
    {
        try { task.GetAwaiter().GetResult(); }
        catch (OperationCanceledException) { }
        catch (Exception e) { Log.Exception(e, FailedMessage); }
    }
}
