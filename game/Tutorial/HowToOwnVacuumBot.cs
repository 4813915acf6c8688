using System.Runtime.CompilerServices;
using Core.Modals;
using Core.Trade;
using Engine.Injection;
using Engine.Scenes;
using Engine.Tasks;
using Engine.UI;
using Core.Mutables;
using Game.World;
using Game.Characters;
using Game.Entities;
using Game.Intents;
using Game.Upgrades;

namespace Game.Tutorial;

/// <summary>
/// Teaches buying the vacuum robot: it appears when the scenario starts and the view swings to it with a hint window.
/// A robot bought in its upgrades window: the arrow leads to it and the finger taps its first upgrade, which the
/// tutorial pays. A robot bought on a purchase pad: the missing coins are given at the base and the arrow leads to
/// them, then to the pad, until the robot is owned.
/// </summary>
[Serializable]
public sealed class HowToOwnVacuumBot : ScenarioBase
{
    public Modal? hintModalTemplate;
    public string pathVacuumBot = string.Empty;
    /// <summary>Where the coins for a robot bought on a pad are given (the base's resources spawner).</summary>
    public string pathBase = string.Empty;

    [Inject] public SceneEntity? sceneEntity;
    [Inject] public PlayableCharacter? player;
    [Inject] public Exchange? exchange;

    [NonSerialized] private Entity? vacuumBotEntity;
    [NonSerialized] private SceneObject? vacuumBotProxyEntity;

    protected override void Prepare()
    {
        if (sceneEntity is null || !sceneEntity.TryGetEntity(pathVacuumBot, out vacuumBotEntity)
            || ((Component?)vacuumBotEntity.SceneObject.GetComponentInChildren<ProximityIntentShowUpgradesModal>(includeInactive: true)
                ?? vacuumBotEntity.SceneObject.GetComponentInChildren<ProximityIntentUpgradeEntity>(includeInactive: true)) is not { } proxy)
            throw Fail("vacuum bot entity is missing at '" + pathVacuumBot + "'");
        vacuumBotProxyEntity = proxy.SceneObject;
        vacuumBotEntity.SceneObject.SetActive(false);
        vacuumBotProxyEntity.SetActive(false);
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    protected override async ValueTask StartAsync(CancellationToken ct)
    {
        Activate();
        var bot = vacuumBotEntity!;
        var pad = vacuumBotProxyEntity!.GetComponent<ProximityIntentUpgradeEntity>();
        var grades = bot.GetComponent<GradableEntityStatsBehaviour>();
        if (pad is null && grades is null)
            throw Fail("vacuum bot is missing GradableEntityStatsBehaviour at '" + pathVacuumBot + "'");
        var modals = Modals!;
        if (hintModalTemplate is null) throw Fail("no hint window");
        var hint = modals.Show(hintModalTemplate);
        var focus = InstantiateDisposable<CameraFocusHint>(null).WithTarget(bot.Transform);
        try { await WaitGoneAsync(hint, ct); }
        finally { focus.Dispose(); }

        if (pad != null)
        {
            await BuyOnPadAsync(bot, pad, ct);
            return;
        }
        while (!grades!.HasStarted) await FrameTasks.NextFrame(ct);
        StatGrade? main = null;
        foreach (var grade in grades.Grades)
            if (grade.Level == 0) { main = grade; break; }
        if (main is null) throw Fail("vacuum bot at '" + pathVacuumBot + "' has no grade to buy");

        while (main.Level < 1)
        {
            CommonGradesModal window;
            var arrow = Arrow(player!.Transform, bot.Transform, "Arrow_OwnVacuumBot_Hint");
            try { window = await WaitTopModalAsync<CommonGradesModal>(ct); }
            finally { arrow.Dispose(); }
            await FrameTasks.DelayFrames(3, token: ct);
            if (IsGone(window)) continue;
            GradePanel? panel = null;
            foreach (var candidate in window.GetComponentsInChildren<GradePanel>())
                if (ReferenceEquals(candidate.Grade, main)) { panel = candidate; break; }
            if (panel?.UpgradeButton is not { } trade) continue;
            trade.SetWealth(new FreeWealth());
            if (IsGone(window)) continue;
            var pointing = await PointAtAsync((RectTransform)trade.Transform, enterClock: 180f, anchorClock: 180f, drawOrder: OverWindows);
            try
            {
                while (main.Level < 1 && !IsGone(window)) await FrameTasks.NextFrame(ct);
            }
            finally { pointing.Dispose(); }
        }
    }

    /// <summary>A robot whose own grade is bought on its pad: the coins it costs, then the pad, until it is owned.</summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask BuyOnPadAsync(Entity bot, ProximityIntentUpgradeEntity pad, CancellationToken ct)
    {
        if (!bot.TryGetBehaviour<GradableEntityBehaviour>(out var gradable))
            throw Fail("vacuum bot is missing GradableEntityBehaviour at '" + pathVacuumBot + "'");
        while (!gradable.HasStarted) await FrameTasks.NextFrame(ct);
        if (gradable.SelfGrade is not { } grade) throw Fail("vacuum bot at '" + pathVacuumBot + "' has no grade to buy");
        if (grade.Level >= 1) return;
        if (grade.TryGetPriceNext(out var price) && sceneEntity!.TryGetEntity(pathBase, out var home)
            && home.TryGetBehaviour<ResourcesSpawner>(out var resources) && exchange != null)
            await GiveMissingAsync(price, resources, exchange, player!.Transform, ct);
        var arrow = Arrow(player!.Transform, pad.Transform, "Arrow_OwnVacuumBot_Hint");
        try
        {
            while (grade.Level < 1) await grade.LevelStat.WaitForChange(ct);
        }
        finally { arrow.Dispose(); }
    }

    private void Activate()
    {
        if (vacuumBotEntity is { IsDestroyed: false }) vacuumBotEntity.SceneObject.SetActive(true);
        if (vacuumBotProxyEntity is { IsDestroyed: false }) vacuumBotProxyEntity.SetActive(true);
    }

    protected override void Cleanup() => Activate();
}
