using System.Numerics;
using Content.Building;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Entities;
using Game.World;
using static Content.Building.Shapes;

namespace Content.Scenes;

/// <summary>
/// The field's cockroaches: their spawner (the entity Cockroaches, its table of the same name) with a habitat along
/// the west fence, and two hollow logs lying out from that fence, the worm holes they flee through to the log's other
/// side.
/// </summary>
public static class GameplayCockroaches
{
    public const string SpawnerId = "Cockroaches";

    public static readonly Vector3 HabitatCentre = new(-12.5f, 0f, 2f);
    public static readonly Vector3 HabitatSize = new(6f, 1f, 16f);

    /// <summary>Where the logs lie (their middles) and how long they are; each runs east from the west fence.</summary>
    public static readonly Vector3[] Logs = [new(-14.6f, 0f, -2.5f), new(-14.6f, 0f, 6.5f)];
    public const float LogLength = 4.6f;
    public const float LogRadius = 0.55f;
    /// <summary>The holes' ends lie this far from a log's middle line, on either side.</summary>
    public const float HoleReach = 1.4f;

    public static readonly Color Bark = new(0.42f, 0.3f, 0.2f);
    public static readonly Color Wood = new(0.78f, 0.62f, 0.42f);
    public static readonly Color Burrow = new(0.16f, 0.12f, 0.08f);

    /// <summary>Adds the spawner and the logs with their worm holes to <paramref name="zone"/>.</summary>
    public static CockroachesSpawner Build(Transform zone)
    {
        var obj = new SceneObject(SpawnerId, zone);
        obj.AddComponent<Entity>().id = SpawnerId;
        var habitat = new SceneObject("Habitat", obj.Transform);
        habitat.Transform.Position = HabitatCentre + new Vector3(0f, 0.5f, 0f);
        var box = habitat.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = HabitatSize;
        var spawner = obj.AddComponent<CockroachesSpawner>();
        spawner.habitatBounds = box;
        spawner.placeOnNavMesh = true;

        var links = new NavMeshLink[Logs.Length];
        for (var i = 0; i < Logs.Length; i++) links[i] = Log(zone, Logs[i]);
        zone.SceneObject.AddComponent<WormHoles>().holes = links;
        return spawner;
    }

    /// <summary>A hollow log lying along x, an obstacle, with a worm hole through its middle from south to north.</summary>
    private static NavMeshLink Log(Transform zone, Vector3 position)
    {
        var log = new SceneObject("Hollow Log", zone);
        log.Transform.Position = position;
        var lying = Part(log.Transform, "Bark", PrimitiveShape.Cylinder, new Vector3(0f, LogRadius, 0f), new Vector3(LogRadius * 2f, LogLength * 0.5f, LogRadius * 2f), Bark);
        lying.LocalRotation = Rotation.Euler(0f, 0f, 90f);
        // the sawn end facing the field: a thin disc across the log's axis
        Part(log.Transform, "End", PrimitiveShape.Cylinder, new Vector3(LogLength * 0.5f + 0.01f, LogRadius, 0f), new Vector3(LogRadius * 1.8f, 0.02f, LogRadius * 1.8f), Wood, castShadow: false)
            .LocalRotation = Rotation.Euler(0f, 0f, 90f);
        // the worm hole: a dark hole in the bark on each side
        for (var side = -1; side <= 1; side += 2)
            Part(log.Transform, "Hole", PrimitiveShape.Sphere, new Vector3(0.4f, 0.25f, side * LogRadius * 0.95f), new Vector3(0.36f, 0.3f, 0.08f), Burrow, castShadow: false);
        log.AddComponent<NavMeshObstacle>().Size = new Vector3(LogLength, 1f, LogRadius * 2f);
        var link = log.AddComponent<NavMeshLink>();
        link.StartPoint = new Vector3(0.4f, 0f, -HoleReach);
        link.EndPoint = new Vector3(0.4f, 0f, HoleReach);
        return link;
    }
}
