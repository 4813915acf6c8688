/*
 * Runs the game headless as a child process, sends it a signal through libc's kill and checks that
 * it ends in order: exit code 0, nothing on standard error, and the signal and the end of the run
 * in its log. The temporary folder serves as the run's data directory, so the log is read from
 * there before Dispose deletes it.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace App.Tests;

public sealed partial class QuitSignalTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-signal-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static partial int Kill(int pid, int signal);

    [Theory]
    [InlineData(2, "SIGINT")]
    [InlineData(15, "SIGTERM")]
    public async Task A_signal_ends_the_run_through_its_quit_path(int signal, string name)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.DllPath, "--headless", "--data-dir", folder }) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Reading starts before any waiting, so that a full error pipe cannot block the child.
        var error = process.StandardError.ReadToEndAsync();
        try
        {
            // the first line comes after the signals are taken over; a signal before the game runs waits for it
            var first = await process.StandardOutput.ReadLineAsync();
            Assert.Contains("Heapsweep ", first);
            Assert.Equal(0, Kill(process.Id, signal));
            var rest = process.StandardOutput.ReadToEndAsync();
            // After 60 seconds the wait throws, and the finally block kills the process that is
            // still running.
            using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await process.WaitForExitAsync(limit.Token);

            Assert.Equal(0, process.ExitCode);
            Assert.Equal("", await error);
            Assert.Contains($"[INFO] {name} received: quitting.", await rest);
            var log = File.ReadAllText(Path.Combine(folder, "heapsweep.log"));
            Assert.Contains($"{name} received: quitting.", log);
            Assert.Matches(@"Headless run ended after \d+ frames\.", log);
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
    }
}
