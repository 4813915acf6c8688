using Core.Device;
using Core.Modals;
using Engine.Device;
using Engine.Injection;
using Engine.Loop;
using Engine.Scenes;
using Engine.UI;

namespace Game.Settings;

/// <summary>
/// The pause window, beside its <see cref="Modal"/>: the game's time stands still while it is open; resume closes it,
/// settings opens the settings window over it, quit ends the game through the application's quit path.
/// </summary>
public sealed class PauseModal : Behaviour
{
    [Authored] public Button? resumeButton;
    [Authored] public Button? settingsButton;
    [Authored] public Button? quitButton;
    [Authored] public CanvasModal? settingsModal;

    private ModalsManager? modals;
    private DeviceApplication? application;
    private TimeState? time;
    private TemporalTimeScale? pause;
    private Modal? modal;

    [Inject]
    public void Inject(ModalsManager modals, DeviceApplication application, TimeState time)
    {
        this.modals = modals;
        this.application = application;
        this.time = time;
    }

    protected override void Awake()
    {
        modal = GetComponent<Modal>();
        this.OnClick(resumeButton, Resume);
        this.OnClick(settingsButton, OpenSettings);
        this.OnClick(quitButton, Quit);
        if (modal != null)
        {
            Action resume = StopPause;
            modal.WillDisappear.AddListener(resume);
            Own(modal, resume, static (m, l) => ((Modal)m).WillDisappear.RemoveListener((Action)l!));
        }
    }

    protected override void Start()
    {
        if (time != null && pause is null && modal is not { IsDisappearing.Value: true }) pause = new TemporalTimeScale(time, 0f);
    }

    protected override void OnDestroy() => StopPause();

    /// <summary>Whether the game's time stands still because of this window.</summary>
    public bool IsPausing => pause != null;

    public void Resume() => modal?.Disappear();

    public void OpenSettings()
    {
        if (modals != null && settingsModal != null) modals.Show(settingsModal);
    }

    public void Quit()
    {
        StopPause();
        application?.Quit();
    }

    private void StopPause()
    {
        pause?.Dispose();
        pause = null;
    }
}
