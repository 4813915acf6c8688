using System.Runtime.CompilerServices;
using Core.Device;
using Core.Modals;
using Core.Trade;
using Engine;
using Engine.Injection;
using Engine.Logging;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tasks;
using Engine.UI;
using Game.Characters;
using Game.Entities;
using Game.Intents;
using Game.Quests;
using Game.Quests.UI;
using Game.Upgrades;
using Game.World;

namespace Game.Tutorial;

/// <summary>
/// Drives the first quest of a thread, owning a heap, to its end: the coins at the base are picked up and paid into
/// the heap to buy, the pre-owned heap's customers pay more, the tutorial tops the coins up if they fall short, and
/// then the player is led to the quest board to archive the quest and claim its reward. A quest completed already (the
/// heap bought in a lesson of its own) is only claimed, the customers are not waited for once the base's coins have
/// bought the heap, and a heap owned already is not pointed at for coins it no longer takes.
/// </summary>
[Serializable]
public sealed class HowToArchiveQuest : ScenarioBase
{
    public const string IdOwnedCount = "OwnedCount";
    public const string IdCoins = "Coins";
    public const double Negligible = 1d / 4096d;

    public Modal? hintCoinsAppearModalTemplate;
    public float hintCoinsAppearTimeScale = 0.25f;
    public string pathBase = string.Empty;
    public string pathHeapPreOwned = string.Empty;
    public string pathHeapToOwn = string.Empty;
    public string pathHeapBother = string.Empty;
    public string idQuestThread = string.Empty;

    [Inject] public SceneEntity? sceneEntity;
    [Inject] public PlayableCharacter? player;
    [Inject] public QuestsManager? quests;
    [Inject] public Exchange? exchange;

    [NonSerialized] private (GarbageSpawner Heap, ResourcesSpawner Coins)? heapPreOwned;
    [NonSerialized] private (GarbageSpawner Heap, ProximityIntentUpgradeEntity Intent)? heapBother;

