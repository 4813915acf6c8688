/*
 * Builds the quest UI in code as templates: the giver's window, the reward window, the quest row,
 * the head-up panel and the world marker. BuildThreadWindow makes one reward window and shares it
 * between its own panel and its row template, while Register hands the template store a factory,
 * so that nothing is built until the store calls it. The row and the head-up panel are both
 * QuestPanel components over the parts laid out by Contents and Guide. Their look per quest state
 * is data, a Design naming the colour, opacity, height and visible elements, which QuestPanel
 * receives here.
 */
using System.Numerics;
using Content.Building;
using Content.Settings;
using Core.Modals;
using Core.UI;
using Engine.Localization;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Templates;
using Engine.UI;
using Game.Quests.Assistance;
using Game.Quests.UI;

namespace Content.Hud;

/// <summary>
/// The quest windows and panels. The quest giver's window lists the thread's quests as rows (the stat's icon, the
/// description, a progress bar, the reward and a take or claim button) under the thread's title, with the thread's
/// own reward at the bottom; the reward window shows what a claim pays and pays it as it closes. The head-up list's
/// panel is a compact row of icon, description and progress. Rounded dark panels like the pause windows, gold for
/// rewards, green for what is done.
/// </summary>
public static class QuestWindows
{
    public const string ThreadWindowName = "Quests Thread";
    public const string RewardWindowName = "Quest Reward";

    /// <summary>
    /// White at low alpha, so a row lightens whatever panel lies behind it instead of bringing a
    /// colour of its own.
    /// </summary>
    public static readonly Color Row = new(1f, 1f, 1f, 0.08f);
    /// <summary>
    /// The green of Progress at 35% alpha; change the two together to keep "done" one hue.
    /// </summary>
    public static readonly Color RowDone = new(0.42f, 0.82f, 0.45f, 0.35f);
    /// <summary>
    /// The background of archived rows. Rows still waiting for their turn keep Row and are dimmed
    /// by their group's opacity instead.
    /// </summary>
    public static readonly Color RowLocked = new(1f, 1f, 1f, 0.04f);
    public static readonly Color Take = new(0.27f, 0.45f, 0.7f);
    public static readonly Color Claim = new(0.98f, 0.72f, 0.2f);
    public static readonly Color Gold = new(1f, 0.84f, 0.35f);
    public static readonly Color Progress = new(0.42f, 0.82f, 0.45f);
    /// <summary>
    /// The same values as HudWindow.PanelBackground, so the quest list matches the other head-up
    /// panels; it also fills the middle of the world marker.
    /// </summary>
    public static readonly Color HudPanel = new(0.08f, 0.11f, 0.16f, 0.62f);
    public static readonly Color HudPanelDone = new(0.16f, 0.42f, 0.2f, 0.8f);

    /// <summary>The variables a quest description may use ("0" remaining … "9").</summary>
    public static readonly string[] DescriptionVariables = ["0", "1", "2", "3", "4", "6", "7", "8", "9"];

    /// <summary>Registers the quest giver's window where the modal stack looks it up by its component's type.</summary>
    public static void Register(TemplateStore templates) =>
        templates.Register(typeof(QuestsThreadModal).FullName!.Replace('.', '/'), () => BuildThreadWindow().SceneObject);

    /// <summary>
    /// Assembles the window on the root that PauseWindows.Window returns, then wires the finished
    /// parts into QuestsThreadPanel. Each call makes a new template with a reward window of its
    /// own.
    /// </summary>
    public static CanvasModal BuildThreadWindow()
    {
        // Built first because both the row template and the thread panel below need it; they share
        // this one instance.
        var reward = BuildRewardWindow();
        var (root, panel) = PauseWindows.Window(ThreadWindowName, new Vector2(760f, 640f), string.Empty);
        // Looked up by name: if PauseWindows.Window stops making a direct child called "Title",
        // this line throws.
        var title = panel.Transform.Find("Title")!.SceneObject;
        var titleBinding = title.AddComponent<LocalizedTextBinding>();

        var description = UiBuilder.Rect("Description", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -98f), new Vector2(680f, 30f));
        var descriptionBinding = Localized(description, 22f, PauseWindows.Caption, Alignment.MiddleCenter);

