using System.Numerics;
using Content.Building;
using Content.Settings;
using Core.UI;
using Engine.Input;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Game.Analytics.Trackers;
using Game.Hud;
using Game.Scenes;
using Game.Settings;

namespace Content.Hud;

/// <summary>
/// The upgrades button at the right edge of the screen (U is its key): a round dark button with the green upgrade
/// arrow that opens the player's upgrades window, and a red badge at its corner that counts the upgrades the player
/// can pay for now. On a canvas of its own above the head-up display, which lets every touch through.
/// </summary>
public static class UpgradesButton
{
    public const string Name = "Upgrades Controls";
    public const string ButtonName = "Upgrades Button";

    public static readonly Color BadgeColor = new(0.93f, 0.27f, 0.22f);

    public static void AddTo(UIScope scope) => scope.subObjectTemplates.Add(Build());

    public static SceneObject Build()
    {
        var root = SceneObject.CreateTemplate(Name, new RectTransform());
        PauseWindows.ScreenCanvas(root, PauseWindows.ControlsOrder);
        root.AddComponent<ClickSound>();
        var rect = (RectTransform)root.Transform;

        var buttonRect = UiBuilder.Rect(ButtonName, rect, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(-24f, 60f), new Vector2(96f, 96f), pivot: new Vector2(1f, 0.5f));
        var image = UiBuilder.Image(buttonRect, HudWindow.PanelBackground, raycastTarget: true);
        PauseWindows.Round(image);
        var icon = UiBuilder.Image(UiBuilder.Rect("Icon", buttonRect, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -38f), new Vector2(56f, 56f)), Color.White);
        icon.Sprite = SpriteSheet.Default.Get("upgrades");
        var caption = UiBuilder.Rect("Caption", buttonRect, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(96f, 24f));
        // a short caption of its own: the window's title is too long for the button in some languages
        UiBuilder.Text(caption, "Upgrades_Button", 18f, HudWindow.SubText);
        var button = buttonRect.SceneObject.AddComponent<ButtonPlus>();
        button.TargetGraphic = image;
        buttonRect.SceneObject.AddComponent<ButtonFX>();
        buttonRect.SceneObject.AddComponent<PlayableCharacterUpgradesButton>().key = Key.U;
        buttonRect.SceneObject.AddComponent<AnalyticalButton>().id = "upgrades";

        var badgeRect = UiBuilder.Rect("Badge", buttonRect, Vector2.One, Vector2.One, new Vector2(-6f, -6f), new Vector2(38f, 38f));
        UiBuilder.Image(badgeRect, BadgeColor).Sprite = SpriteSheet.Default.Get("circle");
        var count = UiBuilder.Label(UiBuilder.Fill("Count", badgeRect), string.Empty, 22f, Color.White);
        var badge = buttonRect.SceneObject.AddComponent<Badge>();
        badge.body = badgeRect;
        badge.label = count;
        buttonRect.SceneObject.AddComponent<PlayableCharacterUpgradesBadge>();
        return root;
    }
}
