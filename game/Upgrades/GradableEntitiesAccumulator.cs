using System.Runtime.CompilerServices;
using Core.Disposables;
using Core.Mutables;
using Core.Stats;
using Engine.Tasks;
using Game.Entities;

namespace Game.Upgrades;

/// <summary>
/// Counts the owned entities at and below its entity in the stat "OwnedCount": those whose own grade has reached
/// level 1, and those without a grade (an entity without purchase price is owned). Gathers them one frame after
/// its first frame, once their grades exist, each once.
/// </summary>
public class GradableEntitiesAccumulator : EntityBehaviour
{
    public const string IdOwnedCount = "OwnedCount";

    private GradableEntityBehaviour[] gradableEntities = [];

    public override Severity ConfigSeverity => Severity.None;

    public IReadOnlyList<GradableEntityBehaviour> GradableEntities => gradableEntities;

    /// <summary>None until the entities are gathered.</summary>
    public IStat? OwnedCount { get; private set; }

    protected override void Start() => GatherAsync(DestroyCancellationToken).Forget();

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask GatherAsync(CancellationToken token)
    {
        try { await FrameTasks.NextFrame(token); }
        catch (OperationCanceledException) { return; }
        if (entity is null) return;
        // an entity's object directly below another's is visited as a child object and again as a child entity
        var found = new HashSet<GradableEntityBehaviour>();
        var gathered = new List<GradableEntityBehaviour>();
        foreach (var gradable in entity.GetBehavioursInDescending<GradableEntityBehaviour>())
            if (found.Add(gradable)) gathered.Add(gradable);
        gradableEntities = [.. gathered];
        Action accumulate = AccumulateOwnedCount;
        foreach (var gradable in gradableEntities)
            if (gradable.SelfGrade is { } grade) ((IMutable)grade.LevelStat).Listen(accumulate, this);
        OwnedCount = RequireStat(IdOwnedCount);
        AccumulateOwnedCount();
    }

    public void AccumulateOwnedCount()
    {
        if (OwnedCount is null) return;
        var owned = 0;
        foreach (var gradable in gradableEntities)
            if (gradable.SelfGrade is not { } grade || grade.LevelStat.Value >= 1d) owned++;
        OwnedCount.Value = owned;
    }
}
