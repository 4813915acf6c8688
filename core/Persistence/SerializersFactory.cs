/*
 * Delegates to the CoupleFactory for ISerializerConfig and Serializer and holds no registry
 * itself, so a configuration's creator has to be registered before TryCreate can find it.
 */
using Core.Factories;

namespace Core.Persistence;

/// <summary>Creates serializers by the class of their configuration.</summary>
public static class SerializersFactory
{
    public static void Register<TConfig>(Func<TConfig, Serializer> creator) where TConfig : ISerializerConfig =>
        CoupleFactory<ISerializerConfig, Serializer>.Register(creator);

    public static bool TryCreate(ISerializerConfig config, out Serializer serializer) =>
        CoupleFactory<ISerializerConfig, Serializer>.TryResolve(config, out serializer);
}
