using System.Numerics;
using Core.Disposables;
using Core.PropertyTree;
using Engine.Physics;
using Engine.Scenes;
using Game.Entities;

namespace Game.World;

/// <summary>
/// Pays a heap's clean-up: when the heap on the same object has been emptied, the reward amounts of its rank burst
/// out of it as resource pieces.
/// </summary>
public sealed class GarbageCleanupReward : EntityBehaviour
{
    [Authored] public Collider? spawnBounds;
    [Authored] public float explosionImpulse;
    [Authored] public float explosionTorque;

    private readonly List<(string Id, double Amount)> amounts = [];
    private ResourcesSpawner? resourcesSpawner;

    public override string BehaviourId => "CleanupReward";

    public override Severity ConfigSeverity => Severity.Required;

    /// <summary>The (resource id, amount) pairs of the entity's rank, in configuration order.</summary>
    public IReadOnlyList<(string Id, double Amount)> Amounts => amounts;

    protected override void Start()
    {
        if (entity is null) return;
        if (!entity.TryGetBehaviour(out resourcesSpawner))
        {
            LogError("GarbageCleanupReward requires ResourcesSpawner on Entity");
            return;
        }
        if (TryGetComponent<GarbageSpawner>(out var heap)) heap.IsFilled.Listen(SpawnReward, this);
        if (config is null) return;
        var rank = entity.Rank;
        for (var i = 0; i < config.Count; i++)
        {
            var child = config[i];
            if (child.Id != null && child.Is<IReadOnlyList<double>>(out var list) && list.Count > rank) amounts.Add((child.Id, list[rank]));
        }
    }

    /// <summary>Bursts the reward out of the heap when it has become empty.</summary>
    public void SpawnReward(bool isFilled)
    {
        if (isFilled || resourcesSpawner is null) return;
        var center = spawnBounds != null ? spawnBounds.Bounds.Center : Transform.Position;
        for (var a = 0; a < amounts.Count; a++)
        {
            var (id, amount) = amounts[a];
            resourcesSpawner.SpawnResource(id, amount);
            if (!resourcesSpawner.TryGetInstances(id, out var instances)) continue;
            foreach (var instance in instances)
            {
                if (!instance.TryGetComponent<Rigidbody>(out var body)) continue;
                var away = instance.Transform.Position - center;
                away.Y = 0f;
                var length = away.Length();
                var direction = length > 1e-5f ? away / length : Vector3.Zero;
                body.AddForce(direction * explosionImpulse, ForceMode.Impulse);
                body.AddTorque(Vector3.UnitY * explosionTorque, ForceMode.Impulse);
            }
        }
    }
}
