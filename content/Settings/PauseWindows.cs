using System.Numerics;
using Content.Building;
using Core.Modals;
using Core.UI;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Game.Analytics.Trackers;
using Game.Scenes;
using Game.Settings;

namespace Content.Settings;

/// <summary>
/// The pause and settings windows of a gameplay scene and what opens them: Escape (or the pause button at the top
/// right) opens the pause window, which stops the game's time and offers resume, settings and quit; the settings
/// window switches music, sound, full screen and the frame-rate label (shown under the pause button) and shows the
/// version. Rounded dark panels over a dimmed world, white text, each window popping in on the real clock, every button
/// and switch clicking softly.
/// </summary>
public static class PauseWindows
{
    public const string ControlsName = "Pause Controls";
    public const string PauseName = "Pause";
    public const string SettingsName = "Settings";

    /// <summary>Above the head-up display (the stack's first window, 100), below every window shown over it.</summary>
    public const int ControlsOrder = 105;

    public static readonly Color Dim = new(0.02f, 0.04f, 0.08f, 0.55f);
    public static readonly Color Panel = new(0.08f, 0.11f, 0.16f);
    public static readonly Color Row = new(1f, 1f, 1f, 0.07f);
    public static readonly Color Resume = new(0.36f, 0.74f, 0.4f);
    public static readonly Color Neutral = new(0.27f, 0.45f, 0.7f);
    public static readonly Color Quit = new(0.85f, 0.33f, 0.28f);
    public static readonly Color Caption = new(0.85f, 0.9f, 0.95f, 0.6f);
    public static readonly Color SwitchOn = new(0.42f, 0.82f, 0.45f);

    /// <summary>Adds the controls (with both windows' templates) to the objects the interface scope makes.</summary>
    public static void AddTo(UIScope scope) => scope.subObjectTemplates.Add(BuildControls(BuildPause(BuildSettings())));

    /// <summary>The Escape key, the pause button and the frame-rate label, on a canvas of their own.</summary>
    public static SceneObject BuildControls(CanvasModal pause)
    {
        var root = SceneObject.CreateTemplate(ControlsName, new RectTransform());
        ScreenCanvas(root, ControlsOrder);
        var rect = (RectTransform)root.Transform;
        root.AddComponent<PauseOnEscape>().pauseModal = pause;
        root.AddComponent<ClickSound>();

        var buttonRect = UiBuilder.Rect("Pause Button", rect, Vector2.One, Vector2.One, new Vector2(-24f, -24f), new Vector2(64f, 64f), pivot: Vector2.One);
        var button = Button(buttonRect, new Color(0.08f, 0.11f, 0.16f, 0.62f));
        foreach (var x in new[] { -8f, 8f })
            UiBuilder.Image(UiBuilder.Rect("Bar", buttonRect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, 0f), new Vector2(9f, 28f)), Color.White);
        button.SceneObject.AddComponent<ShowModalButton>().modalTemplate = pause;
        button.SceneObject.AddComponent<AnalyticalButton>().id = "pause";

