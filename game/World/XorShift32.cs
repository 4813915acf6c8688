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
}
