/*
 * Builds the cheats window and its helper objects in code, as templates. GameplayInterface calls
 * AddTo only when the run's options allow cheats; AddTo builds the window and gives it to a key
 * object, which is what the interface scope receives. Build lays out the panel and hands
 * CheatsModal an empty place for rows, plus separate templates for a row, a button and the
 * frame-rate label.
 */
using System.Numerics;
using Content.Building;
using Core.Modals;
using Core.UI;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Game.Cheats;
using Game.Scenes;

namespace Content.Hud;

/// <summary>
/// The developer's cheats window (a dark panel at the left with rows of small buttons: the frame-rate switch, then a
/// "+" and a "-" per resource) and the key that opens it, F9, added to the interface scope when the run allows cheats.
/// </summary>
public static class CheatsWindow
{
    public const string Name = "Cheats";
    /// <summary>
    /// Lower than GateCutscene.OverlayOrder (300), so the cutscene overlay is drawn over this
    /// window.
    /// </summary>
    public const int Order = 250;
    public static readonly Color Panel = new(0.08f, 0.11f, 0.16f, 0.92f);
    public static readonly Color ButtonColor = new(0.27f, 0.45f, 0.7f);

    public static void AddTo(UIScope scope)
    {
        // The scope gets this key object and not the window itself; the window hangs on it as a
        // template.
        var key = SceneObject.CreateTemplate("Cheats Key");
        key.AddComponent<CheatsKey>().cheatsModal = Build();
        scope.subObjectTemplates.Add(key);
    }

    public static CanvasModal Build()
    {
        var root = SceneObject.CreateTemplate(Name, new RectTransform());
        root.AddComponent<Canvas>().SortingOrder = Order;
        root.AddComponent<CanvasScaler>().ReferenceResolution = UiBuilder.ReferenceResolution;
        var rect = (RectTransform)root.Transform;
        rect.SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var group = root.AddComponent<AlphaGroup>();
        // Starts fully transparent; the FadeAppearer below is given this same group and brings it
        // into view.
        group.Alpha = 0f;

        // Anchor and pivot are both the middle of the left edge, so the panel stays vertically
        // centred, 24 units in from the left, whatever the screen height.
        var panel = UiBuilder.Rect("Panel", rect, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(420f, 300f), pivot: new Vector2(0f, 0.5f));
        // The panel takes the pointer itself, so a click between the buttons does not fall through
        // to what lies behind it.
        UiBuilder.Image(panel, Panel, raycastTarget: true);
        UiBuilder.Text(UiBuilder.Rect("Title", panel, new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -30f), new Vector2(0f, 50f)), "CheatsTitle", 30f, Color.White);
        // Stretched over the panel and shrunk by 32 by 92, which leaves 388 by 208 units. Moved
        // down by 30, it keeps 16 units free at the sides and bottom and 76 at the top for the
        // title.
        var place = UiBuilder.Rect("Groups", panel, Vector2.Zero, Vector2.One, new Vector2(0f, -30f), new Vector2(-32f, -92f));
        var rows = place.SceneObject.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = 10f;
        rows.ChildControlWidth = true;
        rows.ChildControlHeight = true;
        // Without forced expansion the rows keep their own height and spare space stays empty.
        // Three rows take 3 × 56 + 2 × 10 = 188 of the 208 units; a fourth would need 254 and a
        // taller panel.
        rows.ChildForceExpandHeight = false;

        var cheats = root.AddComponent<CheatsModal>();
        cheats.groupsPlace = place;
        // The modal holds templates here, not finished rows; nothing is placed under Groups by
        // this method.
        cheats.groupTemplate = GroupTemplate();
        cheats.buttonTemplate = ButtonTemplate();
        cheats.fpsIndicatorTemplate = IndicatorTemplate();

        var modal = root.AddComponent<CanvasModal>();
        modal.unique = true;
        // Must use the group on this root, since that is the one left at zero alpha above.
        modal.appearer = new FadeAppearer { canvasGroup = group, appearDuration = 0.15f, disappearDuration = 0.15f };
        return modal;
    }

    private static RectTransform GroupTemplate()
    {
        var row = SceneObject.CreateTemplate("Group", new RectTransform());
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 8f;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = true;
        var size = row.AddComponent<LayoutElement>();
        size.PreferredHeight = 56f;
        // Zero flexible height keeps a row at its preferred 56 units when the column has room to
        // spare.
        size.FlexibleHeight = 0f;
        return (RectTransform)row.Transform;
    }

    private static Button ButtonTemplate()
    {
        var obj = SceneObject.CreateTemplate("Cheat", new RectTransform());
        var rect = (RectTransform)obj.Transform;
        var image = UiBuilder.Image(rect, ButtonColor, raycastTarget: true);
        image.Sprite = SpriteSheet.Default.Get("panel");
        image.Type = ImageType.Sliced;
        // Four buttons with their gaps take 4 × 88 + 3 × 8 = 376 units, which fits the 388 of a
        // row; a fifth would not.
        obj.AddComponent<LayoutElement>().PreferredWidth = 88f;
        UiBuilder.Label(UiBuilder.Fill("Caption", rect), string.Empty, 26f, Color.White);
        var button = obj.AddComponent<Button>();
        // The button tints or swaps this image for its states, so it must be the background made
        // above.
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>The frame-rate label the "FPS" switch puts at the top left of the head-up display.</summary>
    private static SceneObject IndicatorTemplate()
    {
        var obj = SceneObject.CreateTemplate("Cheats Frame Rate", new RectTransform());
        ((RectTransform)obj.Transform).SetPlacement(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(24f, -96f), new Vector2(260f, 56f));
        // Left empty here and passed to FPSIndicator, which needs this reference to have a label
        // to write to.
        var label = UiBuilder.Label((RectTransform)obj.Transform, string.Empty, 20f, Color.White, Alignment.MiddleLeft);
        obj.AddComponent<FPSIndicator>().label = label;
        return obj;
    }
}
