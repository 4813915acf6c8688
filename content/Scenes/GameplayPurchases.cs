using System.Numerics;
using Content.Building;
using Core.Conditions;
using Engine.Rendering;
using Engine.Scenes;
using Game.Audio;
using Game.Entities;
using Game.Upgrades;
using Game.World;

namespace Content.Scenes;

/// <summary>
/// What the player buys by standing on pads: the big heap in the field's west and the two corner heaps in its north,
/// each appearing in its pad's place when bought, and vacuum robots (the field's, the backyard's second), whose
/// machines come out on their docks when bought. Each pad goes once its entity is owned. Prices are in the tables
/// (BigHeap|Grades, EastCornerHeap|Grades, WestCornerHeap|Grades, VacuumBot|Grades|Price1 by rank, YardBot|Grades).
/// A zone knows its entities by id, one per id, so each heap bought on a pad has an id (and a table) of its own.
/// </summary>
public static class GameplayPurchases
{
    public const string BigHeapId = "BigHeap";
    /// <summary>After the field's heaps (1 to 3) and the backyard's (4 and 5).</summary>
    public const int BigHeapRank = 6;
    public const float BigHeapRadius = 1.7f;
    public static readonly Vector3 BigHeapPosition = new(-11f, 0f, -2.5f);
    /// <summary>The robot's pad, from its dock: beside it, toward the field, so the robot does not come out on the player.</summary>
    public static readonly Vector3 RobotPadOffset = new(-2.6f, 0f, 0.4f);

    /// <summary>The corner heaps in the field's north (ranks after the big heap's), dearer and bigger than it.</summary>
    public static readonly (string Id, Vector3 Position, float Radius)[] CornerHeaps =
    [
        ("EastCornerHeap", new Vector3(12.5f, 0f, 13.2f), 1.5f),
        ("WestCornerHeap", new Vector3(-10.5f, 0f, 13.5f), 1.6f),
    ];
    public const int FirstCornerHeapRank = 7;

    public static void Build(Transform field, VacuumBot fieldBot)
    {
        BuildBigHeap(field);
        for (var i = 0; i < CornerHeaps.Length; i++)
            BuildHeapOnPad(field, $"Corner Heap {i + 1}", CornerHeaps[i].Id, FirstCornerHeapRank + i, CornerHeaps[i].Position, CornerHeaps[i].Radius);
        BuildRobotPad(fieldBot);
    }

    /// <summary>The big heap: its entity with the grade, the body (switched off until bought) and the pad.</summary>
    public static GarbageSpawner BuildBigHeap(Transform field) =>
        BuildHeapOnPad(field, "Big Heap", BigHeapId, BigHeapRank, BigHeapPosition, BigHeapRadius);

    /// <summary>A heap bought on its pad: its entity with the grade, the body (switched off until bought) and the pad.</summary>
    public static GarbageSpawner BuildHeapOnPad(Transform zone, string name, string id, int rank, Vector3 position, float radius)
    {
        var obj = new SceneObject(name, zone);
        obj.Transform.Position = position;
        var entity = obj.AddComponent<Entity>();
        entity.id = id;
        entity.rank = rank;
        obj.AddComponent<GradableEntityBehaviour>();

        var body = new SceneObject("Body", obj.Transform);
        body.SetActive(false);
        var heap = GameplayWorld.HeapParts(body, radius);
        var pad = PurchasePadBuilder.Build(obj.Transform, position);
        obj.AddComponent<EntityGradeView>().views = Views(body, pad.SceneObject, PurchasePadBuilder.Burst(obj.Transform, Vector3.Zero));
        obj.AddComponent<PurchaseSounds>();
        return heap;
    }

    /// <summary>The robot's pad beside its dock; the machine is switched on when the robot is bought.</summary>
    public static void BuildRobotPad(VacuumBot bot)
    {
        var holder = bot.Transform.Parent!;
        var machine = bot.SceneObject;
        machine.SetActive(false);
        var pad = PurchasePadBuilder.Build(holder, holder.Position + RobotPadOffset, "Robot Pad");
        var views = holder.SceneObject.GetComponent<EntityGradeView>() ?? holder.SceneObject.AddComponent<EntityGradeView>();
        views.views = [.. views.views, .. Views(machine, pad.SceneObject, PurchasePadBuilder.Burst(holder, Vector3.Zero))];
        holder.SceneObject.AddComponent<PurchaseSounds>();
    }

    /// <summary>The body pops in and the pad goes once bought, with a burst of gold.</summary>
    private static EntityGradeViewInfo[] Views(SceneObject body, SceneObject pad, ParticleEffect burst) =>
    [
        new() { relation = Relation.GreaterOrEqual, threshold = 1, appear = new AppearWithParticles { ps = burst } },
        new() { relation = Relation.GreaterOrEqual, threshold = 1, appear = new AppearWithActivityScale { appearable = body.Transform } },
        new() { relation = Relation.Less, threshold = 1, appear = new AppearWithActivityScale { appearable = pad.Transform } },
    ];
}