        // Hung by its top edge 126 below the panel's top and 420 high, so it ends at 546 and
        // leaves the rest of the 640 to the thread's reward row.
        var list = UiBuilder.Rect("Quests", panel, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -126f), new Vector2(700f, 420f), pivot: new Vector2(0.5f, 1f));
        // Five rows fit: 5 * 78 + 4 * 6 = 414 of the list's 420. A sixth would need 498 and run
        // past the list's lower edge, as nothing here scrolls or clips.
        var layout = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6f;
        // The group sets each row's height from its LayoutElement, so PreferredHeight decides it,
        // not the size in the row's own placement.
        layout.ChildControlHeight = true;
        layout.ChildControlWidth = true;
        // Without this a short list would stretch its rows to fill the 420.
        layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = Alignment.UpperCenter;

        // the thread's own reward, claimed once every quest is archived
        var rewardRow = UiBuilder.Rect("Thread Reward", panel, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 52f), new Vector2(700f, 64f));
        PauseWindows.Round(UiBuilder.Image(rewardRow, Row));
        UiBuilder.Text(UiBuilder.Rect("Caption", rewardRow, Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(20f, 0f), new Vector2(-20f, 0f)), "AllDone", 24f, PauseWindows.Caption, Alignment.MiddleLeft);
        var rewardLabel = UiBuilder.Label(UiBuilder.Rect("Reward", rewardRow, new Vector2(0.3f, 0f), new Vector2(0.7f, 1f), Vector2.Zero, Vector2.Zero), string.Empty, 28f, Gold);
        // The position given here does not last: the SetPlacement that follows puts the button's
        // middle at 265.
        var claim = PauseWindows.TextButton(rewardRow, "Claim", new Vector2(260f, 0f), Claim, width: 150f);
        ((RectTransform)claim.Transform).SetPlacement(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(265f, 0f), new Vector2(150f, 52f));
        // Takes the same rectangle as the claim button, since only one of the two belongs to a
        // given state. Its right edge is at 265 + 75 = 340, 10 inside the row's half width of 350.
        var claimed = UiBuilder.Text(UiBuilder.Rect("Claimed", rewardRow, new Vector2(0.5f), new Vector2(0.5f), new Vector2(265f, 0f), new Vector2(150f, 52f)), "Claimed", 24f, Progress);

        // The next statement pins the button by its own top right corner, 18 in from the panel's
        // corner on both axes.
        var close = PauseWindows.TextButton(panel, "Close", Vector2.Zero, PauseWindows.Neutral, width: 120f);
        ((RectTransform)close.Transform).SetPlacement(Vector2.One, Vector2.One, Vector2.One, new Vector2(-18f, -18f), new Vector2(120f, 48f));

        var threadPanel = root.AddComponent<QuestsThreadPanel>();
        threadPanel.titleLabel = titleBinding;
        threadPanel.descriptionLabel = descriptionBinding;
        threadPanel.questTemplate = BuildQuestRow(reward);
        threadPanel.questsPlace = list;
        threadPanel.rewardUI = rewardRow.SceneObject;
        threadPanel.rewardLabel = rewardLabel;
        threadPanel.archiveButton = claim;
        threadPanel.rewardModalTemplate = reward;
        // Only activeElements is set, on the state objects the component already holds; QuestPanel
        // below gets whole Design values instead.
        threadPanel.completed.activeElements = [claim.SceneObject];
        threadPanel.archived.activeElements = [claimed.SceneObject];
        // Both start hidden, so the template favours neither state before the thread panel applies
        // one.
        claim.SceneObject.SetActive(false);
        claimed.SceneObject.SetActive(false);

        // Register derives the lookup path from this component's full type name, so renaming or
        // moving the type changes the path.
        var window = root.AddComponent<QuestsThreadModal>();
        window.closeButton = close;
        // one window per giver (the opener raises an open one): a window shown again would be injected again
        root.GetComponent<CanvasModal>()!.unique = false;
        // The CanvasModal was put on the root by PauseWindows.Window; this method only adjusts it.
        return root.GetComponent<CanvasModal>()!;
    }

    /// <summary>The reward window: what the claim pays, and the button that takes it (closing the window pays it).</summary>
    public static CanvasModal BuildRewardWindow()
    {
        var (root, panel) = PauseWindows.Window(RewardWindowName, new Vector2(440f, 320f), "QuestReward");
        var reward = UiBuilder.Rect("Reward", panel, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 20f), new Vector2(400f, 70f));
        var label = UiBuilder.Label(reward, string.Empty, 44f, Gold);
        var claim = PauseWindows.TextButton(panel, "Claim", new Vector2(0f, -95f), Claim, width: 240f);
        // The window only hands over the label and the button; filling in the amount and paying it
        // are QuestRewardModal's work.
        var modal = root.AddComponent<QuestRewardModal>();
        modal.wealthIndicator = label;
        modal.claimButton = claim;
        // each claim its own window, paying its own reward
        root.GetComponent<CanvasModal>()!.unique = false;
        return root.GetComponent<CanvasModal>()!;
    }

    /// <summary>A quest in the giver's window; vacant ones offer Take, completed ones Claim, later ones show as locked.</summary>
    public static QuestPanel BuildQuestRow(Modal rewardWindow)
    {
        var root = SceneObject.CreateTemplate("Quest", new RectTransform());
        var rect = (RectTransform)root.Transform;
        rect.SetPlacement(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, new Vector2(700f, 78f));
        var background = UiBuilder.Image(rect, Row);
        PauseWindows.Round(background);
        var group = root.AddComponent<AlphaGroup>();
        var element = root.AddComponent<LayoutElement>();
        // Must agree with the height in each Design below, also 78, or the row would have two
        // competing heights.
        element.PreferredHeight = 78f;

        var (icon, description, bar, percent) = Contents(rect, descriptionWidth: 330f, barWidth: 330f, fontSize: 24f);
        var rewardLabel = UiBuilder.Label(UiBuilder.Rect("Reward", rect, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-240f, 0f), new Vector2(150f, 40f)), string.Empty, 24f, Gold);
        // The reward text has a component of its own; QuestPanel is never given this label.
        root.AddComponent<QuestRewardPanel>().wealthIndicator = rewardLabel;

        // Take, claim, tick, "Later" and the guide switch are all centred 80 from the right edge.
        // They can share the place because each Design below lists exactly one of them; a state
        // listing two would draw them over each other.
        var take = PauseWindows.TextButton(rect, "Take", Vector2.Zero, Take, width: 130f);
        Place(take, new Vector2(-80f, 0f));
        var claim = PauseWindows.TextButton(rect, "Claim", Vector2.Zero, Claim, width: 130f);
        Place(claim, new Vector2(-80f, 0f));
        var done = UiBuilder.Rect("Done", rect, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(44f, 44f));
        UiBuilder.Image(done, Progress).Sprite = SpriteSheet.Default.Get("check");
        var locked = UiBuilder.Text(UiBuilder.Rect("Locked", rect, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(130f, 40f)), "Later", 22f, PauseWindows.Caption);

        // Added before Guide is called, because the switch keeps a reference to this panel.
        var panel = root.AddComponent<QuestPanel>();
        var guide = Guide(rect, panel, new Vector2(-80f, 0f), 40f, on: false);
        panel.canvasGroup = group;
        panel.background = background;
        panel.layoutElement = element;
        panel.icon = icon;
        panel.description = description;
        panel.progressBar = bar;
        panel.progressLabel = percent;
        panel.activateButton = take;
        panel.archiveButton = claim;
        panel.rewardModalTemplate = rewardWindow;
        // Opacity 110 of 255 dims the whole row to about 43%, and the group takes no input, so a
        // locked quest can be read but not used.
        panel.inactive = Design(Row, 110, interactable: false, 78f, locked.SceneObject);
        panel.vacant = Design(Row, 255, interactable: true, 78f, take.SceneObject);
        // The only state with the percentage and the guide switch, as both matter just while the
        // quest is in progress.
        panel.active = Design(Row, 255, interactable: true, 78f, bar.SceneObject, percent.SceneObject, guide);
        // Keeps the bar beside the claim button but drops the percentage.
        panel.completed = Design(RowDone, 255, interactable: true, 78f, claim.SceneObject, bar.SceneObject);
        panel.archived = Design(RowLocked, 150, interactable: false, 78f, done.SceneObject);
        // Every element named in a Design is switched off, so a fresh row shows none until a state
        // is applied. Add new state elements here too, or they start out visible.
        foreach (var obj in new[] { take.SceneObject, claim.SceneObject, done.SceneObject, locked.SceneObject, bar.SceneObject, percent.SceneObject, guide }) obj.SetActive(false);
        return panel;
    }

    /// <summary>A quest in the head-up list: icon, description and a thin progress bar; green with a tick once completed.</summary>
    public static QuestPanel BuildHudPanel()
    {
        var root = SceneObject.CreateTemplate("Quest", new RectTransform());
        var rect = (RectTransform)root.Transform;
        rect.SetPlacement(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(1f, 1f), Vector2.Zero, new Vector2(330f, 66f));
        var background = UiBuilder.Image(rect, HudPanel);
        PauseWindows.Round(background);
        var element = root.AddComponent<LayoutElement>();
        // The same 66 as in both Designs below; change all of them together.
        element.PreferredHeight = 66f;
        var (icon, description, bar, percent) = Contents(rect, descriptionWidth: 200f, barWidth: 200f, fontSize: 20f);
        // Its middle is 330 - 34 = 296 from the left, close to the percentage's 300. They do not
        // collide, since the active Design lists only the percentage and the completed one only
        // the tick.
        var done = UiBuilder.Rect("Done", rect, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-34f, 0f), new Vector2(38f, 38f));
        UiBuilder.Image(done, Color.White).Sprite = SpriteSheet.Default.Get("check");

        // Only the active and completed looks are set, and no canvas group, buttons or reward
        // window, so QuestPanel has to work with those left unset.
        var panel = root.AddComponent<QuestPanel>();
        // the newest quest taken is guided at once
        var guide = Guide(rect, panel, new Vector2(-18f, -16f), 22f, on: true);
        panel.background = background;
        panel.layoutElement = element;
        panel.icon = icon;
        panel.description = description;
        panel.progressBar = bar;
        panel.progressLabel = percent;
        panel.active = Design(HudPanel, 255, interactable: false, 66f, bar.SceneObject, percent.SceneObject, guide);
        panel.completed = Design(HudPanelDone, 255, interactable: false, 66f, done.SceneObject);
        foreach (var obj in new[] { done.SceneObject, bar.SceneObject, percent.SceneObject, guide }) obj.SetActive(false);
        return panel;
    }

    /// <summary>The icon at the left, the description beside it and the progress bar with its percentage under it.</summary>
    private static (Image Icon, LocalizedTextBinding Description, Slider Bar, TextLabel Percent) Contents(RectTransform rect, float descriptionWidth, float barWidth, float fontSize)
    {
        var iconRect = UiBuilder.Rect("Icon", rect, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(40f, 40f));
        var icon = UiBuilder.Image(iconRect, Color.White);
        // Rectangles are placed by their middle, so half the width is added to keep the left edge
        // at 64, just past the icon, which ends at 54. With a width of 330 the middle is at 229
        // and the text spans 64 to 394.
        var text = UiBuilder.Rect("Description", rect, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(64f + descriptionWidth * 0.5f, 10f), new Vector2(descriptionWidth, 34f));
        var description = Localized(text, fontSize, Color.White, Alignment.MiddleLeft);
        // Adds an empty variable under each listed name, so the panel can fill values in by name;
        // a description using a new name needs it added to DescriptionVariables.
        foreach (var name in DescriptionVariables) description.StringReference.Add(name, new StringVariable());
        var barRect = UiBuilder.Rect("Progress", rect, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(64f + barWidth * 0.5f, -17f), new Vector2(barWidth, 12f));
        var bar = UiBuilder.ProgressBar(barRect, HudWindow.BarBackground, Progress);
        // Starts 4 past the bar's end: with a bar of 330 the middle is at 430, and half of 64 back
        // from it is 398, against the bar's 394.
        var percentRect = UiBuilder.Rect("Percent", rect, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(64f + barWidth + 36f, -16f), new Vector2(64f, 24f));
        var percent = UiBuilder.Label(percentRect, "0%", 16f, HudWindow.SubText);
        return (icon, description, bar, percent);
    }

    /// <summary>
    /// The marker over a quest's target in the world marks: a gold ring with the quest stat's icon and a pointer under
    /// it, hanging over the target, or at the screen's edge pointing the way when the target is off screen.
    /// </summary>
    public static WorldMark BuildMarker()
    {
        var root = SceneObject.CreateTemplate("Quest Mark", new RectTransform());
        var rect = (RectTransform)root.Transform;
        rect.SetPlacement(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(64f, 64f));
        // An empty rectangle centred on the marker. Turning it swings the pointer round the ring
        // at a radius of 42, while the icon, which is not its child, stays upright.
        var pivot = UiBuilder.Rect("Pointer Pivot", rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(64f, 64f));
        var pointer = UiBuilder.Rect("Pointer", pivot, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 42f), new Vector2(26f, 26f));
        var tip = UiBuilder.Image(pointer, Gold);
        tip.Sprite = SpriteSheet.Default.Get("circle");
        pointer.LocalAngle = 45f;
        // Creation order is layering: the face goes over the pointer's inner edge, the ring over
        // the face and the icon on top.
        var face = UiBuilder.Image(UiBuilder.Fill("Face", rect), HudPanel);
        face.Sprite = SpriteSheet.Default.Get("circle");
        var ring = UiBuilder.Image(UiBuilder.Fill("Ring", rect), Gold);
        ring.Sprite = SpriteSheet.Default.Get("ring");
        var icon = UiBuilder.Image(UiBuilder.Rect("Icon", rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(36f, 36f)), Color.White);
        var mark = root.AddComponent<WorldMark>();
        mark.rotatables = [pivot];
        // No sprite is set on the icon here; the mark holds the image so that it can be given the
        // quest's own.
        mark.icon = icon;
        mark.localOffset = new Vector3(0f, 3f, 0f);
        // The pointer sits straight above its pivot, 90 degrees from the horizontal axis, and this
        // offset takes that quarter turn out.
        mark.arrowBodyAngleOffset = -90f;
        return mark;
    }

    /// <summary>The switch asking for guidance to the quest's target: a ring, filled while it is on.</summary>
    private static SceneObject Guide(RectTransform rect, QuestPanel panel, Vector2 fromRight, float size, bool on)
    {
        var box = UiBuilder.Rect("Guide", rect, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), fromRight, new Vector2(size, size));
        // A vertical offset means the corner is wanted: the anchor moves from the middle of the
        // right edge to the top right. The head-up panel's (-18, -16) at size 22 then spans 7 to
        // 29 from the right and 5 to 27 from the top. The giver's row passes a zero Y and stays
        // centred on the edge.
        if (fromRight.Y != 0f) box.SetPlacement(Vector2.One, Vector2.One, new Vector2(0.5f), fromRight, new Vector2(size, size));
        // The ring must take raycasts, because it is the graphic the player presses to flip the
        // toggle.
        var ring = UiBuilder.Image(box, Gold, raycastTarget: true);
        ring.Sprite = SpriteSheet.Default.Get("ring");
        var dot = UiBuilder.Image(UiBuilder.Rect("Dot", box, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(size * 0.5f, size * 0.5f)), Gold);
        dot.Sprite = SpriteSheet.Default.Get("circle");
        var toggle = box.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = ring;
        // The toggle shows the dot only while on; at half the box's size, 20 in a box of 40, it
        // leaves the ring visible around it.
        toggle.Checkmark = dot;
        toggle.IsOn = on;
        box.SceneObject.AddComponent<QuestAssistanceToggle>().questPanel = panel;
        return box.SceneObject;
    }

    /// <summary>
    /// Puts label and binding on the same object. The text stays empty until the binding is given a
    /// string, which is left to the component that receives it.
    /// </summary>
    private static LocalizedTextBinding Localized(RectTransform rect, float fontSize, Color color, Alignment alignment)
    {
        var label = UiBuilder.Label(rect, string.Empty, fontSize, color, alignment);
        var binding = rect.SceneObject.AddComponent<LocalizedTextBinding>();
        binding.Target = label;
        return binding;
    }

    /// <summary>
    /// Measures from the middle of the parent's right edge to the button's middle, so a negative X
    /// moves inward: at -80 a 130 wide button ends 15 short of the edge.
    /// </summary>
    private static void Place(Button button, Vector2 fromRight) =>
        ((RectTransform)button.Transform).SetPlacement(new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f), fromRight, new Vector2(130f, 50f));

    /// <summary>
    /// Packs one state's look. Opacity runs from 0 to 255, not 0 to 1, and elements are the objects
    /// to show in that state; whatever another state shows has to be left out.
    /// </summary>
    private static QuestPanel.Design Design(Color background, byte opacity, bool interactable, float height, params SceneObject[] elements) => new()
    {
        backgroundColor = background,
        groupOpacity = opacity,
        interactable = interactable,
        height = height,
        activeElements = elements,
    };
}
