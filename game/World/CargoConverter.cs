using System.Runtime.CompilerServices;
using Core.Ids;
using Core.Stats;
using Engine.Physics;
using Engine.Scenes;
using Engine.Tasks;
using Game.Entities;

namespace Game.World;

/// <summary>
/// Where cargos are delivered: empties the cargo of every entity that enters its volume (the delivered "Space" adds
/// up in the parent entity's "Space") and, after the conversion time, spawns the delivered resources as pieces that
/// jump out of <see cref="convertedSource"/>. Several conversions may run at once.
/// </summary>
public sealed class CargoConverter : EntityBehaviour
{
    [Authored] public float conversionDuration = 1f;
    [Authored] public Transform? convertedSource;
    /// <summary>Raised as a conversion begins, with the cargo and what it delivered (resource id, amount).</summary>
    [Authored] public AuthoredEvent<Cargo, IReadOnlyCollection<KeyValuePair<string, double>>> onWillConvert = new();

    private static readonly Stack<Dictionary<string, double>> Pool = new();
    private ResourcesSpawner? resourcesSpawner;
    private Action<Exception>? onWillConvertFailed;

    public override Severity ConfigSeverity => Severity.None;

    public AuthoredEvent<Cargo, IReadOnlyCollection<KeyValuePair<string, double>>> OnWillConvert => onWillConvert;

    public ResourcesSpawner? ResourcesSpawner => resourcesSpawner;

    /// <summary>The number of conversions waiting for their time to pass.</summary>
    public int ConversionsRunning { get; private set; }

    protected override void Start()
    {
        onWillConvertFailed = e => LogException("converting resources", e);
        if (entity is null || !entity.TryGetBehaviour(out resourcesSpawner)) LogError("CargoConverter requires ResourcesSpawner");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TryFindCargo(other, out var cargo)) return;
        var resources = Deliver(cargo);
        var any = false;
        foreach (var (_, amount) in resources)
            if (amount > 0d) { any = true; break; }
        if (any) ConvertAsync(cargo, resources, DestroyCancellationToken).Forget();
        else Release(resources);
    }

    private static bool TryFindCargo(Collider other, out Cargo cargo)
    {
        cargo = null!;
        if (!other.SceneObject.TryGetComponent(out Entity found))
        {
            var body = other.AttachedRigidbody;
            // the walker's entity is its body's object or above it (a bought robot's machine stands below its entity)
            if (body == null || body.SceneObject.GetComponentInParent<Entity>() is not { } owner) return false;
            found = owner;
        }
        if (!found.TryGetBehaviour<Cargo>(out var behaviour)) return false;
        cargo = behaviour;
        return true;
    }

    /// <summary>
    /// Empties the cargo: its "Space" goes to the parent entity's "Space", every other resource into the returned
    /// (pooled) dictionary; all its stats are set to 0.
    /// </summary>
    public Dictionary<string, double> Deliver(Cargo cargo)
    {
        var resources = Pool.Count > 0 ? Pool.Pop() : new Dictionary<string, double>(IdUtility.Comparer);
        foreach (var (id, stat) in cargo.Resources)
        {
            if (IdUtility.EqualsId(id, Cargo.IdSpace))
            {
                if (entity?.Parent is IStatsManager parent) parent.GetOrCreate(Cargo.IdSpace).Value += stat.Value;
                else LogError("has no parent entity to deliver the space to");
            }
            else
            {
                resources.TryGetValue(id, out var sum);
                resources[id] = sum + stat.Value;
            }
            stat.Value = 0d;
        }
        return resources;
    }

    /// <summary>
    /// Announces the conversion, waits the conversion time and spawns the resources as pieces out of
    /// <see cref="convertedSource"/>; the dictionary goes back to the pool in every case.
    /// </summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    public async ValueTask ConvertAsync(Cargo cargo, Dictionary<string, double> resources, CancellationToken cancellation)
    {
        ConversionsRunning++;
        try
        {
            onWillConvert.Invoke(cargo, resources, onWillConvertFailed ??= e => LogException("converting resources", e));
            try { await FrameTasks.Delay(conversionDuration, ignoreTimeScale: false, FrameMoment.Update, cancellation); }
            catch (OperationCanceledException) { return; }
            try
            {
                if (resourcesSpawner is null) throw new InvalidOperationException("There is no ResourcesSpawner to spawn the converted resources.");
                var source = convertedSource != null ? convertedSource : Transform;
                foreach (var (id, amount) in resources) resourcesSpawner.SpawnResourceFrom(id, amount, source);
            }
            catch (Exception e) { LogException("spawning resources", e); }
        }
        finally
        {
            ConversionsRunning--;
            Release(resources);
        }
    }

    private static void Release(Dictionary<string, double> resources)
    {
        resources.Clear();
        Pool.Push(resources);
    }
}
