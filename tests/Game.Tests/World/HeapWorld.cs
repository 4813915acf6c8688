using System.Numerics;
using Core.PropertyTree;
using Engine.Assets;
using Engine.Injection;
using Engine.Physics;
using Engine.Scenes;
using Game.Entities;
using Game.Tests.Entities;
using Game.World;

namespace Game.Tests.World;

/// <summary>
/// The entities' headless world with what spawners need besides: a <see cref="SpawnInfo"/> of small templates, the
/// collectables table read from the same configuration tree and the runtime's navigation mesh; and helpers that
/// build a scene with a heap or a resource spawner.
/// </summary>
internal sealed class HeapWorld : IDisposable
{
    public readonly EntityWorld World = new();
    public SpawnInfo Spawns;

    public HeapWorld(params string[] spawnableIds)
    {
        Spawns = SpawnsOf(spawnableIds);
        World.Config = EntityWorld.Node(" ");
    }

    public void Dispose() => World.Dispose();

    public Engine.Loop.TestHost Host => World.Host;

    public Engine.Logging.CapturingLogSink Log => World.Log;

    /// <summary>A template per id (named after it) with a collectable, and a default spawnable named "Default".</summary>
    public static SpawnInfo SpawnsOf(params string[] ids) => SpawnsOf(null, ids);

    /// <summary>As <see cref="SpawnsOf(string[])"/>, each template also handed to <paramref name="setup"/>.</summary>
    public static SpawnInfo SpawnsOf(Action<SceneObject>? setup, params string[] ids) => DataAsset.Create<SpawnInfo>(info =>
    {
        info.defaultSpawnable = new SpawnableInfo("Default", Piece("Default", setup));
        info.spawnables = [.. ids.Select(id => new SpawnableInfo(id, Piece(id, setup)))];
    });

    /// <summary>A template object with a <see cref="Collectable"/>.</summary>
    public static SceneObject Piece(string name, Action<SceneObject>? setup = null)
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<Collectable>();
        setup?.Invoke(template);
        return template;
    }

    /// <summary>The root configuration: the given nodes under a root with a blank id, as configuration roots have.</summary>
    public void Configure(params IPropertyTree[] nodes) => World.Config = EntityWorld.Node(" ", nodes);

    public static PropertyTreeStringsList Strings(string id, params string[] values) => new(id, [.. values]);

    /// <summary>The collectables table: ids as columns, one row of amounts per stat.</summary>
    public static IPropertyTree Collectables(string[] ids, params PropertyTreeNumbersList[] rows)
    {
        var table = Strings(CollectablesConfig.IdCollectables, ids);
        PropertyTreeUtility.TryInsertSorted(table, EntityWorld.Node(CollectablesConfig.IdContent, rows));
        return table;
    }

    public DependencyScope Container(SceneEntity scene, Action<ScopeBuilder>? configure = null) => World.Container(scene, builder =>
    {
        builder.RegisterInstance(Spawns);
        builder.Register<CollectablesConfig>(Lifetime.Singleton);
        builder.RegisterInstance(Host.Runtime.Navigation);
        builder.RegisterInstance(Messages).AsImplementedInterfaces();
        configure?.Invoke(builder);
    });

    /// <summary>The scene's game messages (cargos send theirs here).</summary>
    public readonly Core.Messages.Messenger<Core.Messages.GameMessage> Messages = new();

    /// <summary>A scene entity "Scene" (inactive until <see cref="Start"/>).</summary>
    public static SceneEntity Scene() => EntityWorld.AddEntity<SceneEntity>("Scene");

    /// <summary>A heap entity with a <see cref="GarbageSpawner"/> bounded by a 4 × 1 × 4 box trigger around its position.</summary>
    public static GarbageSpawner Heap(SceneEntity scene, string id = "Heap", int rank = 0, Vector3 position = default)
    {
        var heap = EntityWorld.AddEntity<Entity>(id, scene.Transform, rank);
        heap.Transform.Position = position;
        var spawner = heap.SceneObject.AddComponent<GarbageSpawner>();
        var bounds = new SceneObject("Bounds", heap.Transform);
        bounds.Transform.LocalPosition = Vector3.Zero;
        var box = bounds.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 1f, 4f);
        box.IsTrigger = true;
        bounds.AddComponent<SpawnerBounds>();
        spawner.spawnBounds = box;
        return spawner;
    }

    /// <summary>The configuration of a heap: its groups (skins and maximum counts per rank) and replenish periods.</summary>
    public static IPropertyTree HeapConfig(string heapId, double[] replenishPeriods, params (string[] Skins, double[] Counts)[] groups)
    {
        var nodes = new List<IPropertyTree>();
        for (var g = 0; g < groups.Length; g++)
            nodes.Add(EntityWorld.Node("Group" + (g + 1), Strings(GarbageSpawner.IdSkin, groups[g].Skins), EntityWorld.Numbers(GarbageSpawner.IdCountMax, groups[g].Counts)));
        if (replenishPeriods.Length > 0) nodes.Add(EntityWorld.Numbers(GarbageSpawner.IdReplenishPeriod, replenishPeriods));
        return EntityWorld.Node(heapId, EntityWorld.Node("GarbageSpawn", [.. nodes]));
    }

    /// <summary>Injects the scene and runs its first frame.</summary>
    public DependencyScope Start(SceneEntity scene, Action<ScopeBuilder>? configure = null)
    {
        var container = Container(scene, configure);
        World.Activate(scene.SceneObject, container);
        return container;
    }

    public SceneState SceneState => (SceneState)World.GetState(typeof(SceneState), "Scene")!;
}
