/*
 * Builds the layer for world messages and the five indicator templates its WorldMessagesUI
 * component holds. Add is the way in: it makes the layer, then fills each template field from
 * DamageProgress, CargoFull or Intent. Those three start from Root, which gives a template its
 * centred rect and its WorldPivot offset, then add graphics and hand references to them to an
 * indicator component. Nothing here runs per frame, so the fill amounts and empty labels set here
 * are only starting states.
 */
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
/// The indicators the world messages show over the world's objects: a small health bar over a piece the vacuum works
/// on with what it gives below it (rising and fading as it is swallowed), a red one for a cockroach, the cargo-full
/// notice over the player, and the window intents' ring with their title and a button.
/// </summary>
public static class WorldMessagesTemplates
{
    /// <summary>
    /// Shared by the damage bars' plate and the intents' round back, so a change shows on both.
    /// </summary>
    public static readonly Color BarBack = new(0.08f, 0.11f, 0.16f, 0.75f);
    public static readonly Color Health = new(0.98f, 0.98f, 0.98f);
    public static readonly Color Damage = new(1f, 0.72f, 0.2f);
    public static readonly Color CockroachDamage = new(0.95f, 0.3f, 0.25f);
    /// <summary>
    /// Tints both the progress ring and the check button inside it.
    /// </summary>
    public static readonly Color Ring = new(0.45f, 0.85f, 0.5f);

    /// <summary>
    /// Call it once per layer: each call builds another layer under the parent and a fresh set of
    /// templates. The templates are not placed under the layer.
    /// </summary>
    public static WorldMessagesUI Add(RectTransform parent)
    {
        var layer = UiBuilder.Fill("World Messages", parent);
        var ui = layer.SceneObject.AddComponent<WorldMessagesUI>();
        ui.damageProgressTemplate = DamageProgress("Damage Progress", Damage);
        ui.damageProgressCockroachTemplate = DamageProgress("Damage Progress Cockroach", CockroachDamage);
        ui.cargoFullTemplate = CargoFull();
        ui.intentShowUpgradesTemplate = Intent<IntentShowUpgradesIndicator>("Intent Show Upgrades");
        ui.intentShowQuestsThreadTemplate = Intent<IntentShowQuestsThreadIndicator>("Intent Show Quests Thread");
        return ui;
    }