        var fpsRect = UiBuilder.Rect("Frame Rate", rect, Vector2.One, Vector2.One, new Vector2(-24f, -100f), new Vector2(240f, 56f), pivot: Vector2.One);
        var fpsLabel = UiBuilder.Label(fpsRect, string.Empty, 20f, Color.White, Alignment.MiddleRight);
        fpsRect.SceneObject.AddComponent<FPSIndicator>().label = fpsLabel;
        root.AddComponent<FrameRateLabel>().label = fpsRect.SceneObject;
        return root;
    }

    public static CanvasModal BuildPause(CanvasModal settings)
    {
        var (root, panel) = Window(PauseName, new Vector2(440f, 430f), "Paused");
        var pause = root.AddComponent<PauseModal>();
        pause.settingsModal = settings;
        pause.resumeButton = TextButton(panel, "Resume", new Vector2(0f, 60f), Resume);
        pause.settingsButton = TextButton(panel, "Settings", new Vector2(0f, -35f), Neutral);
        pause.quitButton = TextButton(panel, "Quit", new Vector2(0f, -130f), Quit);
        Track(pause.resumeButton, "resume");
        Track(pause.settingsButton, "settings");
        Track(pause.quitButton, "quit");
        return root.GetComponent<CanvasModal>()!;
    }

    public static CanvasModal BuildSettings()
    {
        var (root, panel) = Window(SettingsName, new Vector2(520f, 640f), "Settings");
        var settings = root.AddComponent<SettingsModal>();
        settings.musicToggle = Switch(panel, "Music", 150f);
        settings.soundToggle = Switch(panel, "Sound", 74f);
        settings.fullScreenToggle = Switch(panel, "FullScreen", -2f);
        settings.frameRateToggle = Switch(panel, "FrameRate", -78f);
        settings.multisamplingToggle = Switch(panel, "SmoothEdges", -154f, hint: "SmoothEdgesHint");
        var version = UiBuilder.Rect("Version", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 112f), new Vector2(440f, 30f));
        settings.versionLabel = UiBuilder.Label(version, "Version", 20f, Caption);
        settings.closeButton = TextButton(panel, "Back", new Vector2(0f, -265f), Neutral, width: 240f);
        Track(settings.closeButton, "settings_back");
        return root.GetComponent<CanvasModal>()!;
    }

    /// <summary>
    /// A window: a dimmed full-screen backdrop that takes every touch, a centred rounded panel with a title (a string
    /// key; an empty one leaves the title to the window, which writes it itself).
    /// </summary>
    internal static (SceneObject Root, RectTransform Panel) Window(string name, Vector2 size, string title)
    {
        var root = SceneObject.CreateTemplate(name, new RectTransform());
        ScreenCanvas(root, 110);
        var group = root.AddComponent<AlphaGroup>();
        group.Alpha = 0f;
        var rect = (RectTransform)root.Transform;
        UiBuilder.Image(UiBuilder.Fill("Dim", rect), Dim, raycastTarget: true);
        var panel = UiBuilder.Rect("Panel", rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        Round(UiBuilder.Image(panel, Panel, raycastTarget: true));
        var titleRect = UiBuilder.Rect("Title", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -52f), new Vector2(size.X - 40f, 56f));
        if (title.Length > 0) UiBuilder.Text(titleRect, title, 42f, Color.White);
        else UiBuilder.Label(titleRect, title, 42f, Color.White);

        root.AddComponent<ClickSound>();
        var modal = root.AddComponent<CanvasModal>();
        modal.unique = true;
        modal.appearer = new ScaleFadeAppearer { fadeGroup = group, scaleTarget = panel };
        return (root, panel);
    }

    internal static void ScreenCanvas(SceneObject root, int order)
    {
        root.AddComponent<Canvas>().SortingOrder = order;
        root.AddComponent<CanvasScaler>().ReferenceResolution = UiBuilder.ReferenceResolution;
        ((RectTransform)root.Transform).SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
    }

    internal static Button TextButton(RectTransform panel, string text, Vector2 position, Color color, float width = 320f)
    {
        var rect = UiBuilder.Rect(text, panel, new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(width, 72f));
        var button = Button(rect, color);
        UiBuilder.Text(UiBuilder.Fill("Label", rect), text, 32f, Color.White);
        return button;
    }

    internal static Button Button(RectTransform rect, Color color)
    {
        var image = UiBuilder.Image(rect, color, raycastTarget: true);
        Round(image);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>A row with its caption at the left and a check box at the right; the tick shows while it is on.</summary>
    private static Toggle Switch(RectTransform panel, string caption, float y, string? hint = null)
    {
        var row = UiBuilder.Rect(caption, panel, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, y), new Vector2(440f, 64f));
        Round(UiBuilder.Image(row, Row, raycastTarget: true));
        // a hint goes in small grey under its caption, which moves up to make room
        var lift = hint != null ? 10f : 0f;
        UiBuilder.Text(UiBuilder.Rect("Caption", row, Vector2.Zero, new Vector2(1f, 1f), new Vector2(24f, lift), new Vector2(-48f, 0f)), caption, 30f, Color.White, Alignment.MiddleLeft);
        if (hint != null)
            UiBuilder.Text(UiBuilder.Rect("Hint", row, Vector2.Zero, new Vector2(1f, 1f), new Vector2(24f, -18f), new Vector2(-48f, 0f)), hint, 18f, Caption, Alignment.MiddleLeft);
        var box = UiBuilder.Rect("Box", row, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-42f, 0f), new Vector2(48f, 48f));
        var boxImage = UiBuilder.Image(box, new Color(1f, 1f, 1f, 0.18f));
        Round(boxImage);
        var tick = UiBuilder.Rect("Tick", box, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-6f, -6f));
        var tickImage = UiBuilder.Image(tick, SwitchOn);
        tickImage.Sprite = SpriteSheet.Default.Get("check");
        var toggle = row.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = boxImage;
        toggle.Checkmark = tickImage;
        return toggle;
    }

    private static void Track(Button button, string id) => button.SceneObject.AddComponent<AnalyticalButton>().id = id;

    internal static void Round(Image image)
    {
        image.Sprite = SpriteSheet.Default.Get("panel");
        image.Type = ImageType.Sliced;
    }
}
