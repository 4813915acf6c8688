using System.Numerics;
using Content.Building;
using Core.Modals;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Game.Hud;
using Game.World;

namespace Content.Hud;

/// <summary>
/// The head-up display, the first window of the modal stack: the coins at the top left, the level bar at the top
/// centre (the level in a badge, the experience over the next level's on the bar), and at the bottom left the
/// cargo panel (the fill bar with its label, the list of what the cargo holds); the cargo-full notice pops up over the
/// player.
/// Small rounded panels on dark translucent backgrounds, white text with icons inline; it raises no raycasts, so the
/// stick below it keeps every touch.
/// </summary>
public static class HudWindow
{
    public const string Name = "HUD";

    public static readonly Color PanelBackground = new(0.08f, 0.11f, 0.16f, 0.62f);
    public static readonly Color BarBackground = new(0.2f, 0.26f, 0.34f, 0.95f);
    public static readonly Color BarFill = new(0.42f, 0.82f, 0.45f);
    public static readonly Color ExperienceFill = new(0.98f, 0.78f, 0.25f);
    public static readonly Color LevelBadge = new(0.36f, 0.52f, 0.95f);
    public static readonly Color Alarm = new(0.93f, 0.27f, 0.22f);
    public static readonly Color Text = Color.White;
    public static readonly Color SubText = new(0.85f, 0.9f, 0.95f);
    public static readonly Color Caption = new(0.85f, 0.9f, 0.95f, 0.6f);

    /// <summary>The modal windows' settings, with the head-up display as the window shown first.</summary>
    public static ModalsConfig CreateConfig() => DataAsset.Create<ModalsConfig>(config =>
    {
        config.Name = "ModalsConfig";
        config.initialModalTemplate = Build();
    });

    /// <summary>The window's template.</summary>
    public static CanvasModal Build()
    {
        var root = SceneObject.CreateTemplate(Name, new RectTransform());
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 100;
        root.AddComponent<CanvasScaler>().ReferenceResolution = UiBuilder.ReferenceResolution;
        var group = root.AddComponent<AlphaGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var rect = (RectTransform)root.Transform;
        rect.SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

        var marks = UiBuilder.Fill("World Marks", rect);
        var hud = root.AddComponent<HUDModal>();
        hud.worldMarks = WorldLabelTemplates.Add(root, marks);
        WorldMessagesTemplates.Add(rect);

        BuildCoins(root, rect);
        BuildLevel(root, rect);
        HudEffects.AddCoins(root, rect, HudEffects.AddSwarms(root, rect));
        BuildCargo(root, rect);
        HudMarks.Build(root, rect, marks, rect.Find("Level/Badge"));
        QuestsHud.AddTo(root, rect);
        // the world's labels hide under the see-through panels instead of showing through them
        var labels = root.GetComponent<WorldLabels>()!;
        labels.covers = [(RectTransform)rect.Find("Coins")!, (RectTransform)rect.Find("Level")!, (RectTransform)rect.Find("Cargo")!];
        labels.coverLists = [(RectTransform)rect.Find(QuestsHud.ListName)!];

        var modal = root.AddComponent<CanvasModal>();
        modal.unique = true;
        modal.appearer = new FadeAppearer { canvasGroup = group, appearDuration = 0.35f, disappearDuration = 0.2f };
        return modal;
    }

    private static void BuildCoins(SceneObject root, RectTransform parent)
    {
        var panel = UiBuilder.Rect("Coins", parent, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(210f, 60f), pivot: new Vector2(0f, 1f));
        Panel(panel);
        var icon = UiBuilder.Rect("Icon", panel, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(46f, 46f));
        var iconImage = UiBuilder.Image(icon, Color.White);
        iconImage.Sprite = SpriteSheet.Default.Get("coins");
        var value = UiBuilder.Rect("Value", panel, new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(34f, 0f), new Vector2(-84f, 0f));
        var label = UiBuilder.Label(value, "0", 32f, Text, Alignment.MiddleLeft);

        var counter = root.AddComponent<CoinsCounter>();
        counter.valueLabel = label;
        counter.icon = iconImage;
        counter.bumpTarget = panel;
    }

