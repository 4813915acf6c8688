/*
 * Builds the two upgrade windows in code from one shared frame and one row design. Register gives
 * the template store a factory for each window. BuildPlayer and BuildCommon take the frame from
 * Window, add their own modal component, and let Fill attach the close button, the list area and
 * the row template. BuildPanel makes that row, with its button from BuildBuyButton, which calls
 * BuildExtraPrice for further price parts. The code lays out objects and hands references to the
 * components, leaving stat titles, values and prices blank. It caches nothing, so each build call
 * makes new objects.
 */
using System.Numerics;
using Content.Building;
using Content.Settings;
using Core.Modals;
using Core.Trade;
using Core.UI;
using Engine.Localization;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Templates;
using Engine.UI;
using Game.Upgrades;

namespace Content.Upgrades;

/// <summary>
/// The upgrade windows, loadable by the path of their window component's full name: the player's upgrades
/// (Game/Upgrades/PlayableCharacterUpgradesModal) and a world object's upgrades (Game/Upgrades/CommonGradesModal).
/// A rounded dark panel over the dimmed world pops in; one row per upgradable stat shows its icon, title and level,
/// the value now and at the next level, and a green buy button with the price (red while it cannot be paid) that
/// shrinks under the finger and shakes when the purchase fails. At the last level the row says "MAX".
/// </summary>
public static class UpgradeWindows
{
    public const string PlayerName = "Upgrades";
    public const string CommonName = "Object Upgrades";
    public const string PanelName = "Grade Panel";
    public const string TitleKey = "Upgrades_Title";
    /// <summary>
    /// The text under this key takes two numbers, the level and the highest level; BuildPanel adds
    /// both variables to the binding.
    /// </summary>
    public const string LevelKey = "LevelOfMax";
    public const string MaxKey = "Upgrades_Max";

    public static readonly Color Buy = new(0.36f, 0.74f, 0.4f);
    public static readonly Color Unaffordable = new(1f, 0.45f, 0.4f);
    public static readonly Color PriceInset = new(0.05f, 0.12f, 0.08f, 0.55f);
    public static readonly Color IconBackground = new(1f, 1f, 1f, 0.12f);
    public static readonly Color NextValue = new(0.55f, 0.92f, 0.55f);

    /// <summary>The player's stats in the order the window lists them.</summary>
    public static readonly string[] PlayerOrder = ["SpaceCapacity", "Power", "Radius", "MoveSpeed"];

    /// <summary>
    /// Turns the dots of the full type name into slashes, so Game.Upgrades.CommonGradesModal gives
    /// "Game/Upgrades/CommonGradesModal". Renaming or moving a window class therefore changes the
    /// path it is loaded by.
    /// </summary>
    public static string PathOf<T>() => typeof(T).FullName!.Replace('.', '/');

    /// <summary>Makes both windows loadable; each is built the first time it is asked for.</summary>
    public static void Register(TemplateStore templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        // The lambda delays the work: registering builds nothing. The store receives the scene
        // object, not the modal component.
        templates.Register(PathOf<PlayableCharacterUpgradesModal>(), () => BuildPlayer().SceneObject);
        templates.Register(PathOf<CommonGradesModal>(), () => BuildCommon().SceneObject);
    }

    public static CanvasModal BuildPlayer()
    {
        var (root, panel) = Window(PlayerName);
        // Relies on the frame having a child named "Title"; without it this line throws.
        var title = panel.Find("Title")!.SceneObject;
        Localize(title, TitleKey);
        var window = root.AddComponent<PlayableCharacterUpgradesModal>();
        Fill(window, panel);
        window.gradesOrder = PlayerOrder;
        return root.GetComponent<CanvasModal>()!;
    }

    public static CanvasModal BuildCommon()
    {
        var (root, panel) = Window(CommonName);
        var window = root.AddComponent<CommonGradesModal>();
        // Unlike the player's window, this one keeps the title's binding, so the component can
        // reach the heading. TitleKey is just the entry it starts with.
        window.entityNameLabel = Localize(panel.Find("Title")!.SceneObject, TitleKey);
        Fill(window, panel);
        return root.GetComponent<CanvasModal>()!;
    }

    /// <summary>
    /// The literal key equals TitleKey, so change the two together. The height of 548 is tied to
    /// the list area in Fill, which subtracts 128 from it.
    /// </summary>
    private static (SceneObject Root, RectTransform Panel) Window(string name) => PauseWindows.Window(name, new Vector2(720f, 548f), "Upgrades_Title");

