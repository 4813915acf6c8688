namespace Engine.Tests.Tasks;

/// <summary>Reads the outcome of a task that the stepped frames must already have completed.</summary>
internal static class TaskResults
{
    public static T Done<T>(ValueTask<T> task)
    {
        Assert.True(task.IsCompleted, "The task has not completed.");
        return task.GetAwaiter().GetResult();
    }

    public static void Done(ValueTask task)
    {
        Assert.True(task.IsCompleted, "The task has not completed.");
        task.GetAwaiter().GetResult();
    }
}
