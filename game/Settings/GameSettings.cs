using Core.Persistence;
using Engine.Device;
using Engine.Injection;
using Engine.Input;

namespace Game.Settings;

/// <summary>
/// The player's display settings, kept in the preference store: full screen ("Settings_FullScreen", off by default),
/// applied at start and on every change, and the frame-rate label ("Settings_FrameRate", hidden by default).
/// F11 flips the full-screen setting, so the key and the settings window's switch are one choice.
/// Smooth edges ("Settings_Multisampling": 1 on, 0 off; absent, the window's own choice: on except under a
/// software renderer) take effect when the window opens, so a change applies at the next start; the switch starts
/// at the window's current state until the player sets it.
/// The music and sound switches are the audio manager's.
/// </summary>
public sealed class GameSettings(DeviceScreen screen, InputSystem input) : IInitializable, ITickable
{
    public const string FullScreenKey = "Settings_FullScreen";
    public const string FrameRateKey = "Settings_FrameRate";

    public MutablePlayerPrefBool FullScreen { get; } = new(FullScreenKey, false);

    public const string MultisamplingKey = "Settings_Multisampling";

    public MutablePlayerPrefBool ShowFrameRate { get; } = new(FrameRateKey, false);

    /// <summary>Multisampling of the next window; its default is the running window's.</summary>
    public MutablePlayerPrefBool Multisampling { get; } = new(MultisamplingKey, screen.Multisampling);

    /// <summary>The player's multisampling choice in a preference store, or null when none was made.</summary>
    public static bool? ChosenMultisampling(Engine.Storage.IPreferenceStore store) =>
        store.HasKey(MultisamplingKey) ? store.GetInt(MultisamplingKey) != 0 : null;

    public void Initialize()
    {
        FullScreen.Listen(ApplyFullScreen);
        // a window that starts in a window stays so unless the player chose full screen
        if (FullScreen.Value) ApplyFullScreen(true);
    }

    public void Tick()
    {
        if (input.GetKeyDown(Key.F11)) FullScreen.Value = !FullScreen.Value;
    }

    private void ApplyFullScreen(bool fullScreen)
    {
        if (fullScreen != screen.FullScreen) screen.RequestFullScreen(fullScreen);
    }
}
