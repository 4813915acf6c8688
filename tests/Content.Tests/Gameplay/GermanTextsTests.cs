/*
 * Starts the gameplay scene with the language set to "de" and checks two things: known German
 * texts appear, and no label's text equals a key of the English string tables. Each test works on
 * its own temporary folder, which becomes the persistent data path before the game starts. One
 * test plays as a new player through StartGerman; the other marks the tutorial done and stacks the
 * windows on the ModalsManager. Both finish in AssertNoRawIds, which reads the labels and the
 * captured log. The locale is shared static state, so Dispose sets it back to "en".
 */
using Content.Settings;
using Core.Modals;
using Engine.Device;
using Engine.Injection;
using Engine.Localization;
using Engine.Logging;
using Engine.Loop;
using Engine.Scenes;
using Engine.UI;
using Game.Cutscenes;
using Game.Scenes;
using Game.Settings;

namespace Content.Tests.Gameplay;

/// <summary>
/// The real gameplay scene in German: the tutorial, the head-up display and the windows (pause, settings, the gate's
/// cutscene, the cheats window) show German texts and never a raw string id.
/// </summary>
public sealed class GermanTextsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-german-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();
    private readonly TestHost host = new();

    public GermanTextsTests()
    {
        Directory.CreateDirectory(folder);
        // The path is static, so it has to point at this test's folder before GameContent.Start
        // runs.
        Application.PersistentDataPath = folder;
    }

    public void Dispose()
    {
        // The database outlives this object: without the reset, tests run later in the same
        // process would still find German selected.
        LocalizationSettings.Database.Locale = "en";
        host.Dispose();
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_tutorial_speaks_german_to_a_new_player()
    {
        var labels = StartGerman(newPlayer: true);
        Assert.Contains("Zieh irgendwo, um zu laufen", labels.Select(l => l.Text));
        AssertNoRawIds(labels);
    }

    private List<TextLabel> StartGerman(bool newPlayer)
    {
        // Goes into the folder before the start, so the game already finds the tutorial finished
        // when it loads.
        if (!newPlayer) GameplayRun.TutorialDone(folder);
        GameContent.Start(host.Runtime, new ContentOptions { Language = "de", Cheats = true });
        host.StepUntil(() => LifetimeScope.Find<UIScope>() is { IsBuilt: true }, "the gameplay scene's interface scope", log);
        host.StepSeconds(1f);
        return [.. host.Runtime.Scenes.LoadedScenes.SelectMany(s => s.RootObjects).SelectMany(r => r.GetComponentsInChildren<TextLabel>())];
    }

    private void AssertNoRawIds(IEnumerable<TextLabel> labels)
    {
        // The English tables serve only as a list of known ids. A label fails when its whole text
        // equals a key; a key inside a longer text isn't caught here.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in Directory.GetFiles(Path.Combine(LocalizationSettings.DefaultFolder, "en"), "*.tsv"))
            if (StringTableFile.TryLoad(LocalizationSettings.DefaultFolder, "en", Path.GetFileNameWithoutExtension(name), out var table))
                ids.UnionWith(table.Entries.Keys);
        var raw = labels.Where(l => ids.Contains(l.Text)).Select(l => $"{l.SceneObject.Name}: {l.Text}").ToList();
        Assert.True(raw.Count == 0, "labels show raw ids: " + string.Join(", ", raw));
        // A lookup that found no entry is caught through the log, even if no label shows its id
        // any more.
        Assert.DoesNotContain(log.Errors, e => e.Contains("Missing localization entry", StringComparison.Ordinal));
    }

    [Fact]
    public void No_label_of_the_hud_and_the_windows_shows_a_raw_id_in_german()
    {
        GameplayRun.TutorialDone(folder);
        GameContent.Start(host.Runtime, new ContentOptions { Language = "de", Cheats = true });
        host.StepUntil(() => LifetimeScope.Find<UIScope>() is { IsBuilt: true }, "the gameplay scene's interface scope", log);
        host.StepSeconds(0.5f);
        Assert.Equal("de", LocalizationSettings.Database.Locale);
        var modals = LifetimeScope.Find<UIScope>()!.Container!.Resolve<ModalsManager>();
        var scene = host.Runtime.Scenes.GetSceneByBuildIndex(GameContent.FirstGameplaySceneIndex)!;

        // every window the game has, open at once (the head-up cargo panel waits for the tutorial to reveal it)
        var pause = Single<PauseOnEscape>(scene, modals).pauseModal!;
        modals.Show(pause);
        modals.Show(pause.GetComponent<PauseModal>()!.settingsModal!);
        modals.Show(Single<Game.Cheats.CheatsKey>(scene, modals).cheatsModal!);
        // Assert.Single also demands that the scene has exactly one cutscene trigger.
        modals.Show(Assert.Single(scene.FindComponents<CutsceneTrigger>()).cutsceneModalTemplate!, new Core.Messages.CutsceneMessage(pause));
        host.StepSeconds(0.5f);
        // The head-up display is already on the stack and four windows were shown on top: 1 + 4 =
        // 5.
        Assert.True(modals.Stack.Count >= 5, $"{modals.Stack.Count} windows");

        // A window's labels can be reached both through the stack and through the scene roots, so
        // Distinct drops the repeats.
        var labels = modals.Stack.SelectMany(m => m.SceneObject.GetComponentsInChildren<TextLabel>())
            .Concat(host.Runtime.Scenes.LoadedScenes.SelectMany(s => s.RootObjects).SelectMany(r => r.GetComponentsInChildren<TextLabel>()))
            .Distinct().ToList();
        Assert.NotEmpty(labels);
        AssertNoRawIds(labels);
        var texts = labels.Select(l => l.Text).ToHashSet();
        // Checking ids alone would let an English text pass; these words show that the German
        // table was used.
        foreach (var german in new[] { "Weiter", "Einstellungen", "Vollbild", "Glatte Kanten", "Ladung", "Der Hinterhof ist offen!" }) Assert.Contains(german, texts);
    }

    /// <summary>
    /// Looks in the scene, then in the open windows, then under the roots of all loaded scenes,
    /// inactive objects included. Takes the first match and throws when there is none; several
    /// matches are no error.
    /// </summary>
    private static T Single<T>(Scene scene, ModalsManager modals) where T : Component
    {
        var found = scene.FindComponents<T>(includeInactive: true).Concat(modals.Stack.SelectMany(m => m.SceneObject.GetComponentsInChildren<T>(includeInactive: true)));
        var roots = new List<T>();
        foreach (var loaded in Engine.Loop.Runtime.Current.Scenes.LoadedScenes)
            foreach (var root in loaded.RootObjects) roots.AddRange(root.GetComponentsInChildren<T>(includeInactive: true));
        return found.Concat(roots).Distinct().First();
    }
}
