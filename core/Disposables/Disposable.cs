using Engine;

namespace Core.Disposables;

/// <summary>A disposable handle around a value; disposal hands the value to its handler once and clears it.</summary>
public sealed class Disposable<T> : IDisposable where T : class
{
    private readonly Action<T> dispose;

    public Disposable(T value, Action<T> dispose)
    {
        ArgumentNullException.ThrowIfNull(dispose);
        Value = value;
        this.dispose = dispose;
    }

    public T? Value { get; private set; }

    public void Dispose()
    {
        var value = Value;
        if (value is null) return;
        Value = null;
        if (value is EngineObject engineObject && engineObject.IsDestroyed) return;
        dispose(value);
    }
}
