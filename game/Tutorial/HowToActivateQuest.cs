/*
 * Prepare finds the quest board and switches it off together with the purchase pads in the way.
 * StartAsync needs the board that Prepare stored; it switches the board on and repeats a round of
 * arrow, quest window and finger until the ActiveQuests value reaches 1. A window that closes
 * early starts the next round with the arrow. Cleanup switches the board and the pads back on.
 */
using System.Runtime.CompilerServices;
using Engine.Injection;
using Engine.Tasks;
using Engine.UI;
using Game.Characters;
using Game.Entities;
using Game.Intents;
using Game.Quests.UI;

namespace Game.Tutorial;

/// <summary>
/// Teaches taking a quest: the quest board appears, the arrow leads to it, and in the quest window the finger taps
/// the first quest's activate button, until a quest is active.
/// </summary>
[Serializable]
public sealed class HowToActivateQuest : Scenario
{
    public const string IdActiveQuests = "ActiveQuests";

    public string pathQuestsThreadView = string.Empty;
    public string[] pathBotherEntities = [];

    [Inject] public SceneEntity? sceneEntity;
    [Inject] public PlayableCharacter? player;

    [NonSerialized] private readonly List<ProximityIntentUpgradeEntity> botherProximityUpgrades = [];
    [NonSerialized] private Entity? questEntity;

    protected override void Prepare()
    {
        // Throws before anything is switched off, so a wrong path leaves the board and the pads as
        // they were.
        if (sceneEntity is null || !sceneEntity.TryGetEntity(pathQuestsThreadView, out questEntity))
            throw Fail("Cannot find quest entity at " + pathQuestsThreadView);
        questEntity.SceneObject.SetActive(false);
        HideBotherEntities(sceneEntity);
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    protected override async ValueTask StartAsync(CancellationToken ct)
    {
        var board = questEntity!;
        board.SceneObject.SetActive(true);
        var active = board.GetOrCreate(IdActiveQuests, out _);
        while (active.Value < 1d)
        {
            QuestsThreadModal window;
            var arrow = Arrow(player!.Transform, board.Transform, "Arrow_ActivateQuest_Hint");
            try { window = await WaitTopModalAsync<QuestsThreadModal>(ct); }
            finally { arrow.Dispose(); }
            // Waits three frames at least once, then in steps of three until the window is active
            // or gone, because the search below accepts only a button that is active and enabled.
            do await FrameTasks.DelayFrames(3, token: ct);
            while (!IsGone(window) && !window.IsActiveAndEnabled);
            if (IsGone(window)) continue;
            QuestPanel? panel = null;
            foreach (var candidate in window.GetComponentsInChildren<QuestPanel>())
                if (candidate.activateButton is { IsActiveAndEnabled: true }) { panel = candidate; break; }
            // Without a usable button the round starts over; the wait above keeps these retries at
            // least three frames apart.
            if (panel?.activateButton is not { } button) continue;
            // The finger stays until the value rises above 0 or the window is gone, and the
            // finally removes it on cancellation too.
            var pointing = await PointAtAsync((RectTransform)button.Transform, enterClock: -135f, anchorClock: 180f, drawOrder: OverWindows);
            try
            {
                while (active.Value <= 0d && !IsGone(window)) await FrameTasks.NextFrame(ct);
            }
            finally { pointing.Dispose(); }
        }
    }

    /// <summary>Switches off the purchase pads of the entities at <see cref="pathBotherEntities"/> (paths without one are skipped).</summary>
    private void HideBotherEntities(SceneEntity scene)
    {
        foreach (var path in pathBotherEntities)
        {
            if (!scene.TryGetEntity(path, out var entity) || !entity.TryGetBehaviour<ProximityIntentUpgradeEntity>(out var intent)) continue;
            intent.SceneObject.SetActive(false);
            // Kept so that ShowBotherEntities can switch on exactly these pads without looking up
            // the paths again.
            botherProximityUpgrades.Add(intent);
        }
    }

    private void ShowBotherEntities()
    {
        foreach (var intent in botherProximityUpgrades)
            if (!intent.IsDestroyed) intent.SceneObject.SetActive(true);
    }

    protected override void Cleanup()
    {
        // The pattern rejects null as well as a destroyed board, so this also runs when Prepare
        // found none.
        if (questEntity is { IsDestroyed: false }) questEntity.SceneObject.SetActive(true);
        ShowBotherEntities();
    }
}
