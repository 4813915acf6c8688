using Core.Audio;
using Core.Modals;
using Engine.Device;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;

namespace Game.Settings;

/// <summary>
/// The settings window, beside its <see cref="Modal"/>: switches of the music, the sounds, full screen, the
/// frame-rate label and smooth edges (from the next start), each kept as the player's preference and
/// following it while the window is open (F11 switches full screen too), and the game's version.
/// </summary>
public sealed class SettingsModal : Behaviour
{
    [Authored] public Toggle? musicToggle;
    [Authored] public Toggle? soundToggle;
    [Authored] public Toggle? fullScreenToggle;
    [Authored] public Toggle? frameRateToggle;
    [Authored] public Toggle? multisamplingToggle;
    [Authored] public TextLabel? versionLabel;
    [Authored] public Button? closeButton;

    private AudioManager? audio;
    private GameSettings? settings;
    private DeviceApplication? application;

    [Inject]
    public void Inject(AudioManager audio, GameSettings settings, DeviceApplication application)
    {
        this.audio = audio;
        this.settings = settings;
        this.application = application;
    }

    protected override void Start()
    {
        if (audio != null)
        {
            this.Bind(musicToggle, audio.IsMusicEnabled);
            this.Bind(soundToggle, audio.IsSoundEnabled);
        }
        if (settings != null)
        {
            this.Bind(fullScreenToggle, settings.FullScreen);
            this.Bind(frameRateToggle, settings.ShowFrameRate);
            this.Bind(multisamplingToggle, settings.Multisampling);
        }
        if (versionLabel != null && application != null) versionLabel.Text = VersionText(application.Version);
        this.OnClick(closeButton, Close);
    }

    public void Close() => GetComponent<Modal>()?.Disappear();

    /// <summary>"Version 1.2.0", with the first 7 characters of a build's commit when the version carries one ("1.2.0+abcdef…").</summary>
    public static string VersionText(string version)
    {
        var plus = version.IndexOf('+');
        if (plus < 0) return "Version " + version;
        var build = version[(plus + 1)..];
        return $"Version {version[..plus]} ({build[..Math.Min(7, build.Length)]})";
    }
}
