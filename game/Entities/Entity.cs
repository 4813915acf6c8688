using System.Diagnostics.CodeAnalysis;
using Core.Stats;
using Engine.Injection;
using Engine.Logging;
using Engine.Scenes;

namespace Game.Entities;

/// <summary>
/// A named node of the game's entity tree on a scene object: it owns the entity's stats, saves the persistent ones
/// in an entity state found up the tree, and anchors the entity's behaviours. Stats and entities are addressed by
/// paths ("../Coins", "Heap_2/Capacity") from any entity.
/// </summary>
public class Entity : Behaviour, IStatsManager
{
    /// <summary>The characters that make an id a path naming another entity (see shared entities).</summary>
    public static readonly char[] Separators = ['/', '_'];

    [Authored] public string id = string.Empty;
    [Authored] public int rank;

    private string? descriptor;
    private Entity? parent;
    private string? path;
    private readonly Dictionary<string, Entity> children = new(StringComparer.OrdinalIgnoreCase);
    private IStatsManager? flatStats;
    private IEntityState? state;
    private Dictionary<Type, EntityBehaviourBase>? behaviours;
    private Entity? sharedEntity;

    public event Action<IStat>? StatAdded;

    public string Id => id;

    public int Rank => rank;

    /// <summary>The id, or "id_rank" when the rank is above 0.</summary>
    public string Descriptor => descriptor ??= rank <= 0 ? id : $"{id}_{rank}";

    /// <summary>The ids of the top-most living ancestor down to this entity, joined with "/".</summary>
    public string Path
    {
        get
        {
            if (path != null) return path;
            var ids = new List<string>();
            for (var e = this; e != null && !e.IsDestroyed; e = e.LivingParent) ids.Add(e.id);
            ids.Reverse();
            return path = string.Join('/', ids);
        }
    }

    public Entity? Parent
    {
        get => parent;
        set
        {
            if (ReferenceEquals(parent, value)) return;
            if (parent != null && parent.children.TryGetValue(id, out var registered) && ReferenceEquals(registered, this))
                parent.children.Remove(id);
            parent = value;
            if (value != null) value.children[id] = this;
            path = null;
        }
    }

    public IReadOnlyCollection<Entity> Children => children.Values;

    /// <summary>The entity this one stands for (itself unless its id names another entity).</summary>
    public Entity SharedEntity => sharedEntity ?? this;

    /// <summary>The entity's own stats (those of its shared entity when it stands for one); none before injection.</summary>
    public IStatsManager? FlatStats => IsStandIn ? sharedEntity!.FlatStats : flatStats;

    /// <summary>Where persistent stats are saved; none until found.</summary>
    public IEntityState? State
    {
        get => IsStandIn ? sharedEntity!.State : state;
        set
        {
            if (IsStandIn) sharedEntity!.State = value;
            else state = value;
        }
    }

    StatsInfo? IStatsManager.Info => FlatStats?.Info;

    IReadOnlyCollection<IStat> IStatsManager.Stats => FlatStats?.Stats ?? [];

    private bool IsStandIn => sharedEntity != null && !ReferenceEquals(sharedEntity, this);

    private Entity? LivingParent => parent is { IsDestroyed: false } ? parent : null;

    /// <summary>Sets id and rank (spawners name their instances so) and forgets the descriptor.</summary>
    public void Init(string newId, int newRank)
    {
        id = newId;
        rank = newRank;
        descriptor = null;
    }

    protected override void Awake()
    {
        LocateParent(force: false);
        ResolveSharedEntity();
        SharedEntity.behaviours ??= [];
    }

    [Inject]
    public void Inject(IResolver container, StatsInfo info)
    {
        if (flatStats is null)
        {
            flatStats = new StatsManager(info);
            flatStats.StatAdded += RaiseStatAdded;
        }
        LocateParent(force: false);
        if (parent is null && TakesScopeEntityAsParent && container.TryResolve<Entity>(out var registered))
        {
            Parent = registered;
            for (var e = registered; e != null; e = e.parent)
            {
                if (!ReferenceEquals(e, this)) continue;
                LocateParent(force: true);
                break;
            }
        }
    }

    private void RaiseStatAdded(IStat stat) => StatAdded?.Invoke(stat);

    /// <summary>Whether a parentless entity hangs itself below the scope's entity when it is injected.</summary>
    protected virtual bool TakesScopeEntityAsParent => true;

    /// <summary>Re-registers with a living parent, or (forced or without one) takes the nearest entity above its scene object.</summary>
    public void LocateParent(bool force)
    {
        if (!force && LivingParent is { } living)
        {
            living.children[id] = this;
            return;
        }
        Parent = FindEntityAbove();
    }

