namespace Engine.Mathematics;

/// <summary>
/// The one source of chance of a running game: where garbage falls, which customer comes next, where a cockroach
/// runs. It is seeded whenever a runtime starts (0, so that every test host plays the same game), and the executable
/// seeds it again from <c>--seed</c> or, for a window run without one, from the clock, writing the seed in the log,
/// so that any run can be played again exactly. The game loop runs on one thread; so does this.
/// </summary>
public static class GameRandom
{
    public const int DefaultSeed = 0;

    /// <summary>The seed of the current sequence.</summary>
    public static int Seed { get; private set; } = DefaultSeed;

    /// <summary>The current sequence; use it instead of <see cref="Random.Shared"/> in game code.</summary>
    public static Random Shared { get; private set; } = new(DefaultSeed);

    /// <summary>Starts the sequence of <paramref name="seed"/> from its beginning.</summary>
    public static void Reset(int seed)
    {
        Seed = seed;
        Shared = new Random(seed);
    }
}
