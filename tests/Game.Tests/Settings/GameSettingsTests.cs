/*
 * Checks how the game settings read and store the player's choices and pass full screen on to the
 * host. Preferences and Screen are static and shared, so the constructor swaps in an empty memory
 * store and clears the screen's state, and Dispose puts the earlier store back. A null
 * FullScreenRequest means that nothing was asked.
 */
using Engine.Device;
using Engine.Loop;
using Engine.Storage;
using Game.Settings;

namespace Game.Tests.Settings;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor's body, so this holds the store that was in
    /// place before the swap.
    /// </summary>
    private readonly IPreferenceStore preferences = Application.Preferences;
    private readonly TestHost host = new();

    public GameSettingsTests()
    {
        Application.Preferences = new MemoryPreferenceStore();
        Screen.FullScreen = false;
        Screen.FullScreenRequest = null;
    }

    public void Dispose()
    {
        host.Dispose();
        Application.Preferences = preferences;
        Screen.FullScreen = false;
        Screen.FullScreenRequest = null;
    }

    [Fact]
    public void Full_screen_chosen_in_an_earlier_run_is_asked_of_the_host_at_start_and_each_switch_after()
    {
        // Written before the settings are created, as an earlier run would have left it.
        Application.Preferences.SetInt(GameSettings.FullScreenKey, 1);
        var settings = new GameSettings(new DeviceScreen(), host.Runtime.Input);
        settings.Initialize();
        Assert.True(Screen.FullScreenRequest);

        // the host applied it; switching it off asks to leave, switching on again while in full screen asks nothing
        Screen.FullScreen = true;
        // Cleared before each switch, so that the next check sees a new request and not the
        // previous one.
        Screen.FullScreenRequest = null;
        settings.FullScreen.Value = false;
        Assert.False(Screen.FullScreenRequest);
        // The fallback is 1, so a missing key would fail here: the 0 must really have been stored.
        Assert.Equal(0, Application.Preferences.GetInt(GameSettings.FullScreenKey, 1));
        Screen.FullScreenRequest = null;
        settings.FullScreen.Value = true;
        Assert.Null(Screen.FullScreenRequest);
    }

    [Fact]
    public void A_first_run_stays_in_its_window_and_hides_the_frame_rate()
    {
        var settings = new GameSettings(new DeviceScreen(), host.Runtime.Input);
        settings.Initialize();
        Assert.Null(Screen.FullScreenRequest);
        Assert.False(settings.ShowFrameRate.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Smooth_edges_start_at_the_window_s_state_until_the_player_chooses(bool windowMultisampling)
    {
        // The constructor and Dispose leave this static value alone, so the test restores it
        // itself, even when an assertion fails.
        var before = Screen.Multisampling;
        Screen.Multisampling = windowMultisampling;
        try
        {
            var settings = new GameSettings(new DeviceScreen(), host.Runtime.Input);
            Assert.Equal(windowMultisampling, settings.Multisampling.Value);
            // Taking over the window's state must not count as a choice; null means none is
            // stored.
            Assert.Null(GameSettings.ChosenMultisampling(Application.Preferences));

            settings.Multisampling.Value = !windowMultisampling;
            Assert.Equal(!windowMultisampling, GameSettings.ChosenMultisampling(Application.Preferences));
        }
        finally
        {
            Screen.Multisampling = before;
        }
    }
}
