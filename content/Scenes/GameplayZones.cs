using System.Numerics;
using Content.Building;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Entities;
using Game.Presentation;
using Game.World;
using static Content.Building.Shapes;

namespace Content.Scenes;

/// <summary>
/// The player's level and the world's two zones. The field (the heaps of the world, heaps and a vacuum robot still to
/// be bought, kept away until then) and, south of it behind a fence, the backyard: two heaps of its own, a robot that
/// comes with it (it wakes when the gate is first unlocked) and a second one to buy, reached through a gate that opens
/// for walkers once the player reaches level 2.
/// </summary>
public static class GameplayZones
{
    public const string FieldId = "Field";
    public const string BackyardId = "Backyard";
    public const string YardHeapId = "YardHeap";
    public const int GateLevel = 2;

    /// <summary>The fence between the field and the backyard runs west to east at this z.</summary>
    public const float FenceZ = -8.5f;
    public const float GateWidth = 2.4f;
    public static readonly Vector3 GatePosition = new(-2f, 0f, FenceZ);

    /// <summary>
    /// Where the backyard's heaps lie, and the radius of each one's pile. They go on counting the world's heaps: ranks
    /// 4 and 5 (the field's are 1 to 3), so that a heap's rank tells it apart in the whole world.
    /// </summary>
    public static readonly (Vector3 Position, float Radius)[] YardHeaps =
    [
        (new Vector3(-10f, 0f, -13.5f), 1.3f),
        (new Vector3(9f, 0f, -13f), 1.5f),
    ];

    public const int FirstYardHeapRank = 4;

    public static readonly Vector3 FieldDock = new(3f, 0f, -5f);
    public static readonly Vector3 BackyardDock = new(0f, 0f, -14f);
    /// <summary>The dock of the backyard's second robot, bought on its pad (rank 3, its own id and table).</summary>
    public static readonly Vector3 SecondBackyardDock = new(5.5f, 0f, -15.4f);
    public const int SecondBackyardBotRank = 3;
    public const string YardBotId = "YardBot";
    public static readonly Color SecondBackyardBotDome = new(0.62f, 0.4f, 0.9f);

