using System.Numerics;
using Core.Ids;
using Engine.Scenes;

namespace Game.World;

public sealed partial class ResourcesSpawner
{
    /// <summary>A place where pieces of one resource id go (the empty id: the fallback place).</summary>
    [Serializable]
    public abstract class SpawnPlaceInfo : IIdentifiable, ISpawnPlacement
    {
        public string id = string.Empty;
        public Transform? place;

        public string Id => id;

        public Transform Place => place ?? throw new InvalidOperationException($"The spawn place '{id}' has no transform.");

        public abstract Vector3 GetPosition(int index);

        public abstract Quaternion GetRotation(int index);
    }
}
