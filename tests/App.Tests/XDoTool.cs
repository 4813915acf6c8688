using System.Diagnostics;

namespace App.Tests;

/// <summary>Real input for the game's window: xdotool sends key presses through the X server's test extension, as a keyboard would.</summary>
public static class XDoTool
{
    /// <summary>The xdotool executable on the path, or none.</summary>
    public static string? Path { get; } = Find();

    private static string? Find()
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(System.IO.Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = System.IO.Path.Combine(folder, "xdotool");
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>Runs xdotool with <paramref name="arguments"/> and returns its first output line (empty when it printed none).</summary>
    public static string Run(params string[] arguments)
    {
        var start = new ProcessStartInfo(Path ?? throw new InvalidOperationException("xdotool is not installed."))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        if (!process.WaitForExit(10_000))
        {
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', arguments)} did not end within 10 s.");
        }
        var newline = output.IndexOf('\n');
        return (newline >= 0 ? output[..newline] : output).Trim();
    }

    /// <summary>The first window whose title is <paramref name="title"/>, once it is mapped, or none within <paramref name="timeout"/>.</summary>
    public static string? WaitForWindow(string title, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < timeout)
        {
            var id = Run("search", "--onlyvisible", "--name", $"^{title}$");
            if (id.Length > 0) return id;
            Thread.Sleep(100);
        }
        return null;
    }
}