    private static void BuildLevel(SceneObject root, RectTransform parent)
    {
        var panel = UiBuilder.Rect("Level", parent, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(360f, 60f), pivot: new Vector2(0.5f, 1f));
        Panel(panel);
        var badge = UiBuilder.Rect("Badge", panel, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(48f, 48f));
        Round(UiBuilder.Image(badge, LevelBadge));
        var level = UiBuilder.Label(UiBuilder.Fill("Level Label", badge), "0", 28f, Text);
        var barRect = UiBuilder.Rect("Bar", panel, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(33f, 0f), new Vector2(-94f, 32f));
        var bar = UiBuilder.ProgressBar(barRect, BarBackground, ExperienceFill);
        Round(barRect.SceneObject.GetComponent<Image>()!);
        Round(bar.FillRect!.SceneObject.GetComponent<Image>()!);
        var experience = UiBuilder.Label(UiBuilder.Fill("Experience Label", barRect), string.Empty, 20f, Text);

        var indicator = root.AddComponent<PlayerLevelIndicator>();
        indicator.levelLabel = level;
        indicator.experienceLabel = experience;
        indicator.progress = bar;
    }

    private static void BuildCargo(SceneObject root, RectTransform parent)
    {
        var panel = UiBuilder.Rect("Cargo", parent, Vector2.Zero, Vector2.Zero, new Vector2(24f, 24f), new Vector2(380f, 96f), pivot: Vector2.Zero);
        Panel(panel);
        var barRect = UiBuilder.Rect("Bar", panel, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -12f), new Vector2(-28f, 36f), pivot: new Vector2(0.5f, 1f));
        var bar = UiBuilder.ProgressBar(barRect, BarBackground, BarFill);
        Round(barRect.SceneObject.GetComponent<Image>()!);
        var fill = bar.FillRect!.SceneObject.GetComponent<Image>()!;
        Round(fill);
        var fillLabelRect = UiBuilder.Fill("Fill Label", barRect);
        var fillLabel = UiBuilder.Label(fillLabelRect, string.Empty, 22f, Text);
        var caption = UiBuilder.Rect("Caption", panel, Vector2.Zero, Vector2.Zero, new Vector2(14f, 10f), new Vector2(80f, 34f), pivot: Vector2.Zero);
        UiBuilder.Text(caption, "CargoCaption", 20f, Caption, Alignment.MiddleLeft);
        var resourcesRect = UiBuilder.Rect("Resources", panel, Vector2.Zero, new Vector2(1f, 0f), new Vector2(44f, 10f), new Vector2(-116f, 34f), pivot: new Vector2(0.5f, 0f));
        var resources = UiBuilder.Label(resourcesRect, string.Empty, 22f, SubText, Alignment.MiddleLeft);

        var bump = root.AddComponent<BarBump>();
        bump.slider = bar;
        bump.target = panel;

        var indicator = root.AddComponent<CargoFillIndicator>();
        indicator.fillBar = bar;
        indicator.fillLabel = fillLabel;
        indicator.resourcesLabel = resources;
        // the space is the bar's business, not a resource to list
        indicator.ignoreResources = [Cargo.IdSpace];

        // the bar flashes; the notice over the player's head is one of the world messages
        var full = root.AddComponent<CargoFullNotice>();
        full.flashGraphic = fill;
        full.flashColor = Alarm;
    }

    private static void Panel(RectTransform rect) => Round(UiBuilder.Image(rect, PanelBackground));

    private static void Round(Image image)
    {
        image.Sprite = SpriteSheet.Default.Get("panel");
        image.Type = ImageType.Sliced;
    }
}
