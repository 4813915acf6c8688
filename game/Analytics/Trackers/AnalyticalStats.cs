using Core.Disposables;
using Core.Stats;
using Engine.Scenes;
using Game.Entities;

namespace Game.Analytics.Trackers;

/// <summary>Reports each stat of <see cref="ids"/> of its entity, on every change, as the property (entity id, stat id).</summary>
public sealed class AnalyticalStats : AnalyticalTracker
{
    [Authored] public string[] ids = [];

    protected override void Start()
    {
        if (Analytics is null || !TryGetComponent<Entity>(out var entity) || entity.FlatStats is not { } stats) return;
        var scope = entity.Id;
        foreach (var id in ids)
        {
            if (string.IsNullOrWhiteSpace(id)) continue;
            var stat = stats.GetOrCreate(id);
            var name = stat.Id;
            stat.Listen(value => Analytics?.LogRapidProperty(scope, name, value), this);
        }
    }
}
