using System.Numerics;
using Engine.Loop;
using Engine.Mathematics;

namespace Game.World;

public sealed partial class ResourcesSpawner
{
    /// <summary>Pieces strewn in the unit sphere of the place, turned by angles drawn between two rows of Euler angles.</summary>
    [Serializable]
    public sealed class SpawnPoint : SpawnPlaceInfo
    {
        /// <summary>Two rows: the minimum and the maximum Euler angles in degrees.</summary>
        public Vector3[] randomizeAngles = [Vector3.Zero, Vector3.Zero];

        public override Vector3 GetPosition(int index)
        {
            var random = GameRandom.Shared;
            Vector3 point;
            do point = new Vector3(random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f, random.NextSingle() * 2f - 1f);
            while (point.LengthSquared() > 1f);
            return Place.TransformPoint(point);
        }

        /// <summary>Drawn from a generator seeded with the frame number, so the pieces of one frame share it.</summary>
        public override Quaternion GetRotation(int index) => Rotation.Euler(GetEulerAngles(Time.FrameCount));

        /// <summary>The Euler angles of frame <paramref name="frame"/>: per axis between the two rows.</summary>
        public Vector3 GetEulerAngles(int frame)
        {
            var min = randomizeAngles.Length > 0 ? randomizeAngles[0] : Vector3.Zero;
            var max = randomizeAngles.Length > 1 ? randomizeAngles[1] : min;
            return XorShift32.AnglesBetween((uint)frame, min, max);
        }
    }
}
