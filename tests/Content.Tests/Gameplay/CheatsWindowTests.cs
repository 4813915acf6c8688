/*
 * Starts the whole game on a test host with a fake keyboard and presses F9, once with cheats off
 * and once with them on. Start must come first in each test: it connects the keyboard, waits for
 * the interface scope and returns the ModalsManager whose windows are then examined. Saves go to a
 * new folder for each test, so nothing carries over.
 */
using Core.Modals;
using Core.Stats;
using Engine.Device;
using Engine.Injection;
using Engine.Input;
using Engine.Logging;
using Engine.Loop;
using Engine.UI;
using Game.Cheats;
using Game.Scenes;

namespace Content.Tests.Gameplay;

/// <summary>The developer's cheats window in the real gameplay scene: there only when the run allows cheats, opened by F9.</summary>
public sealed class CheatsWindowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-cheats-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();
    private readonly TestHost host = new();
    private readonly FakeInput keyboard = new();

    public CheatsWindowTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
    }

    public void Dispose()
    {
        // The host goes first, so the game has stopped using the log and the folder before they
        // are taken away.
        host.Dispose();
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private ModalsManager Start(bool cheats)
    {
        host.Runtime.Input.AddSource(keyboard);
        GameContent.Start(host.Runtime, new ContentOptions { Cheats = cheats });
        // The scope appears some frames after the start, and its container can be resolved from
        // only once it is built. The extra half second lets the scene settle before a key is
        // pressed.
        host.StepUntil(() => LifetimeScope.Find<UIScope>() is { IsBuilt: true }, "the gameplay scene's interface scope", log);
        host.StepSeconds(0.5f);
        return LifetimeScope.Find<UIScope>()!.Container!.Resolve<ModalsManager>();
    }

    private void PressF9()
    {
        // The key stays down for one whole frame so that the game sees the press; the time after
        // the release lets a window come up.
        keyboard.Hold(Key.F9);
        host.Step();
        keyboard.Release(Key.F9);
        host.StepSeconds(0.3f);
    }

    [Fact]
    public void Without_cheats_f9_opens_nothing()
    {
        var modals = Start(cheats: false);
        PressF9();
        // One window is on the stack even without F9, so a single entry means that the key added
        // none. The search below includes inactive components, so a merely disabled CheatsKey
        // would fail too.
        Assert.Single(modals.Stack);
        Assert.Empty(host.Runtime.Scenes.LoadedScenes.SelectMany(s => s.FindComponents<CheatsKey>(includeInactive: true)));
    }

    [Fact]
    public void With_cheats_f9_opens_the_window_whose_plus_gives_the_scene_ten_coins()
    {
        var modals = Start(cheats: true);
        PressF9();
        Assert.True(modals.TryFind<CheatsModal>(out var cheats));
        var scene = LifetimeScope.Find<SceneScope>()!.sceneEntity!;
        var plus = cheats.Groups["Resources0"].SceneObject.GetComponentsInChildren<Button>()[0];
        plus.Click();
        // The folder is new, so the scene starts without coins and the exact 10 comes from the one
        // click.
        Assert.Equal(10d, ((IStatsManager)scene).GetOrCreate("Coins").Value);
        Assert.Empty(log.Errors);
    }
}