    private Entity? FindEntityAbove()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.TryGetComponent<Entity>(out var found) && !found.IsDestroyed) return found;
        return null;
    }

    // ---------------------------------------------------------------- shared entities

    private void ResolveSharedEntity()
    {
        sharedEntity = this;
        if (id.IndexOfAny(Separators) < 0 || LivingParent is not { } from) return;
        if (!from.TryGetEntity(id, out var shared) || ReferenceEquals(shared, this)) return;
        shared = shared.SharedEntity;
        if (from.children.TryGetValue(id, out var registered) && ReferenceEquals(registered, this)) from.children.Remove(id);
        // the stand-in hangs below the shared entity's parent without replacing it among that parent's children
        id = shared.id;
        descriptor = null;
        parent = shared.parent;
        path = null;
        if (flatStats != null) flatStats.StatAdded -= RaiseStatAdded;
        shared.StatAdded += RaiseStatAdded;
        sharedEntity = shared;
        shared.behaviours ??= [];
        foreach (var component in SceneObject.Components)
            if (component is EntityBehaviourBase behaviour) shared.behaviours[behaviour.GetType()] = behaviour;
    }

    // ---------------------------------------------------------------- stats

    /// <summary>
    /// The stat of a path: one part is looked up by id here and then up the ancestors; several parts first find the
    /// entity of all parts but the last, then look the last up from there the same way.
    /// </summary>
    public bool TryGet(string statPath, out IStat stat)
    {
        if (!EntityPath.HasSeparator(statPath)) return TryLocateStat(statPath, out stat);
        var parts = EntityPath.Split(statPath, dropEmpty: false);
        if (TryLocate(parts, parts.Count - 1, out var owner)) return owner.TryLocateStat(parts[^1], out stat);
        stat = null!;
        return false;
    }

    /// <summary>Looks a plain id up in this entity's stats, then in its ancestors' up to the top.</summary>
    public bool TryLocateStat(string statId, out IStat stat)
    {
        for (var e = this; e != null; e = e.LivingParent)
            if (e.FlatStats is { } stats && stats.TryGet(statId, out stat)) return true;
        stat = null!;
        return false;
    }

    /// <summary>
    /// Creates (or returns) the stat of a path in the entity the path leads to; a path that leads nowhere names a
    /// stat of this entity under the whole text.
    /// </summary>
    public IStat Create(string statPath) => ResolveOwner(statPath, out var statId).OwnStats.Create(statId);

    /// <summary>Get-or-create of the stat of a path in the entity the path leads to (no climbing), reporting that entity.</summary>
    public IStat GetOrCreate(string statPath, out Entity statOwner)
    {
        statOwner = ResolveOwner(statPath, out var statId);
        return statOwner.OwnStats.GetOrCreate(statId);
    }

    private Entity ResolveOwner(string statPath, out string statId)
    {
        if (EntityPath.HasSeparator(statPath))
        {
            var parts = EntityPath.Split(statPath, dropEmpty: false);
            if (parts.Count > 1 && TryLocate(parts, parts.Count - 1, out var owner))
            {
                statId = parts[^1];
                return owner;
            }
        }
        statId = statPath;
        return this;
    }

    /// <summary>The own stats manager, created without descriptions when the entity was never injected.</summary>
    internal IStatsManager OwnStats
    {
        get
        {
            if (FlatStats is { } stats) return stats;
            var owner = SharedEntity;
            owner.flatStats = new StatsManager(null);
            owner.flatStats.StatAdded += owner.RaiseStatAdded;
            return owner.flatStats;
        }
    }

    /// <summary>Makes a stat of this entity persistent: a saved value replaces it now, and every change is saved.</summary>
    public void Persist(IStat stat)
    {
        ArgumentNullException.ThrowIfNull(stat);
        if (FlatStats is not { } own || !own.TryGet(stat.Id, out var held) || !ReferenceEquals(held, stat))
        {
            Log.ErrorFormat("Entity[{0}] can't mark persistent stat '{1}' that doesn't belong to it", id, stat.Id);
            return;
        }
        if (State is null && !TryLocateState(this))
        {
            Log.ErrorFormat("Entity[{0}] can't mark persistent stat '{1}' without state", id, stat.Id);
            return;
        }
        var saved = State!;
        if (saved.Stats.TryGetValue(stat.Id, out var value)) stat.Value = value;
        stat.Listen(new PersistedStat(saved, stat.Id).Write);
    }

    /// <summary>Writes a persistent stat's changes into its state.</summary>
    private sealed class PersistedStat(IEntityState state, string statId)
    {
        public void Write(double value)
        {
            state.Stats[statId] = value;
            state.SetDirty();
        }
    }

    /// <summary>The entity's state, located up the tree when not yet set; none when there is none.</summary>
    public IEntityState? GetState()
    {
        if (State is null) TryLocateState(this);
        return State;
    }

    /// <summary>Finds a state for <paramref name="entity"/>: a plain entity asks its parent.</summary>
    public virtual bool TryLocateState(Entity entity) => LivingParent is { } up && up.TryLocateState(entity);

    // ---------------------------------------------------------------- entities

    /// <summary>The entity of a path from here: a child by id, ".." for the parent; empty parts are skipped.</summary>
    public bool TryGetEntity(string entityPath, [NotNullWhen(true)] out Entity? entity)
    {
        var parts = EntityPath.Split(entityPath, dropEmpty: true);
        if (parts.Count == 1)
        {
            entity = parts[0] == EntityPath.ParentPart ? LivingParent : FindChild(parts[0]);
            return entity != null;
        }
        if (TryLocate(parts, parts.Count, out var found))
        {
            entity = found;
            return true;
        }
        entity = null;
        return false;
    }

    private Entity? FindChild(string childId) =>
        SharedEntity.children.TryGetValue(childId, out var child) && !child.IsDestroyed ? child : null;

    private bool TryLocate(List<string> parts, int count, out Entity located)
    {
        var current = this;
        for (var i = 0; i < count; i++)
        {
            if (current.IsDestroyed) break;
            var next = current.FindChild(parts[i]);
            if (next is null && parts[i] == EntityPath.ParentPart) next = current.LivingParent;
            if (next is null)
            {
                located = null!;
                return false;
            }
            current = next;
        }
        located = current;
        return !current.IsDestroyed;
    }

    // ---------------------------------------------------------------- behaviours

    /// <summary>The shared entity's own <typeparamref name="T"/>, then that of each direct child object of this entity's object.</summary>
    public IEnumerable<T> GetBehaviours<T>() where T : class
    {
        if (SharedEntity.SceneObject.TryGetComponent<T>(out var own)) yield return own;
        var objectChildren = Transform.Children;
        for (var i = 0; i < objectChildren.Count; i++)
            if (objectChildren[i].SceneObject.TryGetComponent<T>(out var found)) yield return found;
    }

    /// <summary>
    /// The behaviours of the shared entity, then of its child entities, level by level, each once: a child entity
    /// whose object sits directly below its parent's object is also one of the parent's child objects, and its
    /// behaviour would otherwise come twice (a sum over heaps would count that heap double).
    /// </summary>
    public IEnumerable<T> GetBehavioursInDescending<T>() where T : class
    {
        var queue = new Queue<Entity>();
        var seen = new HashSet<T>(ReferenceEqualityComparer.Instance);
        queue.Enqueue(SharedEntity);
        while (queue.Count > 0)
        {
            var entity = queue.Dequeue();
            foreach (var behaviour in entity.GetBehaviours<T>())
                if (seen.Add(behaviour)) yield return behaviour;
            foreach (var child in entity.children.Values)
                if (!child.IsDestroyed) queue.Enqueue(child);
        }
    }

    /// <summary>
    /// A behaviour of type <typeparamref name="T"/> from the cache, or searched on the shared entity's object and
    /// below it (not inside child entities' objects, one level into other children), then cached.
    /// </summary>
    public bool TryGetBehaviour<T>([NotNullWhen(true)] out T? behaviour) where T : EntityBehaviourBase
    {
        var owner = SharedEntity;
        var cache = owner.behaviours ??= [];
        if (cache.TryGetValue(typeof(T), out var cached) && !cached.IsDestroyed)
        {
            behaviour = (T)cached;
            return true;
        }
        behaviour = Search<T>(owner.SceneObject);
        if (behaviour is null) return false;
        cache[typeof(T)] = behaviour;
        return true;
    }

    private static T? Search<T>(SceneObject owner) where T : class
    {
        if (owner.TryGetComponent<T>(out var own)) return own;
        var objectChildren = owner.Transform.Children;
        for (var i = 0; i < objectChildren.Count; i++)
        {
            var child = objectChildren[i].SceneObject;
            if (child.TryGetComponent<T>(out var found)) return found;
            if (child.TryGetComponent<Entity>(out _)) continue;
            var grandchildren = child.Transform.Children;
            for (var j = 0; j < grandchildren.Count; j++)
                if (grandchildren[j].SceneObject.TryGetComponent<T>(out found)) return found;
        }
        return null;
    }

    public override string ToString() => $"{Path} ({GetType().Name})";
}
