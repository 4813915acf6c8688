using Core.Persistence;
using Core.PropertyTree;
using Core.Stats;
using Core.Trade;
using Engine.Assets;
using Engine.Injection;
using Engine.Logging;
using Engine.Loop;
using Engine.Scenes;
using Game.Entities;

namespace Game.Tests.Entities;

/// <summary>
/// A headless engine with a container of the services entities need (stats descriptions, a configuration tree,
/// the exchange's brokers, states kept in memory) and helpers that build inactive hierarchies, inject them and
/// activate them, the way a scene scope completes.
/// </summary>
internal sealed class EntityWorld : IDisposable
{
    public readonly TestHost Host = new();
    public readonly CapturingLogSink Log = new();
    public readonly Dictionary<StateName, State> States = [];
    public StatsInfo Stats = DataAsset.Create<StatsInfo>(info =>
    {
        info.stats = [new StatInfo("Coins", StatInfo.NumberFormat.Precision0)];
        info.groups = [new StatsGroupInfo("Resources", ["Coins", "Gems"])];
    });
    public IPropertyTree Config = new PropertyTree("Config");
    public ExchangeConfig Exchange = DataAsset.Create<ExchangeConfig>(c =>
    {
        c.Name = "ExchangeConfig";
        c.brokers = [new FreeBrokerConfig(), new StatsBrokerConfig(), new CompositeBrokerConfig()];
    });

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
    }

    /// <summary>A configuration node with sorted children.</summary>
    public static PropertyTree Node(string id, params IPropertyTree[] children)
    {
        var node = new PropertyTree(id);
        foreach (var child in children) PropertyTreeUtility.TryInsertSorted(node, child);
        node.UpdateParent(null);
        return node;
    }

    public static PropertyTreeNumber Number(string id, double value) => new(id, value);

    public static PropertyTreeNumbersList Numbers(string id, params double[] values) => new(id, [.. values]);

    /// <summary>The state of a class and name, created (and initialised) on first request.</summary>
    public State? GetState(Type type, string? name)
    {
        var key = new StateName(type, name);
        if (States.TryGetValue(key, out var state)) return state;
        if (!typeof(State).IsAssignableFrom(type)) return null;
        state = (State)Activator.CreateInstance(type)!;
        States.Add(key, state);
        state.Init();
        return state;
    }

    /// <summary>A container as a scene scope offers it, with <paramref name="sceneEntity"/> as the scope's entity.</summary>
    public DependencyScope Container(Entity? sceneEntity = null, Action<ScopeBuilder>? configure = null)
    {
        var builder = new ScopeBuilder("test scene");
        builder.RegisterInstance(Host.Runtime.Navigation);
        builder.RegisterInstance(Stats);
        builder.RegisterInstance(Config).As<IPropertyTree>();
        builder.RegisterInstance(Exchange);
        builder.Register<StateFactory>(_ => GetState, Lifetime.Singleton);
        builder.Register(_ => (RootState)GetState(typeof(RootState), null)!, Lifetime.Transient);
        if (sceneEntity != null) builder.RegisterInstance(sceneEntity).AsSelf().As<Entity>();
        configure?.Invoke(builder);
        return DependencyScope.Build(builder);
    }

    /// <summary>An inactive object (under <paramref name="parent"/>) with a component; activate its root with <see cref="Activate"/>.</summary>
    public static T Add<T>(string name, Transform? parent = null) where T : Component, new()
    {
        var obj = new SceneObject(name, parent);
        if (parent is null) obj.SetActive(false);
        return obj.AddComponent<T>();
    }

    public static T AddEntity<T>(string id, Transform? parent = null, int rank = 0) where T : Entity, new()
    {
        var entity = Add<T>(id, parent);
        entity.Init(id, rank);
        return entity;
    }

    /// <summary>Injects the hierarchy, activates it (awakening it) and runs a frame (starting it).</summary>
    public void Activate(SceneObject root, IResolver container)
    {
        container.InjectHierarchy(root);
        root.SetActive(true);
        Host.Step();
    }
}
