using System.Runtime.InteropServices;
using Engine.Logging;

namespace Core.Persistence;

/// <summary>Every persisted state of the run by name; states missing from the save are created on demand.</summary>
public sealed class Snapshot
{
    private readonly Dictionary<StateName, State> states = [];
    // the same pairs in the map's order (states are never removed), walked in place by the save cycles
    private readonly List<KeyValuePair<StateName, State>> ordered = [];

    /// <summary>Adds the pairs in order, initializing each state as it is added; a repeated name is logged and dropped.</summary>
    public Snapshot(IEnumerable<KeyValuePair<StateName, State>> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        foreach (var (name, state) in pairs)
        {
            if (!states.TryAdd(name, state))
            {
                Log.ErrorFormat("{1} with name '{0}' already exists in snapshot", name.FullName, state.GetType().Name);
                continue;
            }
            ordered.Add(new(name, state));
            InitState(state);
        }
    }

    public Snapshot() : this([]) { }

    public IReadOnlyDictionary<StateName, State> States => states;

    /// <summary>The state of that class and instance name, created (not dirty) when missing; null when it cannot be created (logged).</summary>
    public State? Get(Type type, string? name)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(State).IsAssignableFrom(type)) throw new ArgumentException("Type must be derived from State", nameof(type));
        var stateName = new StateName(type, name);
        if (states.TryGetValue(stateName, out var existing)) return existing;
        if (StatesFactory.TryCreate(stateName, out var created) && states.TryAdd(stateName, created))
        {
            ordered.Add(new(stateName, created));
            InitState(created);
            return created;
        }
        Log.ErrorFormat("Cannot create state {0} with name {1}", type.Name, name);
        return null;
    }

    public State? Get(Type type) => Get(type, null);

    public T? Get<T>(string? name = null) where T : State => Get(typeof(T), name) as T;

    /// <summary>Whether any state has not been saved by storage <paramref name="dirtyIndex"/>.</summary>
    public bool IsDirty(int dirtyIndex)
    {
        foreach (var state in states.Values)
            if (state.IsDirty(dirtyIndex)) return true;
        return false;
    }

    /// <summary>Appends the states not saved by storage <paramref name="dirtyIndex"/>, with their names, in map order.</summary>
    public void CollectDirty(int dirtyIndex, List<KeyValuePair<StateName, State>> dirty)
    {
        ArgumentNullException.ThrowIfNull(dirty);
        var pairs = CollectionsMarshal.AsSpan(ordered);
        for (var i = 0; i < pairs.Length; i++)
            if (pairs[i].Value.IsDirty(dirtyIndex)) dirty.Add(pairs[i]);
    }

    private static void InitState(State state)
    {
        try { state.Init(); }
        catch (Exception e) { Log.Exception(e); }
    }
}
