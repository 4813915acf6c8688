namespace Engine.Tasks;

/// <summary>
/// Hands a task to an observer when it completes: at once if it already has, otherwise through a pooled entry
/// whose continuation delegate is made once per entry, so watching allocates nothing in steady state.
/// </summary>
internal sealed class TaskWatch
{
    private readonly Action callback;
    private ITaskObserver? observer;
    private ValueTask task;
    private int index;

    public TaskWatch() => callback = Run;

    public static void Watch(ITaskObserver observer, int index, ValueTask task)
    {
        var awaiter = task.GetAwaiter();
        if (awaiter.IsCompleted)
        {
            observer.Observe(index, task);
            return;
        }
        var entry = PromisePool<TaskWatch>.Rent();
        entry.observer = observer;
        entry.task = task;
        entry.index = index;
        awaiter.UnsafeOnCompleted(entry.callback);
    }

    private void Run()
    {
        var target = observer!;
        var done = task;
        var at = index;
        observer = null;
        task = default;
        PromisePool<TaskWatch>.Return(this);
        target.Observe(at, done);
    }
}
