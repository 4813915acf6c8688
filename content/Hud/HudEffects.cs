using System.Numerics;
using Content.Building;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Game.Hud;
using Game.Presentation;

namespace Content.Hud;

/// <summary>
/// Coins that burst out around the player (just below the screen's middle) each time the coins counter rises and fly
/// into its icon, which swells as they land: only after something was carried, so picked-up and paid coins fly.
/// </summary>
public static class HudEffects
{
    public static void AddCoins(SceneObject root, RectTransform parent)
    {
        if (root.GetComponent<CoinsCounter>() is not { } counter || parent.Find("Coins/Icon") is not RectTransform icon) return;
        var pulse = icon.SceneObject.AddComponent<ButtonClickListener>();
        pulse.scaleAmount = 1.3f;
        pulse.duration = 0.08f;

        var layer = UiBuilder.Fill("Flying Coins", parent);
        var origin = UiBuilder.Rect("Coins Origin", layer, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, -40f), new Vector2(10f, 10f));
        var spawner = origin.SceneObject.AddComponent<CoinSpawner>();
        spawner.coinTemplate = CoinTemplate();
        spawner.destination = icon;
        spawner.pulse = pulse;
        spawner.numberOfObjects = 8;
        spawner.spawnAreaWidth = 160f;
        spawner.spawnAreaHeight = 90f;
        spawner.collection = root.AddComponent<CoinCollection>();

        var cue = root.AddComponent<BurstOnRise>();
        cue.coins = counter;
        cue.coinBursts = [spawner];
    }

    private static RectTransform CoinTemplate()
    {
        var template = SceneObject.CreateTemplate("Flying Coin", new RectTransform());
        var rect = (RectTransform)template.Transform;
        rect.SetPlacement(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(40f, 40f));
        UiBuilder.Image(rect, Color.White).Sprite = SpriteSheet.Default.Get("coins");
        var fly = template.AddComponent<CoinFly>();
        fly.easeDuration = new Vector2(0.12f, 0.25f);
        fly.transformDuration = new Vector2(0.45f, 0.8f);
        fly.delayBeforeDisappear = 0.05f;
        return rect;
    }
}
