namespace Content;

/// <summary>How a run sets up the game's content: where the tables are and which remote tables to fetch from where.</summary>
public sealed class ContentOptions
{
    /// <summary>The folder of the authored data (tables, strings); by default "data" beside the program.</summary>
    public string DataFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Remote table addresses by table name for this run (the command line's --config-url NAME=URL).</summary>
    public IReadOnlyDictionary<string, string> ConfigUrls { get; init; } = new Dictionary<string, string>();

    /// <summary>Builds the stress world (<see cref="Scenes.GameplayStress"/>) into the gameplay scene.</summary>
    public bool Stress { get; init; }

    /// <summary>
    /// The Amplitude project key: by default the value of <see cref="AmplitudeKeyVariable"/>, empty when unset. It is
    /// configuration kept out of the sources, the log and the events files.
    /// </summary>
    public string AmplitudeApiKey { get; init; } = Environment.GetEnvironmentVariable(AmplitudeKeyVariable) ?? "";

    /// <summary>Whether the developer's cheats window can be opened (its key, F9, is live).</summary>
    public bool Cheats { get; init; }

    /// <summary>The language of the game's texts (a folder of data/strings); none for the system's when there is a table for it.</summary>
    public string? Language { get; init; }

    public const string AmplitudeKeyVariable = "HEAPSWEEP_AMPLITUDE_API_KEY";
}
