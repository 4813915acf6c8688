using System.Numerics;
using Content.Building;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Game.Hud;
using Game.Presentation;
using Game.World;

namespace Content.Hud;

/// <summary>
/// What flies into the head-up display's counters. Coins and experience the player swallows in the world fly from the
/// player into the coins' icon and the level bar, which bump and light up as they land (<see cref="UISwarmsSpawner"/>).
/// Coins that arrive otherwise (a quest's reward) burst out just below the screen's middle and fly into the icon, which
/// swells as they land: only after something was carried.
/// </summary>
public static class HudEffects
{
    public static readonly Color LevelFlash = new(1f, 0.97f, 0.8f);

    /// <summary>Adds the swarms, after the coins counter and the level bar are built.</summary>
    public static UISwarmsSpawner? AddSwarms(SceneObject root, RectTransform parent)
    {
        if (parent.Find("Coins/Icon") is not RectTransform coinIcon || parent.Find("Level/Bar") is not RectTransform bar) return null;
        var layer = UiBuilder.Fill("Swarms", parent);
        var swarms = layer.SceneObject.AddComponent<UISwarmsSpawner>();
        swarms.iconTemplate = SwarmIcon();
        swarms.poolSize = 40;
        swarms.maxIconsPerSwarm = 5;
        var fill = root.GetComponent<PlayerLevelIndicator>()?.progress?.FillRect?.SceneObject.GetComponent<Image>();
        swarms.targets =
        [
            new UISwarmsSpawner.Target { statId = CoinsCounter.IdCoins, destination = coinIcon },
            new UISwarmsSpawner.Target { statId = PlayerLevel.IdExperience, destination = bar, flash = fill, flashColor = LevelFlash },
        ];
        return swarms;
    }

    public static void AddCoins(SceneObject root, RectTransform parent, UISwarmsSpawner? swarms = null)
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
        cue.swarms = swarms;
    }

    private static RectTransform SwarmIcon()
    {
        var template = SceneObject.CreateTemplate("Swarm Icon", new RectTransform());
        var rect = (RectTransform)template.Transform;
        rect.SetPlacement(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(38f, 38f));
        UiBuilder.Image(rect, Color.White).RaycastTarget = false;
        return rect;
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