    private static void Fill(GradesModal window, RectTransform panel)
    {
        // Anchors and pivot all sit in the top right corner, so the offset of -20 on both axes
        // keeps the button 20 units inside the panel's edges.
        var close = UiBuilder.Rect("Close", panel, Vector2.One, Vector2.One, new Vector2(-20f, -20f), new Vector2(60f, 60f), pivot: Vector2.One);
        var closeImage = UiBuilder.Image(close, PauseWindows.Quit, raycastTarget: true);
        PauseWindows.Round(closeImage);
        // Stretched over the button and made 26 smaller, so the cross measures 60 - 26 = 34 units
        // a side and follows any change of the button's size.
        var cross = UiBuilder.Image(UiBuilder.Rect("Cross", close, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-26f, -26f)), Color.White);
        cross.Sprite = SpriteSheet.Default.Get("cross");
        var closeButton = close.SceneObject.AddComponent<ButtonPlus>();
        closeButton.TargetGraphic = closeImage;
        close.SceneObject.AddComponent<ButtonFX>();
        window.closeButton = closeButton;

        // With stretched anchors the size is added to the panel's: 720 - 48 = 672 wide and 548 -
        // 128 = 420 high. Four rows of 96 with three gaps of 12 take exactly 420, which suits the
        // four entries of PlayerOrder; a fifth row would need 528.
        var place = UiBuilder.Rect("Grades", panel, Vector2.Zero, Vector2.One, new Vector2(0f, -40f), new Vector2(-48f, -128f));
        var layout = place.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 12f;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        // Rows keep their own height instead of spreading over the free space, so a short list
        // stays packed at the top.
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = Alignment.UpperCenter;
        window.gradesPlace = place;
        // Each window gets a row template of its own, and it is not placed under the list here.
        window.gradePanelTemplate = BuildPanel();
    }

    /// <summary>One row: icon, title and level at the left, "now → next" in the middle, the buy button at the right.</summary>
    public static GradePanel BuildPanel()
    {
        var root = SceneObject.CreateTemplate(PanelName, new RectTransform());
        var rect = (RectTransform)root.Transform;
        // The width and height given here are provisional: inside the list, the layout group
        // controls both, taking the height from the LayoutElement below.
        rect.SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(0f, 96f));
        PauseWindows.Round(UiBuilder.Image(rect, PauseWindows.Row));
        var element = root.AddComponent<LayoutElement>();
        element.PreferredHeight = 96f;
        // The minimum equals the preferred height, so the layout has no room to squeeze a row when
        // the list gets too long.
        element.MinHeight = 96f;
        var panel = root.AddComponent<GradePanel>();

        var iconBack = UiBuilder.Rect("Icon", rect, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(52f, 0f), new Vector2(72f, 72f));
        PauseWindows.Round(UiBuilder.Image(iconBack, IconBackground));
        panel.icon = UiBuilder.Image(UiBuilder.Rect("Image", iconBack, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-16f, -16f)), Color.White);

        // The left pivot makes 104 the text's starting edge, and the level below uses the same
        // value, so both lines align. A change to the icon's place or size has to be carried over
        // to both.
        var title = UiBuilder.Rect("Title", rect, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(104f, 14f), new Vector2(260f, 38f), pivot: new Vector2(0f, 0.5f));
        UiBuilder.Label(title, string.Empty, 30f, Color.White, Alignment.MiddleLeft);
        panel.titleLabel = Localize(title.SceneObject, string.Empty);
        var level = UiBuilder.Rect("Level", rect, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(104f, -22f), new Vector2(260f, 30f), pivot: new Vector2(0f, 0.5f));
        UiBuilder.Label(level, string.Empty, 22f, PauseWindows.Caption, Alignment.MiddleLeft);
        panel.levelLabel = Localize(level.SceneObject, LevelKey);
        // Both variables are added under the names GradePanel declares, so the level text has its
        // two arguments before any row is shown.
        panel.levelLabel.StringReference.Add(GradePanel.LevelVariable, new IntVariable());
        panel.levelLabel.StringReference.Add(GradePanel.LevelMaxVariable, new IntVariable());

        // The three parts are placed from the row's centre: this value ends at 48, the arrow is
        // centred on 68 and the next value starts at 88. Pivots on the facing edges keep the
        // distance to the arrow equal however long the numbers are.
        var current = UiBuilder.Rect("Value", rect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(48f, 0f), new Vector2(90f, 40f), pivot: new Vector2(1f, 0.5f));
        panel.valueCurrentLabel = UiBuilder.Label(current, string.Empty, 30f, Color.White, Alignment.MiddleRight);
        var arrow = UiBuilder.Rect("Arrow", rect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(68f, 0f), new Vector2(26f, 26f));
        // The quarter turn makes the arrow point from the current value to the next; its square
        // box covers the same area after turning.
        arrow.LocalAngle = -90f;
        UiBuilder.Image(arrow, NextValue).Sprite = SpriteSheet.Default.Get("arrow");
        var next = UiBuilder.Rect("Next Value", rect, new Vector2(0.5f), new Vector2(0.5f), new Vector2(88f, 0f), new Vector2(90f, 40f), pivot: new Vector2(0f, 0.5f));
        panel.valueNextLabel = UiBuilder.Label(next, string.Empty, 30f, NextValue, Alignment.MiddleLeft);

        // under the button: seen once the last level is reached and the button is switched off
        var max = UiBuilder.Rect("Max", rect, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(170f, 64f), pivot: new Vector2(1f, 0.5f));
        UiBuilder.Label(max, "MAX", 30f, PauseWindows.Caption);
        Localize(max.SceneObject, MaxKey);
        // Has to come after "Max": later siblings are drawn over earlier ones, and both use the
        // same anchors, offset and 170 by 64 size, so the button hides the text completely while
        // it is on.
        panel.upgradeButton = BuildBuyButton(rect);
        root.AddComponent<GradePanelFeedback>();
        return panel;
    }

    /// <summary>
    /// Puts the button, both price indicators and the trade component on one object and returns the
    /// trade component, which the row keeps as its upgradeButton.
    /// </summary>
    private static TradeButton BuildBuyButton(RectTransform row)
    {
        var rect = UiBuilder.Rect("Buy", row, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(170f, 64f), pivot: new Vector2(1f, 0.5f));
        var image = UiBuilder.Image(rect, Buy, raycastTarget: true);
        PauseWindows.Round(image);
        var button = rect.SceneObject.AddComponent<ButtonPlus>();
        button.TargetGraphic = image;

        var price = rect.SceneObject.AddComponent<InlineWealthIndicator>();
        // The icon's 40 units are centred at 34, so it ends at 54; the inset starts at 170 - 8 -
        // 104 = 58. Widening either one uses up the 4 units between them.
        price.icon = UiBuilder.Image(UiBuilder.Rect("Icon", rect, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(40f, 40f)), Color.White);
        // the amount on a dark inset, where both its colours read
        var inset = UiBuilder.Rect("Inset", rect, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(104f, 48f), pivot: new Vector2(1f, 0.5f));
        PauseWindows.Round(UiBuilder.Image(inset, PriceInset));
        price.label = UiBuilder.Label(UiBuilder.Fill("Amount", inset), string.Empty, 30f, Color.White);
        price.unavailableColor = Unaffordable;
        var indicator = rect.SceneObject.AddComponent<UpgradeWealthIndicator>();
        indicator.primaryPrice = price;
        // Anchored to the button's lower edge and moved down by 14, so further price parts appear
        // below the button. Two parts of 80 with a gap of 8 take 168 of the 170 units.
        indicator.extraPlace = UiBuilder.Rect("Extra", rect, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, -14f), new Vector2(170f, 26f));
        var extraLayout = indicator.extraPlace.SceneObject.AddComponent<HorizontalLayoutGroup>();
        extraLayout.ChildAlignment = Alignment.MiddleCenter;
        extraLayout.Spacing = 8f;
        indicator.extraPriceIndicatorTemplate = BuildExtraPrice();

        var trade = rect.SceneObject.AddComponent<TradeButton>();
        trade.action = TradeButton.TradeAction.Pay;
        trade.wealthIndicator = indicator;
        rect.SceneObject.AddComponent<ButtonFX>();
        return trade;
    }

    /// <summary>A further part of a price of several parts: icon and amount in one small text under the button.</summary>
    private static InlineWealthIndicator BuildExtraPrice()
    {
        var root = SceneObject.CreateTemplate("Extra Price", new RectTransform());
        var rect = (RectTransform)root.Transform;
        rect.SetPlacement(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(80f, 26f));
        var indicator = root.AddComponent<InlineWealthIndicator>();
        // The label sits on the root itself and no icon image is assigned, unlike in the main
        // price, so this one text shows the whole part.
        indicator.label = UiBuilder.Label(rect, string.Empty, 22f, Color.White);
        indicator.unavailableColor = Unaffordable;
        var element = root.AddComponent<LayoutElement>();
        // Matches the width of 80 set in the placement; keep them equal so the part is equally
        // wide whether or not the layout group controls its width.
        element.PreferredWidth = 80f;
        return indicator;
    }

    /// <summary>
    /// Call this after the object has its TextLabel, because the target is looked up at once and a
    /// label added later would not be bound. The target is set before the entry so that the binding
    /// already knows its label when the key arrives.
    /// </summary>
    private static LocalizedTextBinding Localize(SceneObject labelObject, string key)
    {
        var binding = labelObject.AddComponent<LocalizedTextBinding>();
        binding.Target = labelObject.GetComponent<TextLabel>();
        binding.SetEntry(key);
        return binding;
    }
}