    protected override void Prepare()
    {
        if (sceneEntity != null && sceneEntity.TryGetEntity(pathHeapBother, out var bother)
            && bother.TryGetBehaviour<GarbageSpawner>(out var heap) && bother.TryGetBehaviour<ProximityIntentUpgradeEntity>(out var intent))
        {
            heapBother = (heap, intent);
            intent.SceneObject.SetActive(false);
        }
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder<>))]
    private async ValueTask<bool> CollectCoinsAsync(ResourcesSpawner resourcesSpawner, CancellationToken ct)
    {
        if (resourcesSpawner.GetInstancesCount(IdCoins) <= 0) return false;
        var arrow = Arrow(player!.Transform, resourcesSpawner.GetPlacement(IdCoins).Place, "Arrow_TakeMoney_Hint");
        try
        {
            while (resourcesSpawner.GetInstancesCount(IdCoins) >= 1) await FrameTasks.NextFixedStep(ct);
        }
        finally { arrow.Dispose(); }
        return true;
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder<>))]
    private async ValueTask<bool> DeliverCoinsAsync(ProximityIntentUpgradeEntity proximityUpgrade, GradableEntityBehaviour gradable, CancellationToken ct)
    {
        if (!sceneEntity!.TryGet(IdCoins, out var coins) || coins.Value <= Negligible) return false;
        // an owned heap takes no more coins: its pad is gone
        if (gradable.SelfGrade is not { } grade || !grade.TryGetPriceNext(out _)) return false;
        var level = grade.Level;
        var arrow = Arrow(player!.Transform, proximityUpgrade.Transform, "Arrow_OwnHeap_Hint");
        try
        {
            while (coins.Value > Negligible && grade.Level == level) await FrameTasks.NextFrame(ct);
        }
        finally { arrow.Dispose(); }
        return true;
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    protected override async ValueTask StartAsync(CancellationToken ct)
    {
        var scene = sceneEntity!;
        if (quests is null || !quests.TryGetOrCreate(idQuestThread, out var thread)) throw Fail("Cannot find quest thread " + idQuestThread);
        if (thread.ArchivedQuestsCount >= 1) return;
        if (!scene.TryGetEntity(pathHeapPreOwned, out var preOwned) || !preOwned.TryGetBehaviour<GarbageSpawner>(out var preHeap)
            || !preOwned.TryGetBehaviour<ResourcesSpawner>(out var preCoins))
            throw Fail("Cannot find heap pre-owned at " + pathHeapPreOwned);
        if (!scene.TryGetEntity(pathHeapToOwn, out var toOwn) || !toOwn.TryGetBehaviour<GarbageSpawner>(out _)
            || !toOwn.TryGetBehaviour<ProximityIntentUpgradeEntity>(out var intent) || !toOwn.TryGetBehaviour<GradableEntityBehaviour>(out var gradable))
            throw Fail("Cannot find heap to own at " + pathHeapToOwn);

        Quest? quest = null;
        foreach (var candidate in thread.Quests)
            if (string.Equals(candidate.Stat.Id, IdOwnedCount, StringComparison.OrdinalIgnoreCase)) { quest = candidate; break; }
        if (quest is null) throw Fail("Cannot find quest with id '" + IdOwnedCount + "' at " + idQuestThread);
        // a heap bought before (its own lesson) completed the quest already: only the claiming is left to show
        if (quest.Phase.Value < QuestPhase.Completed)
        {
            heapPreOwned = (preHeap, preCoins);
            preHeap.IsPaused.Value = true;
            foreach (var spawned in preHeap.Instances.ToList()) EngineObject.Destroy(spawned, Time.FixedDeltaTime);
            while (quest.Phase.Value < QuestPhase.Active) await FrameTasks.NextFrame(ct);
            if (quest.Phase.Value >= QuestPhase.Completed) preHeap.IsPaused.Value = false;
        }
        if (!scene.TryGetEntity(idQuestThread, out var board)) throw Fail("Cannot find quest entity at " + idQuestThread);
        if (quest.Phase.Value < QuestPhase.Completed && !await OwnHeapAsync(quest, preHeap, preCoins, intent, gradable, ct)) return;
        await ArchiveAsync(quest, board, ct);
    }

    /// <summary>
    /// The coins at the base and then the coins the pre-owned heap's customers pay, each paid into the heap to own,
    /// topped up if they fall short; false when the quest could not be completed (logged).
    /// </summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder<>))]
    private async ValueTask<bool> OwnHeapAsync(Quest quest, GarbageSpawner preHeap, ResourcesSpawner preCoins,
        ProximityIntentUpgradeEntity intent, GradableEntityBehaviour gradable, CancellationToken ct)
    {
        var scene = sceneEntity!;
        if (!scene.TryGetEntity(pathBase, out var home) || !home.TryGetBehaviour<ResourcesSpawner>(out var baseCoins))
            throw Fail("Cannot find base resources at " + pathBase);
        while (!gradable.HasStarted) await FrameTasks.NextFrame(ct);

        await CollectCoinsAsync(baseCoins, ct);
        await DeliverCoinsAsync(intent, gradable, ct);

        preHeap.IsPaused.Value = false;
        // bought with the coins of the base: the customers' coins are not needed
        if (quest.Phase.Value >= QuestPhase.Completed) return true;
        var coinPlace = preCoins.GetPlacement(IdCoins).Place;
        var toCoins = Arrow(player!.Transform, coinPlace, "Arrow_TakeMoney_Hint");
        try
        {
            while (preCoins.GetInstancesCount(IdCoins) < 1) await FrameTasks.NextFixedStep(ct);
        }
        finally { toCoins.Dispose(); }

        var modals = Modals!;
        if (hintCoinsAppearModalTemplate is null) throw Fail("no hint window");
        var hint = modals.Show(hintCoinsAppearModalTemplate);
        var focus = InstantiateDisposable<CameraFocusHint>(null).WithTarget(coinPlace);
        var slow = new TemporalTimeScale(hintCoinsAppearTimeScale);
        try { await WaitGoneAsync(hint, ct); }
        finally
        {
            slow.Dispose();
            focus.Dispose();
            hint.Dispose();
        }

        await CollectCoinsAsync(preCoins, ct);
        await DeliverCoinsAsync(intent, gradable, ct);

        if (quest.Phase.Value < QuestPhase.Completed)
        {
            if (gradable.SelfGrade is { Level: 0 } grade && grade.TryGetPriceNext(out var price) && exchange != null && await exchange.EarnAsync(price))
                await DeliverCoinsAsync(intent, gradable, ct);
            else
            {
                Log.Exception(Fail("All coins were delivered, but quest is not completed"), "The tutorial could not complete its quest");
                return false;
            }
        }
        return true;
    }

    /// <summary>To the quest board until the quest is archived: the finger on its archive button, then on the reward's claim button.</summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask ArchiveAsync(Quest quest, Entity board, CancellationToken ct)
    {
        while (quest.Phase.Value < QuestPhase.Archived)
        {
            QuestsThreadModal window;
            var arrow = Arrow(player!.Transform, board.Transform, "Arrow_ActivateQuest_Hint");
            try { window = await WaitTopModalAsync<QuestsThreadModal>(ct); }
            finally { arrow.Dispose(); }
            await FrameTasks.DelayFrames(3, token: ct);
            if (IsGone(window)) continue;
            QuestPanel? panel = null;
            foreach (var candidate in window.GetComponentsInChildren<QuestPanel>())
                if (candidate.archiveButton is { IsActiveAndEnabled: true }) { panel = candidate; break; }
            if (panel?.archiveButton is not { } archive) continue;

            QuestRewardModal reward;
            var pointing = await PointAtAsync((RectTransform)archive.Transform, enterClock: -135f, anchorClock: 180f, drawOrder: OverWindows);
            try { reward = await WaitTopModalAsync<QuestRewardModal>(ct); }
            finally { pointing.Dispose(); }
            if (reward.ClaimButton is not { } claim) continue;
            var claiming = await PointAtAsync((RectTransform)claim.Transform, enterClock: 150f, anchorClock: 180f, drawOrder: OverWindows);
            try { await WaitGoneAsync(reward, ct); }
            finally { claiming.Dispose(); }
        }
    }

    protected override void Cleanup()
    {
        if (heapPreOwned is { } pre && !pre.Heap.IsDestroyed) pre.Heap.IsPaused.Value = false;
        if (heapBother is { } bother && !bother.Intent.IsDestroyed) bother.Intent.SceneObject.SetActive(true);
    }
}
