using System.Numerics;
using Content.Building;
using Core.UI;
using Engine.Localization;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Game.Hud;

namespace Content.Hud;

/// <summary>
/// Parts of the head-up display that point at the world or celebrate in it: the base marker on the world-marks layer
/// (a yellow badge with the cargo's crate, an arrow that circles it toward the base; it grows with the cargo and
/// sits at the screen's edge while the base is off the screen), and at a new level the colour burst over the level
/// badge and the banner under the level bar ("Level 3!").
/// </summary>
public static class HudMarks
{
    public static readonly Color MarkYellow = new(0.98f, 0.78f, 0.22f);
    public static readonly Color MarkDark = new(0.12f, 0.15f, 0.22f, 0.85f);
    public static readonly Color BannerPlate = new(0.96f, 0.66f, 0.14f, 0.95f);
    public const string LevelUpKey = "LevelUp";

    /// <summary>The burst's colours, from the first ring to the last.</summary>
    public static readonly Color[] BurstColors =
    [
        new(1f, 0.36f, 0.36f, 0.9f),
        new(1f, 0.7f, 0.2f, 0.9f),
        new(1f, 0.92f, 0.3f, 0.9f),
        new(0.4f, 0.86f, 0.45f, 0.9f),
        new(0.36f, 0.62f, 1f, 0.9f),
        new(0.7f, 0.45f, 1f, 0.9f),
    ];

    /// <summary>Adds the base marker to the world-marks layer, and the level burst and banner to the HUD.</summary>
    public static void Build(SceneObject root, RectTransform hud, RectTransform marks, Transform? levelBadge)
    {
        BuildBaseMark(marks);
        if (levelBadge is null) return;
        var burst = root.AddComponent<LevelUpBurst>();
        burst.badge = levelBadge;
        burst.burstTemplate = BurstTemplate();
        (burst.banner, burst.bannerLabel) = BuildLevelBanner(hud);
    }

    /// <summary>A gold plate under the level bar with the new level in large white letters, hidden until a level-up.</summary>
    private static (AlphaGroup Group, LocalizedTextBinding Label) BuildLevelBanner(RectTransform hud)
    {
        var rect = UiBuilder.Rect("Level Up", hud, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(300f, 64f), pivot: new Vector2(0.5f, 1f));
        var group = rect.SceneObject.AddComponent<AlphaGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        group.Interactable = false;
        var plate = UiBuilder.Image(rect, BannerPlate);
        plate.Sprite = SpriteSheet.Default.Get("panel");
        plate.Type = ImageType.Sliced;
        plate.RaycastTarget = false;
        var text = UiBuilder.Label(UiBuilder.Fill("Text", rect), string.Empty, 36f, Color.White);
        var binding = text.SceneObject.AddComponent<LocalizedTextBinding>();
        var title = new LocalizedString(StringDatabase.DefaultTableName, LevelUpKey);
        title.Add(LevelUpBurst.LevelVariable, new IntVariable());
        binding.StringReference = title;
        binding.Target = text;
        return (group, binding);
    }

    /// <summary>The share of the screen's half size kept clear at the edges, so that the whole base marker stays on the screen.</summary>
    public static readonly Vector2 EdgeMargin = new(0.12f, 0.2f);

    private static void BuildBaseMark(RectTransform marks)
    {
        // a layer of its own, kept clear of the screen's edges
        var edge = UiBuilder.Rect("Edge Marks", marks, EdgeMargin * 0.5f, Vector2.One - EdgeMargin * 0.5f, Vector2.Zero, Vector2.Zero);
        edge.SceneObject.AddComponent<WorldMarksContainer>();
        var mark = UiBuilder.Rect("Base Mark", edge, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(64f, 64f));
        var fade = mark.SceneObject.AddComponent<AlphaGroup>();
        fade.BlocksRaycasts = false;
        fade.Interactable = false;
        var pivot = UiBuilder.Rect("Arrow Pivot", mark, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(64f, 64f));
        var arrow = UiBuilder.Rect("Arrow", pivot, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 44f), new Vector2(30f, 30f));
        UiBuilder.Image(arrow, MarkYellow).Sprite = SpriteSheet.Default.Get("arrow");
        var ring = UiBuilder.Fill("Ring", mark);
        UiBuilder.Image(ring, MarkYellow).Sprite = SpriteSheet.Default.Get("circle");
        var face = UiBuilder.Rect("Face", mark, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-10f, -10f));
        UiBuilder.Image(face, MarkDark).Sprite = SpriteSheet.Default.Get("circle");
        var icon = UiBuilder.Rect("Icon", mark, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(34f, 34f));
        UiBuilder.Image(icon, Color.White).Sprite = SpriteSheet.Default.Get("space");
        var worldMark = mark.SceneObject.AddComponent<WorldMark>();
        worldMark.rotatables = [pivot];
        worldMark.fadeGroup = fade;
        // the arrow is drawn pointing up
        worldMark.arrowBodyAngleOffset = -90f;
        worldMark.localOffset = new Vector3(0f, 3.2f, 0f);
        mark.SceneObject.AddComponent<BaseMark>().scaleOffset = 1f;
    }

    /// <summary>Rings of colour that grow out of the badge's middle and leave it in the last colour.</summary>
    private static SceneObject BurstTemplate()
    {
        var template = SceneObject.CreateTemplate("Level Burst", new RectTransform());
        var rect = (RectTransform)template.Transform;
        rect.SetPlacement(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(60f, 60f));
        var filled = template.AddComponent<Image>();
        filled.Color = new Color(1f, 1f, 1f, 0f);
        filled.RaycastTarget = false;
        filled.Sprite = SpriteSheet.Default.Get("circle");
        var source = UiBuilder.Rect("Source", rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var fill = template.AddComponent<FlatRainbowFill>();
        fill.filled = filled;
        fill.source = source;
        fill.fillShape = SpriteSheet.Default.Get("ring");
        fill.colors = BurstColors;
        fill.fillDuration = 0.9f;
        return template;
    }
}
