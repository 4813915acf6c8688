/*
 * Leads the player from the first payout to its pickup. StartAsync subscribes to the spawned-count
 * event of each heap spawner under the customers manager and waits until a listener stores a live
 * payout place. It then holds the hint window, camera focus and slowed time together until the
 * window goes, and keeps an arrow on the place while coins lie there. The subscriptions outlast
 * that method and end in Cleanup.
 */
using System.Runtime.CompilerServices;
using Core.Device;
using Core.Modals;
using Core.Mutables;
using Engine.Injection;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tasks;
using Game.Characters;
using Game.Entities;
using Game.World;

namespace Game.Tutorial;

/// <summary>
/// Shows what customers give: when coins first appear at a heap's payout stack the game slows down, the view swings to
/// the coins with a hint window, and then the arrow leads the player to pick them up.
/// </summary>
[Serializable]
public sealed class WhatCustomerGives : ScenarioBase
{
    public const string IdCoins = "Coins";

    public Modal? hintModalTemplate;
    public string pathCustomersManager = string.Empty;
    public float timeScale = 0.25f;

    [Inject] public SceneEntity? sceneEntity;
    [Inject] public PlayableCharacter? player;

    /// <summary>
    /// Keeps the exact delegate added to each spawner, because every lambda captures its own
    /// spawner and RemoveListener needs that same instance.
    /// </summary>
    [NonSerialized] private readonly List<(ResourcesSpawner Spawner, Action<int> Listener)> resourcesSpawnerListeners = [];

    protected override void Prepare() { }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    protected override async ValueTask StartAsync(CancellationToken ct)
    {
        if (sceneEntity is null || !sceneEntity.TryGetEntity(pathCustomersManager, out var customers))
            throw Fail("Cannot find customers manager at " + pathCustomersManager);
        var coinsPlace = new Mutable<Transform?>();
        foreach (var heap in customers.GetBehavioursInDescending<GarbageSpawner>())
        {
            if (!heap.TryGetComponent<ResourcesSpawner>(out var spawner)) continue;
            Action<int> listener = _ =>
            {
                // The reported count is ignored and coins are looked up by id, so a change that
                // leaves no coins on this heap does not set the place.
                if (spawner.GetInstancesCount(IdCoins) > 0) coinsPlace.Value = spawner.GetPlacement(IdCoins).Place;
            };
            spawner.OnSpawnedObjectsCountChanged.AddListener(listener);
            resourcesSpawnerListeners.Add((spawner, listener));
        }
        while (coinsPlace.Value is not { IsDestroyed: false }) await coinsPlace.WaitForChange(ct);
        // Fixed here because the listeners stay attached: coins at another heap may change
        // coinsPlace while the hint is showing.
        var place = coinsPlace.Value;

        var modals = Modals!;
        if (hintModalTemplate is null) throw Fail("no hint window");
        var hint = modals.Show(hintModalTemplate);
        var focus = InstantiateDisposable<CameraFocusHint>(null).WithTarget(place);
        var slow = new TemporalTimeScale(timeScale);
        try { await WaitGoneAsync(hint, ct); }
        finally
        {
            // Reached on cancellation as well, so the slowdown does not outlast the hint.
            slow.Dispose();
            focus.Dispose();
            hint.Dispose();
        }

        while (modals.Stack.Count >= 2) await FrameTasks.NextFrame(ct);
        var arrow = Arrow(player!.Transform, place, "Arrow_TakeMoney_Hint");
        try
        {
            while (HasCoins(place)) await FrameTasks.NextFixedStep(ct);
        }
        finally { arrow.Dispose(); }
    }

    private static bool HasCoins(Transform place)
    {
        // A destroyed place counts as empty, which ends the arrow's loop.
        if (place.IsDestroyed) return false;
        for (var i = 0; i < place.ChildCount; i++)
            if (place.GetChild(i).SceneObject.TryGetComponent<Collectable>(out var coin) && !coin.IsDestroyed) return true;
        return false;
    }

    protected override void Cleanup()
    {
        foreach (var (spawner, listener) in resourcesSpawnerListeners)
            if (!spawner.IsDestroyed) spawner.OnSpawnedObjectsCountChanged.RemoveListener(listener);
        resourcesSpawnerListeners.Clear();
    }
}
