using System.Numerics;

namespace Game.World;

/// <summary>The xorshift-32 generator (shifts 13, 17, 5) and its fractions, for cheap repeatable randomness.</summary>
public static class XorShift32
{
    /// <summary>The state after <paramref name="state"/>.</summary>
    public static uint Next(uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    /// <summary>The top 23 bits of a state as a fraction in [0, 1).</summary>
    public static float Fraction(uint state) => (state >> 9) / 8388608f;

    /// <summary>
    /// Euler angles drawn per axis between <paramref name="min"/> and <paramref name="max"/> by a generator seeded
    /// with <paramref name="seed"/> (the frame number, so that one frame's draws agree) and advanced once before use.
    /// </summary>
    public static Vector3 AnglesBetween(uint seed, Vector3 min, Vector3 max)
    {
        var state = Next(seed);
        var x = Between(min.X, max.X, ref state);
        var y = Between(min.Y, max.Y, ref state);
        var z = Between(min.Z, max.Z, ref state);
        return new Vector3(x, y, z);
    }

    private static float Between(float min, float max, ref uint state)
    {
        var fraction = Fraction(state);
        state = Next(state);
        return min + (max - min) * fraction;
    }
}
