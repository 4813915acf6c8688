using Core.Disposables;
using Game.Entities;
using Game.World;

namespace Game.Analytics.Trackers;

/// <summary>Reports "cleanup" (the heap's entity id and rank) on every change of its heap's "Cleanups" stat.</summary>
public sealed class AnalyticalCleanups : AnalyticalStatTracker
{
    public const string EventName = "cleanup";

    private GarbageSpawner? spawner;
    private Entity? entity;

    protected override bool TryLookup() => (spawner = GetComponent<GarbageSpawner>()) != null && (entity = GetComponent<Entity>()) != null;

    protected override void Subscribe() => spawner?.Cleanups?.Listen(OnCleanup, this);

    private void OnCleanup(double cleanups)
    {
        if (entity is null) return;
        Analytics?.LogSparseEvent(EventName, ("id", entity.Id), ("level", entity.Rank));
    }
}