    public static readonly Color FieldBotDome = new(0.2f, 0.72f, 0.78f);
    public static readonly Color BackyardBotDome = new(0.98f, 0.55f, 0.2f);
    public static readonly Color Lock = new(0.85f, 0.2f, 0.2f);
    public static readonly Color Steel = new(0.55f, 0.58f, 0.64f);
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);

    /// <summary>Adds the level to the root and the zones under the scene entity (after the world's heaps are built).</summary>
    public static void Build(RootEntity root, SceneEntity scene)
    {
        root.SceneObject.AddComponent<PlayerLevel>();

        var field = Zone(scene.Transform, FieldId);
        // the heaps the world built belong to the field
        for (var i = scene.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = scene.Transform.GetChild(i);
            if (child.SceneObject.TryGetComponent<GarbageSpawner>(out _)) child.SetParent(field);
        }
        var fieldBot = VacuumBotBuilder.Build(field, 1, FieldDock, 90f, FieldBotDome);
        // not owned: it is bought on its pad for the price in its table, and stays away until then
        GameplayPurchases.Build(field, fieldBot);
        GameplayCockroaches.Build(field);

        var yard = Zone(scene.Transform, BackyardId);
        for (var i = 0; i < YardHeaps.Length; i++)
        {
            var heap = GameplayWorld.BuildHeap(yard, FirstYardHeapRank + i, YardHeaps[i].Position, YardHeaps[i].Radius);
            heap.SceneObject.GetComponent<Entity>()!.id = YardHeapId;
        }
        // it comes with the backyard, and wakes when the gate is first unlocked
        var yardBot = VacuumBotBuilder.Build(yard, 2, BackyardDock, 0f, BackyardBotDome);
        yardBot.SceneObject.SetActive(false);
        // a second one is bought on its pad beside its dock
        GameplayPurchases.BuildRobotPad(VacuumBotBuilder.Build(yard, SecondBackyardBotRank, SecondBackyardDock, 0f, SecondBackyardBotDome, YardBotId));

        var fences = new SceneObject("Backyard Fence").Transform;
        var gateHalf = GateWidth * 0.5f + 0.15f;
        FenceSegment(fences, -GameplayScene.HalfSize, GatePosition.X - gateHalf);
        FenceSegment(fences, GatePosition.X + gateHalf, GameplayScene.HalfSize);
        BuildGate(scene.Transform, yardBot.SceneObject);
    }

    private static Transform Zone(Transform scene, string id)
    {
        var zone = new SceneObject(id, scene);
        zone.AddComponent<Entity>().id = id;
        return zone.Transform;
    }

    /// <summary>Posts, two rails and an obstacle from <paramref name="fromX"/> to <paramref name="toX"/> along the fence line.</summary>
    private static void FenceSegment(Transform parent, float fromX, float toX)
    {
        var side = new SceneObject("Segment", parent).Transform;
        var length = toX - fromX;
        side.Position = new Vector3((fromX + toX) * 0.5f, 0f, FenceZ);
        var posts = Math.Max(1, (int)MathF.Round(length / 1.7f));
        for (var p = 0; p <= posts; p++)
        {
            var x = -length * 0.5f + length * p / posts;
            var post = Part(side, "Post", PrimitiveShape.Cube, new Vector3(x, 0.5f, 0f), new Vector3(0.26f, 1f, 0.26f), GameplayScene.FenceWood);
            Part(post, "Cap", PrimitiveShape.Sphere, new Vector3(0f, 0.55f, 0f), new Vector3(1.3f, 0.3f, 1.3f), GameplayScene.FenceCap);
        }
        Part(side, "Rail", PrimitiveShape.Cube, new Vector3(0f, 0.35f, 0f), new Vector3(length, 0.14f, 0.12f), GameplayScene.FenceWood);
        Part(side, "Rail", PrimitiveShape.Cube, new Vector3(0f, 0.75f, 0f), new Vector3(length, 0.14f, 0.12f), GameplayScene.FenceWood);
        side.SceneObject.AddComponent<NavMeshObstacle>().Size = new Vector3(length, 1f, 1f);
    }

    /// <summary>
    /// The gate: its volume (on the walkers' layer, so that it feels their bodies), two posts with lamps, two leaves
    /// that swing into the backyard, a padlock and a sign with one gold pip per required level, and a barrier that
    /// keeps walkers out while it is locked.
    /// </summary>
    public static Gates BuildGate(Transform parent, params SceneObject[] revealOnUnlock)
    {
        var obj = new SceneObject("Gate", parent) { Layer = GameplayWorld.WalkerLayer };
        obj.Transform.Position = GatePosition;
        var volume = obj.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(GateWidth + 0.6f, 2f, 3.4f);
        volume.Center = new Vector3(0f, 1f, 0f);

        var half = GateWidth * 0.5f;
        var lamps = new Renderer[2];
        for (var side = 0; side < 2; side++)
        {
            var x = side == 0 ? -half - 0.15f : half + 0.15f;
            var post = Part(obj.Transform, "Post", PrimitiveShape.Cube, new Vector3(x, 0.8f, 0f), new Vector3(0.34f, 1.6f, 0.34f), GameplayScene.FenceWood);
            Part(post, "Cap", PrimitiveShape.Cube, new Vector3(0f, 0.52f, 0f), new Vector3(1.25f, 0.06f, 1.25f), GameplayScene.FenceCap);
            lamps[side] = Part(obj.Transform, "Lamp", PrimitiveShape.Sphere, new Vector3(x, 1.75f, 0f), new Vector3(0.26f), Lock).SceneObject.GetComponent<Renderer>()!;
        }
        Part(obj.Transform, "Crossbar", PrimitiveShape.Cube, new Vector3(0f, 1.45f, 0f), new Vector3(GateWidth + 0.3f, 0.12f, 0.14f), GameplayScene.FenceCap);
        var sign = Part(obj.Transform, "Sign", PrimitiveShape.Cube, new Vector3(0f, 1.8f, 0f), new Vector3(0.3f + 0.26f * GateLevel, 0.36f, 0.06f), GameplayScene.FenceWood);
        for (var pip = 0; pip < GateLevel; pip++)
        {
            var x = (pip - (GateLevel - 1) * 0.5f) * 0.26f;
            Part(obj.Transform, "Pip", PrimitiveShape.Sphere, new Vector3(x, 1.8f, 0.05f), new Vector3(0.18f, 0.18f, 0.06f), Gold);
            Part(obj.Transform, "Pip", PrimitiveShape.Sphere, new Vector3(x, 1.8f, -0.05f), new Vector3(0.18f, 0.18f, 0.06f), Gold);
        }
        _ = sign;

        var left = Hinge(obj.Transform, "Left Hinge", -half, +1f);
        var right = Hinge(obj.Transform, "Right Hinge", half, -1f);

        // the padlock hangs where the leaves meet, on a chain through them: seen from either side
        var padlock = new SceneObject("Padlock", obj.Transform).Transform;
        padlock.LocalPosition = new Vector3(0f, 0.7f, 0f);
        Part(padlock, "Case", PrimitiveShape.Cube, Vector3.Zero, new Vector3(0.34f, 0.28f, 0.3f), Lock);
        Part(padlock, "Keyhole", PrimitiveShape.Sphere, new Vector3(0f, -0.02f, -0.15f), new Vector3(0.08f, 0.1f, 0.02f), new Color(0.2f, 0.05f, 0.05f));
        Part(padlock, "Keyhole", PrimitiveShape.Sphere, new Vector3(0f, -0.02f, 0.15f), new Vector3(0.08f, 0.1f, 0.02f), new Color(0.2f, 0.05f, 0.05f));
        Part(padlock, "ShackleLeft", PrimitiveShape.Cube, new Vector3(-0.11f, 0.22f, 0f), new Vector3(0.06f, 0.18f, 0.06f), Steel);
        Part(padlock, "ShackleRight", PrimitiveShape.Cube, new Vector3(0.11f, 0.22f, 0f), new Vector3(0.06f, 0.18f, 0.06f), Steel);
        Part(padlock, "ShackleTop", PrimitiveShape.Cube, new Vector3(0f, 0.31f, 0f), new Vector3(0.28f, 0.06f, 0.06f), Steel);

        var barrier = new SceneObject("Barrier", obj.Transform).AddComponent<NavMeshObstacle>();
        barrier.Size = new Vector3(GateWidth + 0.3f, 1f, 0.6f);

        var gates = obj.AddComponent<Gates>();
        var view = obj.AddComponent<GateView>();
        view.leftHinge = left;
        view.rightHinge = right;
        view.padlock = padlock;
        view.lamps = lamps;
        view.barrier = barrier;
        view.revealOnUnlock = revealOnUnlock;
        gates.opened.AddListener(view.Open);
        gates.closed.AddListener(view.Close);
        gates.locked.AddListener(view.Lock);
        gates.unlockedInitially.AddListener(view.UnlockInstant);
        gates.unlocked.AddListener(view.Unlock);
        obj.AddComponent<GatesLockByPlayerLevel>().requireLevel = GateLevel;
        Hud.GateCutscene.AddTo(gates);
        return gates;
    }

    /// <summary>A hinge at <paramref name="x"/> with its leaf reaching to the middle of the gate (<paramref name="toward"/> is +1 or −1).</summary>
    private static Transform Hinge(Transform gate, string name, float x, float toward)
    {
        var hinge = new SceneObject(name, gate).Transform;
        hinge.LocalPosition = new Vector3(x, 0f, 0f);
        var width = GateWidth * 0.5f - 0.04f;
        var centre = toward * width * 0.5f;
        Part(hinge, "Leaf", PrimitiveShape.Cube, new Vector3(centre, 0.62f, 0f), new Vector3(width, 0.9f, 0.08f), GameplayScene.FenceWood);
        var brace = Part(hinge, "Brace", PrimitiveShape.Cube, new Vector3(centre, 0.62f, 0.05f), new Vector3(0.09f, 1.15f, 0.04f), GameplayScene.FenceCap);
        brace.LocalRotation = Rotation.Euler(0f, 0f, toward * 38f);
        Part(hinge, "Top", PrimitiveShape.Cube, new Vector3(centre, 1.05f, 0f), new Vector3(width, 0.1f, 0.1f), GameplayScene.FenceCap);
        return hinge;
    }
}
