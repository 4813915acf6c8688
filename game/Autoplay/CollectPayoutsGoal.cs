using Engine.Scenes;
using Game.Customers;
using Game.World;

namespace Game.Autoplay;

/// <summary>
/// Collects the coins customers left at a heap's tray (the stacks of a heap with a customers' queue): walks onto the
/// nearest tray with coins, where the vacuum takes the whole stack at once, before it goes after single pieces.
/// </summary>
public sealed class CollectPayoutsGoal : AutoplayGoal
{
    public const float AvoidSeconds = 8f;

    /// <summary>Game seconds on the way to one tray after which it is left aside (it may lie out of reach).</summary>
    public const float PursuitLimit = 10f;

    private static readonly Func<Transform, bool> Gone = static place => place.IsDestroyed;
    // whether a place pieces lie under is a payout tray, found once per place
    private readonly Dictionary<Transform, bool> trays = new(ReferenceEqualityComparer.Instance);
    private readonly AutoplayAvoidance<Transform> avoided = new();
    private Transform? aim;
    public const string IdCoins = "Coins";

    private double coins;
    private AutoplayPursuit pursuit;

    public override object? Target => aim;

    public override bool IsWanted(AutoplayWorld world) => Next(world) != null;

    public override AutoplayStep Step(AutoplayWorld world)
    {
        aim = Next(world);
        if (pursuit.IsOverdue(aim, world.Now, PursuitLimit))
        {
            Avoid(world);
            aim = Next(world);
        }
        // to the tray's piece nearest the player, so that pieces that rolled off the tray are swept up too
        return aim is null ? AutoplayStep.Done : AutoplayStep.WalkTo(NearestOn(world, aim), 0.3f);
    }

    public override string Describe(AutoplayWorld world) =>
        aim is null ? "collecting what customers paid" : $"collecting {CoinsText(coins)} customers left at the tray of {HeapName(aim)}";

    /// <summary>An amount of coins in words: "1 coin", "5 coins" (rounded to whole coins, at least one).</summary>
    public static string CoinsText(double amount)
    {
        var whole = Math.Max(1L, (long)Math.Round(amount));
        return whole == 1 ? "1 coin" : $"{whole} coins";
    }

    public override void Avoid(AutoplayWorld world)
    {
        if (aim is null) return;
        avoided.Avoid(aim, world.Now, AvoidSeconds);
        aim = null;
    }

    /// <summary>The nearest tray with pieces on it (and their number).</summary>
    private Transform? Next(AutoplayWorld world)
    {
        avoided.Prune(Gone);
        var pickups = world.Pickups;
        var position = world.PlayerPosition;
        Transform? best = null;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < pickups.Count; i++)
        {
            if (pickups[i].Transform.Parent is not { } place || avoided.IsAvoided(place, world.Now) || !IsTray(place)) continue;
            var distance = AutoplayWorld.GroundDistanceSquared(position, place.Position);
            if (distance >= bestDistance) continue;
            best = place;
            bestDistance = distance;
        }
        coins = 0;
        if (best != null)
            for (var i = 0; i < pickups.Count; i++)
                if (ReferenceEquals(pickups[i].Transform.Parent, best)) coins += pickups[i].GetAmount(IdCoins);
        return best;
    }

    private static System.Numerics.Vector3 NearestOn(AutoplayWorld world, Transform tray)
    {
        var pickups = world.Pickups;
        var position = world.PlayerPosition;
        var best = tray.Position;
        var bestDistance = float.PositiveInfinity;
        for (var i = 0; i < pickups.Count; i++)
        {
            if (!ReferenceEquals(pickups[i].Transform.Parent, tray)) continue;
            var at = pickups[i].Transform.Position;
            var distance = AutoplayWorld.GroundDistanceSquared(position, at);
            if (distance >= bestDistance) continue;
            best = at;
            bestDistance = distance;
        }
        return best;
    }

    private bool IsTray(Transform place)
    {
        if (trays.TryGetValue(place, out var known)) return known;
        if (trays.Count > 256) trays.Clear();
        var spawner = place.SceneObject.GetComponentInParent<ResourcesSpawner>(includeInactive: true);
        var tray = spawner?.Entity is { } heap && heap.TryGetBehaviour<Queue>(out _) && IsStackOf(spawner, place);
        trays[place] = tray;
        return tray;
    }

    private static bool IsStackOf(ResourcesSpawner spawner, Transform place)
    {
        var places = spawner.spawnPlaces;
        for (var i = 0; i < places.Length; i++)
            if (places[i] is ResourcesSpawner.SpawnStack stack && ReferenceEquals(stack.place, place)) return true;
        return false;
    }

    private static string HeapName(Transform place) =>
        place.SceneObject.GetComponentInParent<ResourcesSpawner>(includeInactive: true)?.Name ?? place.Name;
}
