using System.Numerics;
using Core.Messages;
using Core.Persistence;
using Core.PropertyTree;
using Core.Stats;
using Content.Building;
using Content.Data;
using Engine.Assets;
using Engine.Loop;
using Engine.Injection;
using Engine.Physics;
using Engine.Scenes;
using Game.Entities;
using Game.World;

namespace Bench.World;

/// <summary>What the world benchmarks build alike: states kept in memory, the message bus, and a scene on a floor.</summary>
internal static class BenchWorld
{
    /// <summary>Registers a state factory over an in-memory map (one state per type and name) and the game's message bus.</summary>
    public static void RegisterStatesAndMessages(ScopeBuilder builder)
    {
        var states = new Dictionary<StateName, State>();
        builder.Register<StateFactory>(_ => (type, name) =>
        {
            var key = new StateName(type, name);
            if (states.TryGetValue(key, out var state)) return state;
            state = (State)Activator.CreateInstance(type)!;
            state.Init();
            states.Add(key, state);
            return state;
        }, Lifetime.Singleton);
        builder.RegisterInstance(new Messenger<GameMessage>()).AsImplementedInterfaces();
    }

    /// <summary>
    /// The scope of a world with walkers (robots, customers): an empty stats description, the configuration and its
    /// collectables, the game's spawn templates, the host's navigation, states in memory and the message bus.
    /// </summary>
    public static DependencyScope BuildWalkersScope(TestHost host, IPropertyTree config)
    {
        var builder = new ScopeBuilder("bench scene");
        builder.RegisterInstance(DataAsset.Create<StatsInfo>(_ => { }));
        builder.RegisterInstance(config).As<IPropertyTree>();
        builder.RegisterInstance(new CollectablesConfig(config));
        builder.RegisterInstance(GameSpawns.Create());
        builder.RegisterInstance(host.Runtime.Navigation);
        RegisterStatesAndMessages(builder);
        return DependencyScope.Build(builder);
    }

    /// <summary>An inactive scene object with its scene entity and an 80 m floor under it (returned for more on it).</summary>
    public static (SceneObject Scene, SceneObject Floor) CreateScene()
    {
        var sceneObject = new SceneObject("Scene");
        sceneObject.SetActive(false);
        var scene = sceneObject.AddComponent<SceneEntity>();
        scene.Init("Scene", 0);
        var floor = new SceneObject("Floor", sceneObject.Transform);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(80f, 1f, 80f);
        return (sceneObject, floor);
    }

    /// <summary>A configuration node holding <paramref name="children"/> in order, its parents set.</summary>
    public static global::Core.PropertyTree.PropertyTree Node(string id, params IPropertyTree[] children)
    {
        var node = new global::Core.PropertyTree.PropertyTree(id);
        foreach (var child in children) PropertyTreeUtility.TryInsertSorted(node, child);
        node.UpdateParent(null);
        return node;
    }

    /// <summary>The garbage kinds as collectables taking one unit of cargo space each.</summary>
    public static IPropertyTree Collectables()
    {
        var collectables = new PropertyTreeStringsList(CollectablesConfig.IdCollectables, [.. CollectableTemplates.GarbageKinds]);
        PropertyTreeUtility.TryInsertSorted(collectables, Node(CollectablesConfig.IdContent, new PropertyTreeNumbersList("Space", [1, 1, 1, 1, 1])));
        return collectables;
    }

    /// <summary>A scene on a walkable 80 m floor with the base <paramref name="baseZ"/> metres along z (robots deliver there).</summary>
    public static SceneObject CreateWalkersScene(float baseZ)
    {
        var (sceneObject, floor) = CreateScene();
        floor.AddComponent<Engine.Navigation.NavMeshSurface>().Size = new Vector2(80f, 80f);
        var home = new SceneObject(Content.Scenes.GameplayWorld.BaseId, sceneObject.Transform);
        home.AddComponent<Entity>().id = Content.Scenes.GameplayWorld.BaseId;
        home.Transform.Position = new Vector3(0f, 0f, baseZ);
        return sceneObject;
    }
}
