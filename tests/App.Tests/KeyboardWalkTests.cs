using System.Diagnostics;
using System.Text.Json;

namespace App.Tests;

/// <summary>The player walked by a real key press in the window, and its position in the scene's save file soon after.</summary>
public sealed class KeyboardWalkTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-keys-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string DataDir => Path.Combine(folder, "data");
    private string SceneSave => Path.Combine(DataDir, "Scene-Gameplay.save");

    [KeyInputFact]
    public void Holding_D_walks_the_player_right_and_the_save_file_has_the_new_position_within_two_seconds()
    {
        // the player starts at (0, 1), facing the camera; a run bounded in frames ends by itself if the test is stopped;
        // seeded, so that the customers take the same ways as in every other run
        using var game = GameProcess.Start(["--frames", "3600", "--seed", "0", "--data-dir", DataDir]);
        try
        {
            var window = XDoTool.WaitForWindow("Heapsweep", TimeSpan.FromSeconds(30));
            Assert.True(window != null, "the game's window did not appear within 30 s");
            // the gameplay scene has loaded once the scenes' save names it; then a moment for the player's first frames
            Assert.True(WaitFor(() => File.Exists(Path.Combine(DataDir, "Scenes.save")), TimeSpan.FromSeconds(30)), "the gameplay scene did not load within 30 s");
            Thread.Sleep(1000);
            Assert.Null(SavedPosition());

            XDoTool.Run("windowfocus", "--sync", window!);
            XDoTool.Run("keydown", "d");
            Thread.Sleep(1500);
            XDoTool.Run("keyup", "d");
            var released = Stopwatch.StartNew();

            // about 4 m/s for 1.5 s: well over 4 m to the right, no step forward or back; two seconds after the release
            // the file holds where the player stopped, and it stays so
            var left = TimeSpan.FromSeconds(2) - released.Elapsed;
            if (left > TimeSpan.Zero) Thread.Sleep(left);
            var saved = SavedPosition();
            Assert.True(saved is { X: > 4d and < 8d }, $"two seconds after releasing D the save file held {(saved is null ? "no position" : saved.ToString())}");
            Assert.InRange(saved!.Value.Z ?? 1d, 0.9d, 1.1d);
            Thread.Sleep(700);
            Assert.Equal(saved, SavedPosition());
            Assert.False(game.HasExited, "the game ended early");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
    }

    private static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > timeout) return false;
            Thread.Sleep(50);
        }
        return true;
    }

    /// <summary>The player's saved "PosX" and "PosZ" (absent while it has not changed), or none before the first save.</summary>
    private (double X, double? Z)? SavedPosition()
    {
        try
        {
            if (!File.Exists(SceneSave)) return null;
            using var json = JsonDocument.Parse(File.ReadAllText(SceneSave));
            if (!json.RootElement.TryGetProperty("Children", out var children) || !children.TryGetProperty("Player", out var player)
                || !player.TryGetProperty("Stats", out var stats) || !stats.TryGetProperty("PosX", out var x)) return null;
            return (x.GetDouble(), stats.TryGetProperty("PosZ", out var z) ? z.GetDouble() : null);
        }
        catch (Exception e) when (e is IOException or JsonException) { return null; }
    }
}
