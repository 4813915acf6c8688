namespace Core.Mutables;

/// <summary>An observable value that can be written.</summary>
public interface IReadWriteMutable<T> : IReadOnlyMutable<T>
{
    new T Value { get; set; }
}
