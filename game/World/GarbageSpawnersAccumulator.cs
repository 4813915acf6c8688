using System.Runtime.CompilerServices;
using Core.Disposables;
using Core.Stats;
using Engine.Tasks;
using Game.Entities;

namespace Game.World;

/// <summary>Sums the clean-ups of every heap below its entity into its own stat "Cleanups".</summary>
public sealed class GarbageSpawnersAccumulator : EntityBehaviour
{
    private GarbageSpawner[] garbageSpawners = [];

    public override Severity ConfigSeverity => Severity.None;

    public IReadOnlyList<GarbageSpawner> GarbageSpawners => garbageSpawners;

    /// <summary>The sum of the heaps' clean-ups (not saved: the heaps save their own).</summary>
    public IStat? Cleanups { get; private set; }

    protected override void Start() => CollectAsync(DestroyCancellationToken).Forget();

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask CollectAsync(CancellationToken token)
    {
        try { await FrameTasks.DelayFrames(2, FrameMoment.Update, token); }
        catch (OperationCanceledException) { return; }
        if (entity is null) return;
        // the descending walk meets a heap on a direct child object twice (from its parent and as an entity): once each
        garbageSpawners = [.. entity.GetBehavioursInDescending<GarbageSpawner>().Distinct()];
        Action<double> recount = Recount;
        foreach (var spawner in garbageSpawners) spawner.Cleanups?.Listen(recount, this);
        Cleanups = RequireStat(GarbageSpawner.IdCleanups);
        Recount(0d);
    }

    private void Recount(double _)
    {
        if (Cleanups is null) return;
        var sum = 0d;
        foreach (var spawner in garbageSpawners) sum += spawner.Cleanups?.Value ?? 0d;
        Cleanups.Value = sum;
    }
}
