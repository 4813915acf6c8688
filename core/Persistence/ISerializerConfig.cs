namespace Core.Persistence;

/// <summary>Configuration of a serializer kind; the serializer factory creates the serializer by its class.</summary>
public interface ISerializerConfig;
