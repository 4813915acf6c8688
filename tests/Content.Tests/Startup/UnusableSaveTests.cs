/*
 * Starts the game on a save file that is valid JSON but holds a useless value, and checks that
 * this costs one warning and nothing more. Each case writes one state's file into a fresh data
 * folder, starts the game, and steps until the first gameplay scene is loaded and its GameScope is
 * ready. Then it reads the log, the chosen economy variant and a value of the economy table.
 */
using System.Diagnostics;
using Content;
using Core.PropertyTree;
using Core.Variants;
using Engine.Device;
using Engine.Injection;
using Engine.Logging;
using Engine.Loop;
using Game.Scenes;

namespace Content.Tests.Startup;

/// <summary>Save files that parse but whose values lead nowhere: the game still starts and loads its world.</summary>
public sealed class UnusableSaveTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-unusable-" + Guid.NewGuid().ToString("N"));

    public UnusableSaveTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The cases cover an unknown, a null and a blank scene name, the last beside a valid one, then
    /// a key repeated in other letter case and a key without a value. A null expected variant means
    /// the save decides none.
    /// </summary>
    [Theory]
    [InlineData("Scenes", """{"owned":["Bogus"]}""", "Owned scene 'Bogus' is not a gameplay scene of the build; it is skipped", null)]
    [InlineData("Scenes", """{"owned":[null]}""", "Owned scene '(null)' is not a gameplay scene of the build; it is skipped", null)]
    [InlineData("Scenes", """{"owned":["Gameplay"," "]}""", "Owned scene ' ' is not a gameplay scene of the build; it is skipped", null)]
    [InlineData("Variants", """{"choices":{"Economy":"B","economy":"A"}}""", "Saved map VariantsState.choices: the key 'economy' repeats an earlier key in other letter case; the first is kept", "B")]
    [InlineData("Variants", """{"choices":{"Economy":null}}""", "Saved map VariantsState.choices: the key 'Economy' has no value; it is skipped", null)]
    public void The_gameplay_scene_loads_and_the_unusable_value_is_a_warning(string state, string json, string warning, string? expectedVariant)
    {
        // The file is named after its state, such as Scenes.save, and must exist before the start
        // that reads it.
        File.WriteAllText(Path.Combine(folder, state + ".save"), json);
        using var log = new CapturingLogSink();
        using var host = new TestHost();
        GameContent.Start(host.Runtime);

        var watch = Stopwatch.StartNew();
        while (!host.Runtime.Scenes.IsSceneLoaded(GameContent.FirstGameplaySceneIndex) || LifetimeScope.Find<GameScope>() is not { IsReady: true })
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the gameplay scene never loaded; log: " + string.Join(" | ", log.Entries.Select(e => e.FullText)));
            host.Step();
            // Most frames run without a pause to keep the test quick; a sleep every 50th frame
            // lets background work proceed.
            if (host.Time.FrameCount % 50 == 0) Thread.Sleep(1);
        }

        Assert.Contains(warning, log.Warnings);
        Assert.Empty(log.Exceptions);
        Assert.Empty(log.Errors);
        var container = LifetimeScope.Find<GameScope>()!.Container!;
        var variant = container.Resolve<VariantsManager>().GetVariant("economy");
        // With "Economy":"B" before "economy":"A" the first key wins, so B is expected. Without a
        // usable choice the game picks for itself, and either variant will do.
        if (expectedVariant != null) Assert.Equal(expectedVariant, variant);
        else Assert.Contains(variant, new[] { "A", "B" });
        Assert.True(container.Resolve<IPropertyTree>().Has("Economy", "Coins", out _));
    }
}
