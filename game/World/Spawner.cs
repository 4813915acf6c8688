using System.Numerics;
using Core.Disposables;
using Core.Ids;
using Engine.Injection;
using Engine.Navigation;
using Engine.Scenes;
using Game.Entities;

namespace Game.World;

/// <summary>
/// The shared base of spawners (garbage heaps, resource pieces, cockroaches): instantiates templates chosen by
/// spawnable id from the <see cref="SpawnInfo"/> asset, gives collectables their table amounts, keeps the live
/// instances per id and announces changes of their count.
/// </summary>
public abstract class Spawner : EntityBehaviour
{
    /// <summary>Where instances of one spawnable id are created; <c>index</c> is the number of live instances of that id.</summary>
    public interface ISpawnPlacement
    {
        Transform Place { get; }

        Vector3 GetPosition(int index);

        Quaternion GetRotation(int index);
    }

    public const string IdGroup = "Group";

    [Authored] public Transform? spawnPlace;
    /// <summary>Whether spawn positions are moved to the nearest point of the navigation mesh.</summary>
    [Authored] public bool placeOnNavMesh;
    [Authored] public AuthoredEvent<int> onSpawnedObjectsCountChanged = new();

    protected IResolver? container;
    protected SpawnInfo? spawnInfo;
    protected CollectablesConfig? collectablesConfig;
    private NavMesh? navMesh;

    private readonly Dictionary<string, HashSet<SceneObject>> namedInstances = new(IdUtility.Comparer);
    private readonly Dictionary<string, int> instancesCount = new(IdUtility.Comparer);
    private SelfPlacement? selfPlacement;

    public Transform SpawnPlace => spawnPlace != null ? spawnPlace : Transform;

    public AuthoredEvent<int> OnSpawnedObjectsCountChanged => onSpawnedObjectsCountChanged;

    /// <summary>All live instances, of every id.</summary>
    public IEnumerable<SceneObject> Instances
    {
        get
        {
            foreach (var set in namedInstances.Values)
                foreach (var instance in set) yield return instance;
        }
    }

    /// <summary>The number of live instances, of every id.</summary>
    public int InstancesCount
    {
        get
        {
            var sum = 0;
            foreach (var set in namedInstances.Values) sum += set.Count;
            return sum;
        }
    }

    public bool HasInstances
    {
        get
        {
            foreach (var set in namedInstances.Values) if (set.Count > 0) return true;
            return false;
        }
    }

    [Inject]
    public void InjectSpawner(IResolver resolver, SpawnInfo spawns, CollectablesConfig collectables, NavMesh navigation)
    {
        container = resolver;
        spawnInfo = spawns;
        collectablesConfig = collectables;
        navMesh = navigation;
    }

    /// <summary>Where instances of <paramref name="id"/> go; by default at the spawn place, unrotated.</summary>
    public virtual ISpawnPlacement GetPlacement(string id) => selfPlacement ??= new SelfPlacement(this);

    /// <summary>
    /// Instantiates a template of the spawnable <paramref name="id"/> (the default spawnable, with an error, for an
    /// unknown id) at <paramref name="position"/> or where its placement puts it, and keeps it as a live instance.
    /// </summary>
    public SceneObject Spawn(string id, Vector3? position = null, bool silent = false, bool changeCount = true)
    {
        if (container is null || spawnInfo is null) throw new InvalidOperationException($"{GetType().Name} on {Name} spawns before it was injected.");
        if (!spawnInfo.TryGetOrDefault(id, out var spawnable)) LogError("Unknown spawnable '" + id + "'");
        var template = spawnable?.RandomActiveTemplate
            ?? throw new InvalidOperationException($"The spawnable '{spawnable?.id ?? id}' of {Name} has no active template.");

        if (!namedInstances.TryGetValue(id, out var set))
        {
            set = new HashSet<SceneObject>();
            namedInstances.Add(id, set);
        }
        var count = set.Count;
        var placement = GetPlacement(id);
        var at = position ?? placement.GetPosition(count);
        if (placeOnNavMesh && navMesh != null && navMesh.SamplePosition(at, out var hit)) at = hit.Position;
        var rotation = placement.GetRotation(count);

        SceneObject instance;
        if (template.TryGetComponent<Entity>(out var templateEntity) && entity != null)
        {
            templateEntity.Init(entity.Id, entity.Rank);
            try { instance = container.Instantiate(template, placement.Place, at, rotation); }
            finally { templateEntity.Init(string.Empty, 0); }
        }
        else instance = container.Instantiate(template, placement.Place, at, rotation);

        var handler = instance.AddComponent<SpawnHandler>();
        handler.Init(DisposableUtility.Create(() => OnInstanceGone(id, set, instance)));

        if (instance.TryGetComponent<Collectable>(out var collectable) && collectablesConfig != null && collectablesConfig.TryGet(id, out var content))
            collectable.AddAmount(content);

        set.Add(instance);
        if (changeCount) instancesCount[id] = set.Count;
        if (!silent) NotifySpawnedObjectsCountChanged();
        return instance;
    }

    private void OnInstanceGone(string id, HashSet<SceneObject> set, SceneObject instance)
    {
        if (!set.Remove(instance)) return;
        instancesCount[id] = set.Count;
        // a spawner that is being torn down with its scene counts nothing more
        if (IsDestroyed || IsDestroying) return;
        NotifySpawnedObjectsCountChanged();
    }

    public bool TryGetInstances(string id, out IReadOnlyCollection<SceneObject> instances)
    {
        if (namedInstances.TryGetValue(id, out var set))
        {
            instances = set;
            return true;
        }
        instances = [];
        return false;
    }

    /// <summary>The recorded count of live instances of <paramref name="id"/> (0 when unknown).</summary>
    public int GetInstancesCount(string id) => instancesCount.TryGetValue(id, out var count) ? count : 0;

    public void NotifySpawnedObjectsCountChanged() => onSpawnedObjectsCountChanged.Invoke(InstancesCount);

    /// <summary>The children of the spawner's configuration whose id starts with "Group".</summary>
    public IEnumerable<Core.PropertyTree.IPropertyTree> GetSpawnableGroupConfigs()
    {
        if (config is null) yield break;
        for (var i = 0; i < config.Count; i++)
        {
            var child = config[i];
            if (IdUtility.StartsWithId(child.Id, IdGroup)) yield return child;
        }
    }

    protected override void OnApplicationQuit() => onSpawnedObjectsCountChanged.RemoveAllListeners();

    /// <summary>The spawn place itself, unrotated: the placement of spawners without places of their own.</summary>
    private sealed class SelfPlacement(Spawner spawner) : ISpawnPlacement
    {
        public Transform Place => spawner.SpawnPlace;

        public Vector3 GetPosition(int index) => spawner.SpawnPlace.Position;

        public Quaternion GetRotation(int index) => Quaternion.Identity;
    }
}
