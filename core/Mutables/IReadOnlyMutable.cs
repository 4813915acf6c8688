namespace Core.Mutables;

/// <summary>A read-only view of an observable value.</summary>
public interface IReadOnlyMutable<out T> : IMutable<T>
{
    T Value { get; }
}
