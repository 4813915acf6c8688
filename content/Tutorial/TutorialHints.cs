using System.Numerics;
using Content.Building;
using Core.Modals;
using Engine.Cameras;
using Engine.Localization;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Tutorial;

namespace Content.Tutorial;

/// <summary>
/// The templates of the tutorial's hints: bright, chunky and always moving, in the guidance colour (a warm yellow
/// that stands out from the grass and the garbage), and the hint windows (one short line, a picture, an OK button).
/// </summary>
public static class TutorialHints
{
    public const string StringsTable = "tutorial";

    public static readonly Color Guide = new(1f, 0.85f, 0.2f);
    public static readonly Color GuideDark = new(0.95f, 0.55f, 0.12f);
    public static readonly Color GuideGlow = new(1f, 0.97f, 0.7f);
    public static readonly Color Panel = new(0.08f, 0.11f, 0.16f, 0.85f);
    public static readonly Color Dim = new(0.02f, 0.04f, 0.08f, 0.5f);
    public static readonly Color Ok = new(0.36f, 0.74f, 0.4f);

    /// <summary>Every hint template, in the order the tutorial registers them.</summary>
    public static Component[] Build() => [Path(), Arrow(), CameraFocus(), FingerHint(), Highlight()];

    /// <summary>
    /// The path line: yellow chevrons a little above the ground over a faint band, marching toward the goal; the
    /// hint's wave runs along them as a pale glow with a tail that shrinks as it speeds up.
    /// </summary>
    public static PathHint Path()
    {
        var root = SceneObject.CreateTemplate("Path Hint");
        var line = root.AddComponent<LineRenderer>();
        line.Width = 0.5f;
        line.Color = new Color(Guide.R, Guide.G, Guide.B, 0.9f);
        line.Material.Lit = false;
        line.Chevrons = new LineChevrons { spacing = 0.75f, length = 0.38f, thickness = 0.16f, scrollSpeed = 1.4f, bandAlpha = 0.35f, glow = GuideGlow, glowGrowth = 0.45f };
        var hint = root.AddComponent<PathHint>();
        hint.line = line;
        hint.heightOffset = 0.12f;
        hint.waveLength = 4f;
        hint.waveSpeedStart = 3f;
        hint.waveSpeedEnd = 9f;
        hint.trailStart = 0.5f;
        return hint;
    }

