using System.Numerics;
using Content.Building;
using Core.UI;
using Engine.Localization;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Game.Hud;
using Game.World;

namespace Content.Hud;

/// <summary>
/// The head-up display's world marks: the layer itself, and the labels it holds over the world's objects: the
/// cleaned share (then the refill timer) over every heap, the price over every purchase pad. Each is a small dark
/// rounded plate with white text, sized by the display's scaler like the rest of the interface.
/// </summary>
public static class WorldLabelTemplates
{
    public const string CleanKey = "HeapClean";
    public const string PriceKey = "PurchasePrice";
    public const string GateKey = "GateLevel";
    public static readonly Vector3 FillLabelOffset = new(0f, 1.4f, 0f);
    public static readonly Vector3 PriceLabelOffset = new(0f, 2f, 0f);
    /// <summary>Over the gate's sign of gold pips.</summary>
    public static readonly Vector3 GateLabelOffset = new(0f, 2.7f, 0f);
    public static readonly Color Plate = new(0.08f, 0.11f, 0.16f, 0.7f);
    public static readonly Color PricePlate = new(0.12f, 0.1f, 0.05f, 0.78f);

    /// <summary>Makes <paramref name="marks"/> the world marks' layer and adds the labels' placer to <paramref name="root"/>.</summary>
    public static WorldMarksContainer Add(SceneObject root, RectTransform marks)
    {
        var container = marks.SceneObject.AddComponent<WorldMarksContainer>();
        var labels = root.AddComponent<WorldLabels>();
        labels.container = container;
        labels.fillLabelTemplate = FillLabel();
        labels.priceLabelTemplate = PriceLabel();
        labels.gateLabelTemplate = GateLabel();
        return container;
    }

    private static SceneObject FillLabel()
    {
        var (root, text) = Mark("Heap Fill Label", new Vector2(96f, 38f), FillLabelOffset, Plate, 22f);
        var indicator = root.AddComponent<SpawnAreaFillIndicator>();
        indicator.label = text;
        indicator.cleanLocalizeId = CleanKey;
        indicator.labelJumpHeight = 8f;
        indicator.showTimer = true;
        return root;
    }

    private static SceneObject PriceLabel()
    {
        var (root, text) = Mark("Price Label", new Vector2(132f, 44f), PriceLabelOffset, PricePlate, 26f);
        var binding = text.SceneObject.AddComponent<LocalizedTextBinding>();
        var price = new LocalizedString(StringDatabase.DefaultTableName, PriceKey);
        price.Add("0", new StringVariable());
        binding.StringReference = price;
        binding.Target = text;
        return root;
    }

    private static SceneObject GateLabel()
    {
        var (root, text) = Mark("Gate Label", new Vector2(150f, 44f), GateLabelOffset, Plate, 26f);
        var binding = text.SceneObject.AddComponent<LocalizedTextBinding>();
        var hint = new LocalizedString(StringDatabase.DefaultTableName, GateKey);
        hint.Add(GatesLockByPlayerLevel.LevelVariable, new IntVariable());
        binding.StringReference = hint;
        binding.Target = text;
        return root;
    }

    private static (SceneObject Root, TextLabel Text) Mark(string name, Vector2 size, Vector3 offset, Color plate, float fontSize)
    {
        var root = SceneObject.CreateTemplate(name, new RectTransform());
        var rect = (RectTransform)root.Transform;
        rect.SetPlacement(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        root.AddComponent<WorldMark>().localOffset = offset;
        // the placer shows it (alpha 1) once it knows its object is at work and on screen
        root.AddComponent<AlphaGroup>().Alpha = 0f;
        var background = UiBuilder.Image(rect, plate);
        background.Sprite = SpriteSheet.Default.Get("panel");
        background.Type = ImageType.Sliced;
        var text = UiBuilder.Label(UiBuilder.Fill("Text", rect), string.Empty, fontSize, Color.White);
        return (root, text);
    }
}
