namespace Core.Persistence;

/// <summary>Turns states into bytes and back.</summary>
public abstract class Serializer
{
    /// <summary>Writes the state's persisted content to <paramref name="destination"/>.</summary>
    public abstract ValueTask Serialize(State source, Stream destination, CancellationToken cancellationToken);

    /// <summary>Overwrites the persisted content of <paramref name="destination"/> with what <paramref name="source"/> holds.</summary>
    public abstract ValueTask Deserialize(Stream source, State destination, CancellationToken cancellationToken);
}
