/*
 * Checks how a run claims, uses and refuses its data folder. In the lock tests the test process
 * takes DataFolderLock itself while the game runs as a child, so two real processes compete for
 * one folder. The other tests spoil a file or the environment first and then read the exit code,
 * the error output and the log.
 */
using System.Diagnostics;
using Engine.Storage;

namespace App.Tests;

/// <summary>The run's hold on its data folder, seen from outside: one copy per folder, its preferences, its refusals.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-data-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Not created by the constructor: a test that plants files in it must create it first, and
    /// otherwise the game does.
    /// </summary>
    private string DataDir => Path.Combine(folder, "data");

    [Fact]
    public void A_second_copy_on_a_folder_in_use_refuses_to_start_and_leaves_the_first_ones_log()
    {
        Directory.CreateDirectory(DataDir);
        File.WriteAllText(Path.Combine(DataDir, "heapsweep.log"), "the first copy's log\n");
        Assert.True(DataFolderLock.TryAcquire(DataDir, out var first));
        GameProcess.Result refused;
        // The test plays the first copy and holds the lock exactly as long as the child runs; the
        // last run below needs it released.
        using (first)
            refused = GameProcess.Run(["--headless", "--frames", "1", "--data-dir", DataDir]);

        // 3 is kept apart from 1, the code for a folder that cannot be used.
        Assert.Equal(3, refused.ExitCode);
        Assert.Contains($"[ERROR] The data folder {DataDir} is in use by another copy of Heapsweep. Close that copy first, or give this one another folder with --data-dir.", refused.Error);
        Assert.Equal("the first copy's log\n", File.ReadAllText(Path.Combine(DataDir, "heapsweep.log")));

        // The same folder now works, so the refusal came from the lock.
        Assert.Equal(0, GameProcess.Run(["--headless", "--frames", "1", "--data-dir", DataDir]).ExitCode);
    }

    [Fact]
    public void A_copy_that_crashes_leaves_the_folder_free()
    {
        // Started directly because GameProcess.Run waits for the end, and without --frames this
        // run goes on until it is killed.
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.DllPath, "--headless", "--data-dir", DataDir }) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        try
        {
            // the lock is taken before the log is opened: once the log has its first line, the folder is held
            var log = Path.Combine(DataDir, "heapsweep.log");
            var watch = Stopwatch.StartNew();
            while (!(File.Exists(log) && new FileInfo(log).Length > 0))
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60) && !game.HasExited, "the game did not start");
                Thread.Sleep(50);
            }
            Assert.False(DataFolderLock.TryAcquire(DataDir, out _));
        }
        finally
        {
            // The kill is the crash: the game gets no chance to release anything. In the finally
            // block it also ends the child after a failed assertion. Waiting matters, since the
            // lock may be held until the process is gone.
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }

        Assert.True(DataFolderLock.TryAcquire(DataDir, out var afterCrash));
        afterCrash!.Dispose();
    }

    [Fact]
    public void A_run_with_a_data_folder_keeps_its_preferences_there_and_reads_them()
    {
        var home = Path.Combine(folder, "home");
        Directory.CreateDirectory(DataDir);
        var preferences = Path.Combine(DataDir, "preferences.json");
        // Broken on purpose: the logged error proves that this very file was read.
        File.WriteAllText(preferences, "{ not json");

        var result = GameProcess.Run(["--headless", "--frames", "2", "--data-dir", DataDir], env =>
        {
            // HOME names a folder that does not exist, so any write there would show. The XDG
            // variables would take precedence over HOME and hide it.
            env["HOME"] = home;
            env.Remove("XDG_CONFIG_HOME");
            env.Remove("XDG_DATA_HOME");
        });

        Assert.Equal(0, result.ExitCode);
        Assert.Contains($"[ERROR] The preferences file '{preferences}' cannot be read (", File.ReadAllText(Path.Combine(DataDir, "heapsweep.log")));
        Assert.False(Directory.Exists(home), "a run with --data-dir writes nothing into the home folder");
    }

    [Theory]
    [InlineData(true, "[ERROR] The data folder cannot be used: Neither XDG_DATA_HOME nor HOME is set to an absolute path, so there is no folder for the game's saves. Set one of them, or choose a folder with --data-dir.")]
    [InlineData(false, "[ERROR] The data folder cannot be used: '{0}' is a file, not a folder. Move the file away or choose another folder.")]
    public void A_folder_that_cannot_be_had_is_refused_in_our_words(bool withoutHome, string message)
    {
        var file = Path.Combine(folder, "a-file");
        File.WriteAllText(file, "not a folder");
        // Without --data-dir the game must derive the folder from the environment, which is
        // emptied below for that row only.
        string[] arguments = withoutHome ? ["--headless", "--frames", "1"] : ["--headless", "--frames", "1", "--data-dir", file];

        var result = GameProcess.Run(arguments, env =>
        {
            if (!withoutHome) return;
            env.Remove("HOME");
            env.Remove("XDG_DATA_HOME");
            env.Remove("XDG_CONFIG_HOME");
        });

        Assert.Equal(1, result.ExitCode);
        Assert.Contains(string.Format(message, file), result.Error);
    }
}
