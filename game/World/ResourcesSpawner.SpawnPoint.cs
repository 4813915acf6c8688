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
            var random = Random.Shared;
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
            var state = (uint)frame;
            Next(ref state);
            var x = Lerp(min.X, max.X, NextFraction(ref state));
            var y = Lerp(min.Y, max.Y, NextFraction(ref state));
            var z = Lerp(min.Z, max.Z, NextFraction(ref state));
            return new Vector3(x, y, z);
        }

        private static float Lerp(float a, float b, float t) => a + (b - a) * t;

        private static uint Next(ref uint state)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return state;
        }

        /// <summary>The top 23 bits of the next state as a fraction in [0, 1).</summary>
        private static float NextFraction(ref uint state) => (Next(ref state) >> 9) / 8388608f;
    }
}
