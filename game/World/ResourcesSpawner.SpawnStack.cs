using System.Numerics;
using Core.Utility;

namespace Game.World;

public sealed partial class ResourcesSpawner
{
    /// <summary>
    /// Pieces laid in rows and columns over a footprint (<see cref="size"/>: width along local x, depth along local
    /// z) and layer on layer (<see cref="offset"/>: spacings along x and z, layer height along y); a stack higher
    /// than the footprint's mean side grows only logarithmically. With <see cref="layersMax"/> above 0 the stack holds
    /// at most that many layers (<see cref="Capacity"/> pieces): further pieces merge into the ones on it, so a busy
    /// tray never grows out of the vacuum's reach.
    /// </summary>
    [Serializable]
    public sealed class SpawnStack : SpawnPlaceInfo
    {
        public Vector2 size = Vector2.One;
        public Vector3 offset = Vector3.One;
        /// <summary>The most layers the stack holds; 0 for no limit.</summary>
        public int layersMax;

        /// <summary>The number of pieces the stack holds, 0 when it has no limit (or no footprint).</summary>
        public int Capacity => layersMax > 0 ? Columns * Rows * layersMax : 0;

        private int Columns => offset.X > 0f ? (int)(size.X / offset.X) : 0;

        private int Rows => offset.Z > 0f ? (int)(size.Y / offset.Z) : 0;

        /// <summary>The position of the piece <paramref name="index"/> in the place's local space.</summary>
        public Vector3 GetLocalPosition(int index)
        {
            var columns = Columns;
            var rows = Rows;
            var perLayer = columns * rows;
            // a full stack of limited height starts again at the bottom: the spot a piece merging into it would take
            var capacity = Capacity;
            if (capacity > 0) index %= capacity;
            var layer = perLayer == 0 ? 0 : index / perLayer;
            var d = columns == 0 ? 0 : index / columns;
            var height = Map.LogAfter(offset.Y * (layer + 0.5f), (size.X + size.Y) * 0.5f);
            var x = offset.X * (index - d * columns + 0.5f) - size.X * 0.5f;
            var z = offset.Z * ((rows == 0 ? 0 : d % rows) + 0.5f) - size.Y * 0.5f;
            return new Vector3(x, height, z);
        }

        public override Vector3 GetPosition(int index) => Place.TransformPoint(GetLocalPosition(index));

        public override Quaternion GetRotation(int index) => Quaternion.Identity;
    }
}