    /// <summary>
    /// The direction arrow: a chunky yellow arrow with an orange tip lying a little above the ground, pointing along
    /// the hint's forward; near the goal it floats over it, and a label on a screen canvas shows under it.
    /// </summary>
    public static DirectionArrowHint Arrow()
    {
        var root = SceneObject.CreateTemplate("Direction Arrow");
        // the model points down its body's -Y: the body is turned so that far away that is the arrow's forward, and
        // near the goal, where the body takes the camera's rotation, the arrow points down the screen at the goal
        var body = new SceneObject("Body", root.Transform).Transform;
        body.LocalRotation = Rotation.Euler(-90f, 0f, 0f);
        var model = new SceneObject("Model", body).Transform;
        // lifted off the ground (the body's +Z is up while it lies flat)
        model.LocalPosition = new Vector3(0f, 0f, 0.45f);
        model.LocalScale = new Vector3(1.5f);
        Shapes.Part(model, "Shaft", PrimitiveShape.Cylinder, new Vector3(0f, 0.22f, 0f), new Vector3(0.24f, 0.28f, 0.24f), Guide);
        var tip = Shapes.Part(model, "Tip", PrimitiveShape.Cone, new Vector3(0f, -0.28f, 0f), new Vector3(0.56f, 0.46f, 0.56f), GuideDark);
        tip.LocalRotation = Rotation.Euler(180f, 0f, 0f);

        var canvas = UiBuilder.Canvas("Label Canvas", order: 20, root.Transform);
        ((RectTransform)canvas.Transform).SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var place = UiBuilder.Rect("Label", canvas.Transform, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 90f), new Vector2(340f, 54f), pivot: new Vector2(0.5f, 0f));
        var panel = UiBuilder.Image(place, Panel);
        panel.Sprite = SpriteSheet.Default.Get("panel");
        panel.Type = ImageType.Sliced;
        var group = place.SceneObject.AddComponent<AlphaGroup>();
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var label = UiBuilder.Label(UiBuilder.Rect("Text", place, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-24f, 0f)), string.Empty, 26f, Guide);
        var localizer = place.SceneObject.AddComponent<LocalizedTextBinding>();
        localizer.StringReference.TableReference = StringsTable;
        localizer.Target = label;

        var hint = root.AddComponent<DirectionArrowHint>();
        hint.body = body;
        hint.nudge = model;
        hint.hintLabel = label;
        hint.hintLocalizer = localizer;
        hint.hintGroup = group;
        hint.hintPlace = place;
        hint.length = 2.2f;
        hint.nearHeight = 1.8f;
        return hint;
    }

    /// <summary>
    /// A virtual camera above the camera of the player: closer and a little lower, looking at the target. The view
    /// eases over to it and back in the second the hint takes to go.
    /// </summary>
    public static CameraFocusHint CameraFocus()
    {
        var root = SceneObject.CreateTemplate("Camera Focus");
        var camera = root.AddComponent<VirtualCamera>();
        camera.Priority = 100;
        camera.BlendTime = CameraFocusHint.DestroyDelay;
        camera.FollowOffset = new Vector3(0f, 7.5f, -5.5f);
        camera.LookAtOffset = new Vector3(0f, 0.6f, 0f);
        camera.FieldOfView = 40f;
        var hint = root.AddComponent<CameraFocusHint>();
        hint.virtualCamera = camera;
        return hint;
    }

    /// <summary>The finger: its rectangle is the point it touches; the picture hangs from the fingertip.</summary>
    public static Finger FingerHint()
    {
        var root = SceneObject.CreateTemplate("Finger", new RectTransform());
        var rect = (RectTransform)root.Transform;
        rect.SetPlacement(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(8f, 8f));
        // the finger picture's tip is at (26, 2) of its 64 by 64 cell
        var body = UiBuilder.Rect("Body", rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(104f, 104f), pivot: new Vector2(26f / 64f, 62f / 64f));
        var shadow = UiBuilder.Rect("Shadow", body, Vector2.Zero, Vector2.One, new Vector2(5f, -5f), Vector2.Zero);
        UiBuilder.Image(shadow, new Color(0f, 0f, 0f, 0.3f)).Sprite = SpriteSheet.Default.Get("finger");
        UiBuilder.Image(UiBuilder.Fill("Picture", body), Color.White).Sprite = SpriteSheet.Default.Get("finger");
        var finger = root.AddComponent<Finger>();
        finger.fingerBody = body;
        finger.screenSize = 900f;
        finger.tapPeriod = 0.32f;
        finger.tapScale = 0.82f;
        finger.tapRotation = 10f;
        return finger;
    }

    /// <summary>The highlight: a glowing yellow frame a little larger than the element, pulsing; the shade dims the screen around it.</summary>
    public static HighlightHint Highlight()
    {
        var root = SceneObject.CreateTemplate("Highlight", new RectTransform());
        var rect = (RectTransform)root.Transform;
        rect.SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var shade = UiBuilder.Rect("Shade", rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(6000f, 6000f));
        var shadeImage = UiBuilder.Image(shade, Dim);
        var frame = UiBuilder.Rect("Frame", rect, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(28f, 28f));
        var frameImage = UiBuilder.Image(frame, new Color(Guide.R, Guide.G, Guide.B, 0.9f));
        frameImage.Sprite = SpriteSheet.Default.Get("panel");
        frameImage.Type = ImageType.Sliced;
        var hint = root.AddComponent<HighlightHint>();
        hint.shade = shadeImage;
        hint.pulse = frame;
        return hint;
    }

    public static readonly Color Decline = new(0.27f, 0.45f, 0.7f);

    private static Button WindowButton(RectTransform panel, string name, string text, Color color, float x)
    {
        var rect = UiBuilder.Rect(name, panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(x, 56f), new Vector2(220f, 68f));
        var image = UiBuilder.Image(rect, color, raycastTarget: true);
        image.Sprite = SpriteSheet.Default.Get("panel");
        image.Type = ImageType.Sliced;
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        UiBuilder.Text(UiBuilder.Fill("Label", rect), text, 32f, Color.White);
        return button;
    }

    /// <summary>
    /// A hint window over a dimmed world: a rounded panel with a picture, one short line and an OK button (and a
    /// button that declines, for a window that asks). It hides every other window while it is open.
    /// </summary>
    public static CanvasModal Window(string name, string text, string icon, string ok = "OK", string? decline = null)
    {
        var root = SceneObject.CreateTemplate(name, new RectTransform());
        root.AddComponent<Canvas>().SortingOrder = 110;
        root.AddComponent<CanvasScaler>().ReferenceResolution = UiBuilder.ReferenceResolution;
        var rect = (RectTransform)root.Transform;
        rect.SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var group = root.AddComponent<AlphaGroup>();
        group.Alpha = 0f;
        UiBuilder.Image(UiBuilder.Fill("Dim", rect), Dim, raycastTarget: true);
        var panel = UiBuilder.Rect("Panel", rect, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(620f, 230f), pivot: new Vector2(0.5f, 0f));
        var panelImage = UiBuilder.Image(panel, Panel, raycastTarget: true);
        panelImage.Sprite = SpriteSheet.Default.Get("panel");
        panelImage.Type = ImageType.Sliced;
        var picture = UiBuilder.Rect("Icon", panel, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(70f, -70f), new Vector2(84f, 84f));
        UiBuilder.Image(picture, Color.White).Sprite = SpriteSheet.Default.Get(icon);
        var line = UiBuilder.Rect("Text", panel, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(60f, -70f), new Vector2(-180f, 90f));
        var label = UiBuilder.Label(line, text, 30f, Color.White, Alignment.MiddleLeft);
        label.WordWrap = true;
        var localizer = line.SceneObject.AddComponent<LocalizedTextBinding>();
        localizer.StringReference.SetReference(StringsTable, name);
        localizer.Target = label;
        var window = root.AddComponent<HintWindow>();
        window.closeButton = WindowButton(panel, "OK", ok, Ok, decline is null ? 0f : 125f);
        if (decline != null) window.declineButton = WindowButton(panel, "Decline", decline, Decline, -125f);
        root.AddComponent<BlockingModal>();
        var modal = root.AddComponent<CanvasModal>();
        modal.appearer = new ScaleFadeAppearer { fadeGroup = group, scaleTarget = panel };
        return modal;
    }
}
