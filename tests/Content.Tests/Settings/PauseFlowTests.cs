/*
 * Drives the real gameplay scene with simulated key presses and button clicks, then checks the
 * window stack, the time scale, the stored preferences and the quit request. Each test calls
 * StartGame first, which plugs in the fake keyboard, runs the host until the interface scope is
 * built and returns that scope's ModalsManager. Press, PressEscape and OpenSettings move the game
 * on from there, and the asserts read its state between frames. Application and Screen hold static
 * state, so the constructor sets it before a game starts and Dispose resets it afterwards.
 */
using Content.Settings;
using Core.Audio;
using Core.Modals;
using Engine.Device;
using Engine.Injection;
using Engine.Input;
using Engine.Logging;
using Engine.Loop;
using Engine.Storage;
using Engine.UI;
using Game.Scenes;
using Game.Settings;

namespace Content.Tests.Settings;

/// <summary>Escape, the pause window and the settings window of the real gameplay scene, on the test host.</summary>
public sealed class PauseFlowTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-pause-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();
    private readonly TestHost host = new();
    private readonly FakeInput keyboard = new();

    /// <summary>
    /// Field initializers run before the constructor body, so these two still hold the values from
    /// before the test replaces them; Dispose hands them back.
    /// </summary>
    private readonly IPreferenceStore preferences = Application.Preferences;
    private readonly string version = Application.Version;

    public PauseFlowTests()
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
        Application.Preferences = new MemoryPreferenceStore();
        Screen.FullScreen = false;
        // Null means that nothing has asked for a change, so a later true or false can only come
        // from the test itself.
        Screen.FullScreenRequest = null;
    }

    public void Dispose()
    {
        Application.Preferences = preferences;
        Application.Version = version;
        Screen.FullScreen = false;
        Screen.FullScreenRequest = null;
        host.Dispose();
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The interface scope exists only some frames after the start, so its container may be read
    /// only once IsBuilt holds. Call it once per test, before any key press.
    /// </summary>
    private ModalsManager StartGame()
    {
        host.Runtime.Input.AddSource(keyboard);
        GameContent.Start(host.Runtime);
        host.StepUntil(() => LifetimeScope.Find<UIScope>() is { IsBuilt: true }, "the gameplay scene's interface scope", log);
        host.StepSeconds(0.5f);
        return LifetimeScope.Find<UIScope>()!.Container!.Resolve<ModalsManager>();
    }

    /// <summary>
    /// Takes two frames: one with the key down and one with it up, so that pressing the same key
    /// again counts as a new press.
    /// </summary>
    private void Press(Key key)
    {
        keyboard.Hold(key);
        host.Step();
        keyboard.Release(key);
        host.Step();
    }

    private void PressEscape() => Press(Key.Escape);

    /// <summary>Escape, then the pause window's settings button: the settings window once it has popped in.</summary>
    private SettingsModal OpenSettings(ModalsManager modals)
    {
        // Escape toggles the pause window, so this expects it to be closed; with it open, the
        // press would close it and the lookup of PauseModal would fail.
        PressEscape();
        modals.TopModal.Value!.GetComponent<PauseModal>()!.settingsButton!.Click();
        host.StepSeconds(0.3f);
        return modals.TopModal.Value!.GetComponent<SettingsModal>()!;
    }

    [Fact]
    public void Escape_opens_the_pause_window_which_stops_time_resume_closes_it_and_time_runs_again()
    {
        var modals = StartGame();
        // One window is on the stack from the start, so the pause window makes two and the
        // settings window three.
        Assert.Single(modals.Stack);

        PressEscape();
        var pause = modals.TopModal.Value!;
        Assert.Equal(PauseWindows.PauseName, pause.Name);
        Assert.Equal(2, modals.Stack.Count);
        host.StepSeconds(0.3f);
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.Equal(1f, pause.GetComponent<AlphaGroup>()!.Alpha, 3);

        // every button clicks: one more voice of the sound group
        var voices = host.Runtime.Audio.ActiveVoiceCount;
        pause.GetComponent<PauseModal>()!.resumeButton!.Click();
        // No frame is stepped between the count and this check, so the new voice must start within
        // the click itself.
        Assert.Equal(voices + 1, host.Runtime.Audio.ActiveVoiceCount);
        host.StepSeconds(0.3f);
        Assert.Single(modals.Stack);
        Assert.Equal(1f, host.Time.TimeScale);

        // Escape again opens it again; Escape while it is open closes it
        PressEscape();
        Assert.Equal(PauseWindows.PauseName, modals.TopModal.Value!.Name);
        PressEscape();
        host.StepSeconds(0.3f);
        Assert.Single(modals.Stack);
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Exceptions);
    }

    [Fact]
    public void The_settings_window_switches_the_preferences_and_shows_the_version_and_escape_goes_back_to_the_pause_window()
    {
        // Set before the game starts so that the label can pick it up: the part after the plus
        // sign is cut to seven characters and put in brackets, giving 1.2.3 (0123456).
        Application.Version = "1.2.3+0123456789abcdef";
        var modals = StartGame();
        var game = LifetimeScope.Find<GameScope>()!.Container!;
        var audio = game.Resolve<AudioManager>();
        var settings = game.Resolve<GameSettings>();
        var window = OpenSettings(modals);
        Assert.Equal(3, modals.Stack.Count);
        Assert.Equal("Version 1.2.3 (0123456)", window.versionLabel!.Text);
        Assert.True(window.soundToggle!.IsOn);
        Assert.True(window.musicToggle!.IsOn);
        Assert.False(window.frameRateToggle!.IsOn);

        window.soundToggle.IsOn = false;
        Assert.False(audio.IsSoundEnabled.Value);
        // The fallback is 1, so reading 0 proves that the value was stored and not merely missing.
        Assert.Equal(0, Application.Preferences.GetInt(AudioManager.SoundKey, 1));
        // the mixer blends to music only on the real clock while the game stands still
        window.frameRateToggle.IsOn = true;
        Assert.True(settings.ShowFrameRate.Value);
        host.Step();
        var label = LifetimeScope.Find<UIScope>()!.Transform.Find(PauseWindows.ControlsName + "/Frame Rate")!;
        Assert.True(label.SceneObject.ActiveInHierarchy);
        Assert.Contains("<1% ", label.SceneObject.GetComponent<TextLabel>()!.Text);

        // Escape closes only the top window. The pause window stays beneath it, so the time scale
        // must still be 0.
        PressEscape();
        host.StepSeconds(0.3f);
        Assert.Equal(PauseWindows.PauseName, modals.TopModal.Value!.Name);
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Exceptions);
    }

    [Fact]
    public void F11_switches_the_full_screen_setting_and_the_open_settings_window_shows_it()
    {
        var modals = StartGame();
        var settings = LifetimeScope.Find<GameScope>()!.Container!.Resolve<GameSettings>();
        var window = OpenSettings(modals);
        Assert.False(window.fullScreenToggle!.IsOn);

        Press(Key.F11);
        Assert.True(settings.FullScreen.Value);
        // The fallback is 0 here, so a missing key would fail the check.
        Assert.Equal(1, Application.Preferences.GetInt(GameSettings.FullScreenKey, 0));
        Assert.True(window.fullScreenToggle.IsOn);
        Assert.True(Screen.FullScreenRequest);

        // the host applied it; the switch turns it off again, and F11 back on
        Screen.FullScreen = true;
        // The test plays the host's part: it applies the request and clears it, so the next check
        // sees only what the switch asks for.
        Screen.FullScreenRequest = null;
        window.fullScreenToggle.IsOn = false;
        Assert.False(Screen.FullScreenRequest);
        Screen.FullScreen = false;
        Screen.FullScreenRequest = null;
        Press(Key.F11);
        Assert.True(window.fullScreenToggle.IsOn);
        Assert.True(Screen.FullScreenRequest);
        Assert.Equal(3, modals.Stack.Count);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Exceptions);
    }

    [Fact]
    public void Quit_in_the_pause_window_asks_the_application_to_quit()
    {
        var modals = StartGame();
        PressEscape();
        Assert.False(host.Runtime.QuitRequested);
        modals.TopModal.Value!.GetComponent<PauseModal>()!.quitButton!.Click();
        Assert.True(host.Runtime.QuitRequested);
        // Quitting from the pause window must also leave the time scale at 1, checked without a
        // further frame.
        Assert.Equal(1f, host.Time.TimeScale);
    }
}