    /// <summary>
    /// Returns the rect beside the object so callers can parent graphics to it without casting the
    /// transform again. The size is in interface units, while the offset goes to the WorldPivot.
    /// </summary>
    private static (SceneObject Root, RectTransform Rect) Root(string name, Vector2 size, Vector3 offset)
    {
        var root = SceneObject.CreateTemplate(name, new RectTransform());
        var rect = (RectTransform)root.Transform;
        rect.SetPlacement(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        var pivot = root.AddComponent<WorldPivot>();
        pivot.localOffset = offset;
        return (root, rect);
    }

    private static SceneObject DamageProgress(string name, Color damage)
    {
        var (root, rect) = Root(name, new Vector2(56f, 10f), new Vector3(0f, 0.75f, 0f));
        var back = UiBuilder.Image(rect, BarBack);
        back.Sprite = SpriteSheet.Default.Get("panel");
        back.Type = ImageType.Sliced;
        // Anchored to all four corners, so the negative size is an inset of 2 on each side: the 56
        // by 10 plate leaves 52 by 6 for the bars.
        var inner = UiBuilder.Rect("Inner", rect, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-4f, -4f));
        var unfill = Bar(inner, "Health", Health, origin: 0);
        var fill = Bar(inner, "Damage", damage, origin: 1);
        // Anchored to the plate's bottom edge with its pivot at its own top, so the amounts hang 4
        // below the bar whatever the label's height.
        var amounts = UiBuilder.Rect("Amounts", rect, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, -4f), new Vector2(80f, 40f), pivot: new Vector2(0.5f, 1f));
        var label = UiBuilder.Label(amounts, string.Empty, 16f, Color.White);
        var indicator = root.AddComponent<DamageProgressIndicator>();
        // The damage bar starts empty and the health bar full, so these two references must not be
        // swapped.
        indicator.fill = fill;
        indicator.unfill = unfill;
        // pieces swallowed at once show nothing: only those the vacuum works on for a while
        indicator.showDelay = 0.3f;
        indicator.animationDuration = 0.18f;
        // The label that moves is also the one that shows the amounts below. A rise of 36 takes
        // its top from 4 below the plate to 22 above it, clear of the 10 high bar.
        indicator.moveOnFinish = label;
        indicator.moveOnFinishDeltaY = 36f;
        indicator.moveOnFinishDuration = 0.45f;
        var collectable = root.AddComponent<DamageCollectableIndicator>();
        collectable.valueLabel = label;
        // Keeps the cargo space entry out of the amounts shown.
        collectable.ignoreIds = [Cargo.IdSpace];
        return root;
    }

    /// <summary>
    /// The origin also picks the starting amount: 0 starts full, anything else empty. Filling from
    /// opposite ends lets two bars share one area: at 0.7 health and 0.3 damage they would meet
    /// without overlapping.
    /// </summary>
    private static Image Bar(RectTransform parent, string name, Color color, int origin)
    {
        var image = UiBuilder.Image(UiBuilder.Fill(name, parent), color);
        image.Sprite = SpriteSheet.Default.Get("white");
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillOrigin = origin;
        image.FillAmount = origin == 0 ? 1f : 0f;
        return image;
    }

    private static SceneObject CargoFull()
    {
        var (root, rect) = Root("Cargo Full", new Vector2(220f, 48f), new Vector3(0f, 3.1f, 0f));
        var plate = UiBuilder.Image(rect, HudWindow.Alarm);
        plate.Sprite = SpriteSheet.Default.Get("panel");
        plate.Type = ImageType.Sliced;
        var text = UiBuilder.Label(UiBuilder.Fill("Text", rect), string.Empty, 24f, Color.White);
        var binding = text.SceneObject.AddComponent<LocalizedTextBinding>();
        binding.StringReference = new LocalizedString(StringDatabase.DefaultTableName, "CargoFull");
        // The binding supplies the text from the CargoFull key, which is why the label is created
        // empty.
        binding.Target = text;
        root.AddComponent<CargoFullIndicator>();
        return root;
    }

    /// <summary>
    /// Both intents share this look and differ only in the component type; the constraint gives
    /// access to the three fields assigned at the end.
    /// </summary>
    private static SceneObject Intent<T>(string name) where T : IntentIndicator, new()
    {
        var (root, rect) = Root(name, new Vector2(96f, 96f), new Vector3(0f, 2.2f, 0f));
        var back = UiBuilder.Image(rect, BarBack);
        back.Sprite = SpriteSheet.Default.Get("circle");
        var ring = UiBuilder.Image(UiBuilder.Fill("Ring", rect), Ring);
        ring.Sprite = SpriteSheet.Default.Get("ring");
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0f;
        var button = UiBuilder.Rect("Accept", rect, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(60f, 60f));
        // The one graphic in this template that asks for raycasts, so touches are taken by the 60
        // by 60 centre and not by the 96 wide ring.
        var buttonImage = UiBuilder.Image(button, Ring, raycastTarget: true);
        buttonImage.Sprite = SpriteSheet.Default.Get("check");
        var accept = button.SceneObject.AddComponent<Button>();
        var titleRect = UiBuilder.Rect("Title", rect, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, -4f), new Vector2(200f, 32f), pivot: new Vector2(0.5f, 1f));
        var title = UiBuilder.Label(titleRect, string.Empty, 22f, Color.White);
        var binding = title.SceneObject.AddComponent<LocalizedTextBinding>();
        binding.StringReference = new LocalizedString(StringDatabase.DefaultTableName, string.Empty);
        binding.Target = title;
        var indicator = root.AddComponent<T>();
        indicator.acceptButton = accept;
        indicator.progressFill = ring;
        // Takes the binding, not the label, so the title can be changed by its string reference
        // and stay localized.
        indicator.title = binding;
        return root;
    }
}
