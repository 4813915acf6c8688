using System.Runtime.CompilerServices;
using Core.Disposables;
using Engine.Scenes;
using Engine.Tasks;
using Game.Entities;

namespace Game.Upgrades;

/// <summary>
/// Keeps authored objects active while its entity is owned (its own grade at level 1 or more, or no grade at all)
/// and inactive while it is not: a heap's customer places appear when the heap is bought.
/// </summary>
public sealed class ActiveWhileOwned : EntityBehaviour
{
    [Authored] public SceneObject[] targets = [];

    public override Severity ConfigSeverity => Severity.None;

    protected override void Start() => BindAsync(DestroyCancellationToken).Forget();

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask BindAsync(CancellationToken token)
    {
        if (entity is null) return;
        if (entity.TryGetBehaviour<GradableEntityBehaviour>(out var gradable) && !gradable.HasStarted)
        {
            // the grade exists once its behaviour has started
            try { await FrameTasks.WaitUntil(gradable, static g => g.HasStarted || g.IsDestroyed, token: token); }
            catch (OperationCanceledException) { return; }
        }
        if (gradable?.SelfGrade is { } grade) grade.LevelStat.ListenNow(level => SetActive(level >= 1d), this);
        else SetActive(true);
    }

    private void SetActive(bool active)
    {
        for (var i = 0; i < targets.Length; i++)
            if (targets[i] is { IsDestroyed: false } target) target.SetActive(active);
    }
}
