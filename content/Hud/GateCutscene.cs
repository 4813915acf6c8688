using System.Numerics;
using Content.Building;
using Content.Scenes;
using Core.Modals;
using Engine.Cameras;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Game.Cutscenes;
using Game.Scenes;
using Game.World;

namespace Content.Hud;

/// <summary>
/// The gate's cutscene: when the gate to the backyard is unlocked while playing, the view cuts to the gate from the
/// field side for a few seconds while its padlock pops and the lamps turn green; the windows give way to an overlay
/// with black bars at the top and bottom and a caption. A tap or the end of the time closes it and the view returns
/// to the player. The interface's cutscene service is added to the interface scope.
/// </summary>
public static class GateCutscene
{
    public const string CaptionKey = "GateOpened";
    public const string TapKey = "TapToContinue";
    public const float Seconds = 3.5f;
    /// <summary>Above every window of the interface.</summary>
    public const int OverlayOrder = 300;
    public static readonly Vector3 ViewOffset = new(3.5f, 4.5f, 6.5f);
    public static readonly Color Bars = new(0f, 0f, 0f, 0.92f);

    /// <summary>Adds the cutscene service to the objects the interface scope makes.</summary>
    public static void AddManager(UIScope scope)
    {
        var template = SceneObject.CreateTemplate("Cutscenes");
        // a purchase or a quest window is finished first
        template.AddComponent<CutscenesManager>().waitForOpenWindows = true;
        scope.subObjectTemplates.Add(template);
    }

    /// <summary>Adds the trigger and its camera to the gate; the trigger begins when the gate is unlocked while playing.</summary>
    public static CutsceneTrigger AddTo(Gates gates)
    {
        var gate = gates.SceneObject;
        var trigger = gate.AddComponent<CutsceneTrigger>();
        trigger.cutsceneModalTemplate = BuildOverlay();
        gates.unlocked.AddListener(trigger.Begin);

        var view = new SceneObject("Gate Camera", gate.Transform);
        var camera = view.AddComponent<VirtualCamera>();
        camera.Follow = gate.Transform;
        camera.LookAt = gate.Transform;
        camera.FollowOffset = ViewOffset;
        camera.LookAtOffset = new Vector3(0f, 1f, 0f);
        camera.FieldOfView = 40f;
        camera.Priority = 100;
        view.SetActive(false);
        trigger.onBegin.AddListener(() => view.SetActive(true));
        trigger.onEnd.AddListener(() => view.SetActive(false));
        return trigger;
    }

    private static CanvasModal BuildOverlay()
    {
        var root = SceneObject.CreateTemplate("Gate Cutscene", new RectTransform());
        root.AddComponent<Canvas>().SortingOrder = OverlayOrder;
        root.AddComponent<CanvasScaler>().ReferenceResolution = UiBuilder.ReferenceResolution;
        var rect = (RectTransform)root.Transform;
        rect.SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var group = root.AddComponent<AlphaGroup>();
        group.Alpha = 0f;

        // a tap anywhere closes it
        var tap = UiBuilder.Fill("Tap", rect);
        var tapImage = UiBuilder.Image(tap, new Color(0f, 0f, 0f, 0f), raycastTarget: true);
        var button = tap.SceneObject.AddComponent<Button>();
        button.TargetGraphic = tapImage;

        UiBuilder.Image(UiBuilder.Rect("Top Bar", rect, new Vector2(0f, 1f), Vector2.One, Vector2.Zero, new Vector2(0f, 90f), pivot: new Vector2(0.5f, 1f)), Bars);
        var bottom = UiBuilder.Rect("Bottom Bar", rect, Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, 110f), pivot: new Vector2(0.5f, 0f));
        UiBuilder.Image(bottom, Bars);
        UiBuilder.Text(UiBuilder.Rect("Caption", bottom, new Vector2(0f, 0.4f), Vector2.One, Vector2.Zero, Vector2.Zero), CaptionKey, 40f, Color.White);
        UiBuilder.Text(UiBuilder.Rect("Hint", bottom, Vector2.Zero, new Vector2(1f, 0.4f), Vector2.Zero, Vector2.Zero), TapKey, 22f, new Color(1f, 1f, 1f, 0.6f));

        var modal = root.AddComponent<CanvasModal>();
        modal.unique = true;
        modal.appearer = new FadeAppearer { canvasGroup = group, appearDuration = 0.3f, disappearDuration = 0.3f };
        var cutscene = root.AddComponent<CutsceneModal>();
        cutscene.closeAfterSeconds = Seconds;
        cutscene.closeButton = button;
        return modal;
    }
}
