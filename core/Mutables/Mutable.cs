using Core.Persistence;

namespace Core.Mutables;

/// <summary>
/// An observable value: setting a different value stores it, then notifies the listeners with it; setting an
/// equal value does nothing. Construction never notifies.
/// </summary>
[Serializable]
public class Mutable<T> : MutableBase<T>, IReadWriteMutable<T>
{
    [Persisted] private T v;

    public Mutable() => v = default!;

    public Mutable(T value) => v = value;

    public T Value
    {
        get => v;
        set
        {
            if (MutableEquality.AreEqual(v, value)) return;
            v = value;
            Notify(value);
        }
    }

    public static implicit operator T(Mutable<T> mutable) => mutable.v;

    public override string ToString() => v?.ToString() ?? "null";
}
