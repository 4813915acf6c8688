using Core.Persistence;
using Engine.Device;
using Engine.Injection;
using Engine.Input;

namespace Game.Settings;

/// <summary>
/// The player's display settings, kept in the preference store: full screen ("Settings_FullScreen", off by default),
/// applied at start and on every change, and the frame-rate label ("Settings_FrameRate", hidden by default).
/// F11 flips the full-screen setting, so the key and the settings window's switch are one choice.
/// The music and sound switches are the audio manager's.
/// </summary>
public sealed class GameSettings(DeviceScreen screen, InputSystem input) : IInitializable, ITickable
{
    public const string FullScreenKey = "Settings_FullScreen";
    public const string FrameRateKey = "Settings_FrameRate";

    public MutablePlayerPrefBool FullScreen { get; } = new(FullScreenKey, false);

    public MutablePlayerPrefBool ShowFrameRate { get; } = new(FrameRateKey, false);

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
