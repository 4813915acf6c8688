using System.Numerics;
using Content.Building;
using Engine.Cameras;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Entities;
using Game.Intents;
using Game.Presentation;
using Game.Quests;
using Game.Upgrades;
using Game.World;
using static Content.Building.Shapes;

namespace Content.Scenes;

/// <summary>
/// The quest givers of the world and what their quests count: a notice board beside the start (its thread "Board"
/// teaches the field) and one in the backyard ("YardBoard"), each a wooden board on two posts with notes pinned to
/// it, a gold exclamation mark spinning over it while a quest waits to be taken and a green tick while one waits to be
/// claimed; standing on the trampled patch in front of it opens its window. The zones count their heaps' clean-ups
/// and their owned entities, which the quests watch ("Field/Cleanups", "Field/OwnedCount").
/// </summary>
public static class GameplayQuests
{
    public const string BoardId = "Board";
    public const string YardBoardId = "YardBoard";

    public static readonly Vector3 BoardPosition = new(2.6f, 0f, 2.6f);
    public static readonly Vector3 YardBoardPosition = new(4f, 0f, -11.5f);

    public static readonly Color Plank = new(0.72f, 0.5f, 0.3f);
    public static readonly Color Roof = new(0.8f, 0.32f, 0.26f);
    public static readonly Color Note = new(0.98f, 0.96f, 0.88f);
    public static readonly Color Patch = new(0.62f, 0.55f, 0.4f);
    public static readonly Color Exclamation = new(1f, 0.92f, 0.3f);
    public static readonly Color Tick = new(0.35f, 0.85f, 0.4f);

    /// <summary>Adds the counters to the zones and the boards to the scene entity (after the zones are built).</summary>
    public static void Build(SceneEntity scene)
    {
        foreach (var zoneId in new[] { GameplayZones.FieldId, GameplayZones.BackyardId })
        {
            if (scene.Transform.Find(zoneId) is not { } zone) continue;
            Ensure<GarbageSpawnersAccumulator>(zone.SceneObject);
            Ensure<GradableEntitiesAccumulator>(zone.SceneObject);
        }
        BuildBoard(scene.Transform, BoardId, BoardPosition, -12f);
        BuildBoard(scene.Transform, YardBoardId, YardBoardPosition, -20f);
    }

    /// <summary>A quest giver: its entity (the thread's id), the board, the two designs, its camera and the volume to stand in.</summary>
    public static QuestsThreadView BuildBoard(Transform parent, string id, Vector3 position, float yaw)
    {
        var obj = new SceneObject(id, parent);
        obj.Transform.Position = position;
        obj.Transform.LocalRotation = Rotation.Euler(0f, yaw, 0f);
        obj.AddComponent<Entity>().id = id;

        var body = new SceneObject("Body", obj.Transform).Transform;
        foreach (var x in new[] { -0.85f, 0.85f })
            Part(body, "Post", PrimitiveShape.Cube, new Vector3(x, 0.8f, 0f), new Vector3(0.16f, 1.6f, 0.16f), GameplayScene.FenceWood);
        Part(body, "Board", PrimitiveShape.Cube, new Vector3(0f, 1.15f, 0f), new Vector3(1.9f, 0.95f, 0.1f), Plank);
        Part(body, "Roof", PrimitiveShape.Cube, new Vector3(0f, 1.7f, 0f), new Vector3(2.2f, 0.1f, 0.4f), Roof);
        var notes = new (Vector3 Position, float Angle)[] { (new(-0.5f, 1.25f, -0.06f), -6f), (new(0.05f, 1.1f, -0.06f), 4f), (new(0.55f, 1.28f, -0.06f), -3f) };
        foreach (var (notePosition, angle) in notes)
        {
            var note = Part(body, "Note", PrimitiveShape.Cube, notePosition, new Vector3(0.42f, 0.5f, 0.02f), Note, castShadow: false);
            note.LocalRotation = Rotation.Euler(0f, 0f, angle);
            Part(body, "Pin", PrimitiveShape.Sphere, notePosition + new Vector3(0f, 0.2f, -0.02f), new Vector3(0.07f), GameplayZones.Lock, castShadow: false);
        }
        Part(obj.Transform, "Patch", PrimitiveShape.Cylinder, new Vector3(0f, 0.005f, -1f), new Vector3(1.7f, 0.01f, 1.3f), Patch, castShadow: false);
        body.SceneObject.AddComponent<NavMeshObstacle>().Size = new Vector3(2f, 1f, 0.4f);

        // a quest waits: an exclamation mark; a reward waits: a tick; both spin and bob over the board
        var exclamation = Marker(obj.Transform, "Vacant");
        Part(exclamation, "Bar", PrimitiveShape.Capsule, new Vector3(0f, 0.2f, 0f), new Vector3(0.16f, 0.28f, 0.16f), Exclamation);
        Part(exclamation, "Dot", PrimitiveShape.Sphere, new Vector3(0f, -0.22f, 0f), new Vector3(0.17f), Exclamation);
        var tick = Marker(obj.Transform, "Completed");
        Part(tick, "Short", PrimitiveShape.Cube, new Vector3(-0.12f, -0.05f, 0f), new Vector3(0.12f, 0.28f, 0.12f), Tick).LocalRotation = Rotation.Euler(0f, 0f, 40f);
        Part(tick, "Long", PrimitiveShape.Cube, new Vector3(0.1f, 0.08f, 0f), new Vector3(0.12f, 0.5f, 0.12f), Tick).LocalRotation = Rotation.Euler(0f, 0f, -30f);
        tick.SceneObject.SetActive(false);

        var view = obj.AddComponent<QuestsThreadView>();
        view.anyQuestVacant.activeElements = [exclamation.SceneObject];
        view.anyQuestCompleted.activeElements = [tick.SceneObject];

        // the giver's camera takes the view while its window is open
        var cameraObject = new SceneObject("Board Camera", obj.Transform);
        var camera = cameraObject.AddComponent<VirtualCamera>();
        camera.Priority = 20;
        camera.Follow = obj.Transform;
        camera.LookAt = obj.Transform;
        camera.FollowOffset = new Vector3(0f, 4.5f, -6f);
        camera.LookAtOffset = new Vector3(0f, 1.1f, 0f);
        camera.FieldOfView = 40f;
        cameraObject.SetActive(false);

        // the volume on the patch, on the walkers' layer so that it feels the player's body: standing in it opens the
        // window (the intent's indicator over the board fills while the player stands, its button opens at once)
        obj.Layer = GameplayWorld.WalkerLayer;
        var volume = obj.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(1.8f, 2f, 1.4f);
        volume.Center = new Vector3(0f, 1f, -1f);
        obj.AddComponent<ProximityIntentShowQuestsThreadModal>();
        return view;
    }

    private static Transform Marker(Transform board, string name)
    {
        var marker = new SceneObject(name, board).Transform;
        marker.LocalPosition = new Vector3(0f, 2.35f, 0f);
        var spin = marker.SceneObject.AddComponent<Spin>();
        spin.degreesPerSecond = new Vector3(0f, 120f, 0f);
        spin.bobbingHeight = 0.25f;
        spin.bobbingSpeed = 2.5f;
        return marker;
    }

    private static void Ensure<T>(SceneObject obj) where T : Component, new()
    {
        if (obj.GetComponent<T>() is null) obj.AddComponent<T>();
    }
}
