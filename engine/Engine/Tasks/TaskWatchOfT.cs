/*
 * Passes a finished task to its observer, directly when it is already complete and otherwise from
 * a pooled entry that Run empties and returns.
 */
namespace Engine.Tasks;

/// <summary>A <see cref="TaskWatch"/> for tasks with a result.</summary>
internal sealed class TaskWatch<T>
{
    private readonly Action callback;
    private ITaskObserver<T>? observer;
    private ValueTask<T> task;
    private int index;

    public TaskWatch() => callback = Run;

    public static void Watch(ITaskObserver<T> observer, int index, ValueTask<T> task)
    {
        var awaiter = task.GetAwaiter();
        if (awaiter.IsCompleted)
        {
            // Observe runs inside Watch here, so the observer must be fully set up before it
            // starts watching.
            observer.Observe(index, task);
            return;
        }
        var entry = PromisePool<TaskWatch<T>>.Rent();
        entry.observer = observer;
        entry.task = task;
        entry.index = index;
        awaiter.UnsafeOnCompleted(entry.callback);
    }

    private void Run()
    {
        // Copies the fields out and returns the entry before Observe, because the observer may
        // resume code that starts another watch and rents this same entry.
        var target = observer!;
        var done = task;
        var at = index;
        observer = null;
        task = default;
        PromisePool<TaskWatch<T>>.Return(this);
        target.Observe(at, done);
    }
}
