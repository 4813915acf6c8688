namespace Engine.Tasks;

/// <summary>Receives a watched task once it has completed; it must read its result exactly once.</summary>
internal interface ITaskObserver
{
    void Observe(int index, ValueTask task);
}

/// <summary>Receives a watched task with a result once it has completed; it must read its result exactly once.</summary>
internal interface ITaskObserver<T>
{
    void Observe(int index, ValueTask<T> task);
}
