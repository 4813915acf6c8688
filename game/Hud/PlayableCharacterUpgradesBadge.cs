using System.Runtime.CompilerServices;
using Core.Disposables;
using Core.Stats;
using Core.Trade;
using Core.UI;
using Engine.Injection;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tasks;
using Game.Characters;
using Game.Entities;
using Game.Upgrades;

namespace Game.Hud;

/// <summary>
/// The count on the upgrades button: how many of the player's upgradable stats have a next level the player can pay
/// for now. It follows every grade's level and every resource of the scene.
/// </summary>
public sealed class PlayableCharacterUpgradesBadge : Behaviour
{
    public const string ResourcesGroup = "Resources";

    private SceneEntity? sceneEntity;
    private PlayableCharacter? character;
    private Exchange? exchange;
    private Badge? badge;
    private GradableEntityStatsBehaviour? upgradable;
    private Action? updateMissCount;
    private Action<double>? levelChanged;

    /// <summary>The grades counted, once the player's grades exist.</summary>
    public GradableEntityStatsBehaviour? Upgradable => upgradable;

    [Inject]
    public void Inject(SceneEntity scene, PlayableCharacter playableCharacter, Exchange tradeExchange)
    {
        sceneEntity = scene;
        character = playableCharacter;
        exchange = tradeExchange;
    }

    protected override void Start()
    {
        badge = GetComponent<Badge>();
        if (badge is null || character is not { IsDestroyed: false } || !character.TryGetComponent<GradableEntityStatsBehaviour>(out var grades)) return;
        upgradable = grades;
        // the player's grades are made in its first frame, which may come after this one
        if (grades.HasStarted) Bind();
        else BindWhenStartedAsync(grades, DestroyCancellationToken).Forget();
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask BindWhenStartedAsync(GradableEntityStatsBehaviour grades, CancellationToken token)
    {
        try { await FrameTasks.WaitUntil(grades, static g => g.HasStarted || g.IsDestroyed, FrameMoment.Update, token); }
        catch (OperationCanceledException) { return; }
        if (!grades.IsDestroyed) Bind();
    }

    private void Bind()
    {
        updateMissCount = UpdateMissCount;
        // with the level's value, so after the grade itself has taken the new level
        levelChanged = _ => UpdateMissCount();
        foreach (var grade in upgradable!.Grades) grade.LevelStat.Listen(levelChanged, this);
        if (sceneEntity != null)
        {
            var info = ((IStatsManager)sceneEntity).Info;
            var resources = info?.GetGroupInfo(ResourcesGroup).StatIds ?? (IReadOnlySet<string>)new HashSet<string>();
            foreach (var id in resources) sceneEntity.GetOrCreate(id).Listen(updateMissCount, this);
        }
        UpdateMissCount();
    }

    /// <summary>The badge's count: the grades whose next level has a price the exchange can pay now.</summary>
    public void UpdateMissCount()
    {
        if (badge is null || upgradable is null || exchange is null) return;
        var count = 0;
        var grades = upgradable.Grades;
        for (var i = 0; i < grades.Count; i++)
            if (grades[i].TryGetPriceNext(out var price) && exchange.CanPay(price)) count++;
        badge.SetMissCount(count);
    }
}
