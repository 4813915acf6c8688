namespace App;

/// <summary>What the command line asked for.</summary>
public sealed record AppOptions
{
    public string? DataDirectory { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }

    /// <summary>The seed of the game's chance (--seed N); null: 0 headless, the clock in a window.</summary>
    public int? Seed { get; init; }

    /// <summary>Quit once the first frame of the gameplay scene has run (with or before <see cref="Frames"/>).</summary>
    public bool UntilGameplay { get; init; }
    public string? ScreenshotPath { get; init; }
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;

    /// <summary>The frame-time soak: the game (or, with <see cref="Demo"/>, the demo with many shapes and widgets), drawn as fast as possible, then a report.</summary>
    public bool Soak { get; init; }

    /// <summary>Show the renderer's demo scene instead of the game.</summary>
    public bool Demo { get; init; }

    /// <summary>The game plays itself through the input (<see cref="Game.Autoplay.AutoPlayer"/>).</summary>
    public bool Autoplay { get; init; }

    /// <summary>In the window, every frame advances the game by <see cref="GameRunner.FrameTime"/> whatever it took.</summary>
    public bool FixedFrameTime { get; init; }

    /// <summary>4× multisampling on or off (--msaa on|off); null: on, except under a software renderer.</summary>
    public bool? Msaa { get; init; }

    /// <summary>With <see cref="Soak"/>: frames take turns with a bare Raylib loop drawing the same scene, and the report compares them.</summary>
    public bool Bare { get; init; }

    /// <summary>The folder a balance report is written to (--balance-report DIR); null for a plain run.</summary>
    public string? BalanceReportDirectory { get; init; }

    /// <summary>The game minutes a balance report plays (--minutes N).</summary>
    public int BalanceMinutes { get; init; } = DefaultBalanceMinutes;

    public const int DefaultBalanceMinutes = 30;

    /// <summary>The stress world: many more garbage pieces and robots than the game's own world (--stress).</summary>
    public bool Stress { get; init; }

    /// <summary>
    /// Runs that measure (a balance report, the stress world) start a new game in a temporary data folder of their
    /// own, unless a data folder is given.
    /// </summary>
    public bool UsesTemporaryDataFolder => DataDirectory is null && (BalanceReportDirectory != null || Stress);

    /// <summary>Parses the value of --msaa: "on" or "off" (any case).</summary>
    public static bool TryParseMsaa(string text, out bool on, out string error)
    {
        on = string.Equals(text, "on", StringComparison.OrdinalIgnoreCase);
        if (on || string.Equals(text, "off", StringComparison.OrdinalIgnoreCase))
        {
            error = string.Empty;
            return true;
        }
        error = $"'{text}' is not a multisampling setting; write --msaa on or --msaa off.";
        return false;
    }

    /// <summary>Whether the developer's cheats window opens with F9 (--cheats; always in a debug build).</summary>
    public bool Cheats { get; init; }

    /// <summary>The language of the texts (--lang CODE); none for the system's, when the game has it.</summary>
    public string? Language { get; init; }

    /// <summary>Remote addresses of configuration tables by table name (--config-url NAME=URL).</summary>
    public IReadOnlyDictionary<string, string> ConfigUrls { get; init; } = new Dictionary<string, string>();

    /// <summary>Keys held for the whole run (--hold KEY), as if pressed from the first frame.</summary>
    public IReadOnlyList<Engine.Input.Key> HeldKeys { get; init; } = [];

    /// <summary>Parses a key name (for example "D", "LeftArrow"), ignoring case.</summary>
    public static bool TryParseKey(string text, out Engine.Input.Key key, out string error)
    {
        if (Enum.TryParse(text.Trim(), ignoreCase: true, out key) && Enum.IsDefined(key) && key != Engine.Input.Key.None && !int.TryParse(text.Trim(), out _))
        {
            error = string.Empty;
            return true;
        }
        error = $"'{text}' is not a key; write its name, for example D or LeftArrow.";
        return false;
    }

    public static IReadOnlyList<Engine.Input.Key> ParseKeys(IEnumerable<string> texts)
    {
        var keys = new List<Engine.Input.Key>();
        foreach (var text in texts)
            if (TryParseKey(text, out var key, out _)) keys.Add(key);
        return keys;
    }

    /// <summary>Parses "NAME=URL"; the address must be an absolute http or https address.</summary>
    public static bool TryParseConfigUrl(string text, out string name, out string url, out string error)
    {
        var split = text.IndexOf('=');
        name = split > 0 ? text[..split].Trim() : string.Empty;
        url = split > 0 ? text[(split + 1)..].Trim() : string.Empty;
        if (name.Length == 0 || url.Length == 0)
        {
            error = $"'{text}' is not a table address; write it as NAME=URL, for example player=https://example.org/player.tsv.";
            return false;
        }
        if (!Engine.Device.WebRequests.TryValidate(url, out _, out var refusal))
        {
            error = refusal;
            return false;
        }
        error = string.Empty;
        return true;
    }

    public static IReadOnlyDictionary<string, string> ParseConfigUrls(IEnumerable<string> texts)
    {
        var urls = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var text in texts)
            if (TryParseConfigUrl(text, out var name, out var url, out _)) urls[name] = url;
        return urls;
    }

    /// <summary>Parses "WxH" (for example "1280x720"); sizes from 320×240 to 7680×4320.</summary>
    public static bool TryParseWindowSize(string text, out int width, out int height, out string error)
    {
        width = height = 0;
        var parts = text.Split('x', 'X', '×');
        if (parts.Length != 2 || !int.TryParse(parts[0], out width) || !int.TryParse(parts[1], out height))
        {
            error = $"'{text}' is not a window size; write it as WxH, for example 1280x720.";
            return false;
        }
        if (width < 320 || height < 240 || width > 7680 || height > 4320)
        {
            error = $"The window size {width}x{height} is out of range (320x240 to 7680x4320).";
            return false;
        }
        error = string.Empty;
        return true;
    }
}
