using System.Diagnostics;

namespace App.Tests;

/// <summary>Runs the built Heapsweep executable in a child process.</summary>
public static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Error);

    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "Heapsweep.dll");

    /// <summary>Starts the game without waiting for it; the caller kills it (its output is read and dropped).</summary>
    public static Process Start(IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(DllPath);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        process.OutputDataReceived += static (_, _) => { };
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    public static Result Run(IEnumerable<string> arguments, Action<IDictionary<string, string?>>? environment = null, int timeoutSeconds = 120)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(DllPath);
        foreach (var a in arguments) start.ArgumentList.Add(a);
        environment?.Invoke(start.Environment);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Heapsweep did not end within {timeoutSeconds} s.");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>
    /// Makes <paramref name="dataFolder"/> that of a player who has finished the tutorial (its save lists every
    /// scenario), for shots of the game without the tutorial's hints; returns the folder.
    /// </summary>
    public static string TutorialDone(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var ids = Content.Tutorial.GameTutorial.Scenarios().Select(s => s.Id);
        File.WriteAllText(Path.Combine(dataFolder, "Tutorial.save"), System.Text.Json.JsonSerializer.Serialize(new { CompletedScenarios = ids }));
        return dataFolder;
    }
}
