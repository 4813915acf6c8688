using System.Numerics;
using Content.Scenes;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Characters;
using Game.Entities;
using Core.Conditions;
using Game.Intents;
using Game.Presentation;
using Game.Upgrades;
using Game.World;
using static Content.Building.Shapes;

namespace Content.Building;

/// <summary>
/// A vacuum robot: a small round machine (a white shell with a coloured dome, two eyes, a blinking light and two
/// side brushes that spin) standing on its dock, with the walker's body the converter and the gates feel, a vacuum in
/// front of it, a cargo that takes only garbage, and the behaviour that cleans its zone on its own. The entity (with
/// the robot's grade) stays on the dock; the machine that drives is the object below it.
/// Its balance (vacuum, cargo, speed, price) is the table VacuumBot.
/// </summary>
public static class VacuumBotBuilder
{
    public const string VacuumBotId = "VacuumBot";
    /// <summary>The object below the robot's entity that drives, vacuums and carries: switched off until the robot is wanted.</summary>
    public const string MachineName = "Machine";

    /// <summary>The centre of the robot's reach in its own space: just ahead of its bumper.</summary>
    public static readonly Vector3 Reach = new(0f, 0.35f, 0.75f);

    public static readonly Color Shell = new(0.93f, 0.95f, 0.98f);
    public static readonly Color Bumper = new(0.22f, 0.25f, 0.3f);
    public static readonly Color Eye = new(0.1f, 0.12f, 0.16f);
    public static readonly Color Bristle = new(0.98f, 0.78f, 0.22f);
    public static readonly Color Light = new(0.45f, 1f, 0.55f);
    public static readonly Color DockPlate = new(0.28f, 0.32f, 0.38f);

    /// <summary>
    /// The robot of rank <paramref name="rank"/> under its zone, on its dock at <paramref name="position"/>, facing
    /// <paramref name="yaw"/>; its entity's id (and so its table) is <paramref name="id"/>, by default VacuumBot. A
    /// second robot in a zone needs an id of its own: a zone knows its entities by id, one per id.
    /// </summary>
    public static VacuumBot Build(Transform zone, int rank, Vector3 position, float yaw, Color dome, string id = VacuumBotId)
    {
        Dock(zone, rank, position, yaw);
        var holder = new SceneObject($"Vacuum Bot {rank}", zone);
        holder.Transform.Position = position;
        holder.Transform.Rotation = Rotation.Euler(0f, yaw, 0f);
        var entity = holder.AddComponent<Entity>();
        entity.id = id;
        entity.rank = rank;
        // owned or not: its price for each rank is in the table (VacuumBot|Grades); the machine below may wait for it
        holder.AddComponent<GradableEntityBehaviour>();
        var obj = new SceneObject(MachineName, holder.Transform);

        var agent = obj.AddComponent<NavMeshAgent>();
        agent.Speed = 2.5f;
        agent.AngularSpeed = 270f;
        agent.Acceleration = 20f;
        agent.Radius = 0.55f;
        agent.Height = 0.6f;
        agent.StoppingDistance = 0.2f;
        agent.UpdateRotation = false;
        // the cargo's capacity comes from the table before the cargo reads it
        obj.AddComponent<PredefinedStats>().stats = [new PredefinedStats.StatInfo(Cargo.IdSpaceCapacity, 12d)];
        obj.AddComponent<Character>().rotateToDirection = false;

        var area = obj.AddComponent<SphereCollider>();
        area.IsTrigger = true;
        area.Center = Reach;
        area.Radius = 1f;
        var impactor = obj.AddComponent<Impactor>();
        impactor.areaCollider = area;
        impactor.localCenter = Reach;
        // garbage only: the coins and the gems are the player's to take
        obj.AddComponent<Cargo>().allowNonCargoCollectables = false;

        var view = Model(obj.Transform, dome);
        var bot = obj.AddComponent<VacuumBot>();
        bot.viewPlace = view;
        GameplayWorld.GiveBody(obj);
        // its grades (VacuumBot|…|Grades) come with the machine; standing on the dock of an owned robot opens them
        obj.AddComponent<GradableEntityStatsBehaviour>();
        var spot = UpgradesSpot(holder.Transform);
        holder.AddComponent<EntityGradeView>().views =
            [new EntityGradeViewInfo { relation = Relation.GreaterOrEqual, threshold = 1, appear = new AppearWithActivityScale { appearable = spot.Transform } }];
        return bot;
    }

    /// <summary>The robot's look; returns the point above it for views of it.</summary>
    private static Transform Model(Transform root, Color dome)
    {
        var model = new SceneObject("Model", root).Transform;
        model.LocalScale = new Vector3(1.25f);
        Part(model, "Shadow", PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(1.05f, 0.005f, 1.05f), new Color(0.05f, 0.1f, 0.05f, 0.3f), castShadow: false);
        Part(model, "Bumper", PrimitiveShape.Cylinder, new Vector3(0f, 0.13f, 0f), new Vector3(1f, 0.05f, 1f), Bumper, castShadow: false);
        Part(model, "Shell", PrimitiveShape.Cylinder, new Vector3(0f, 0.19f, 0f), new Vector3(0.94f, 0.1f, 0.94f), Shell, castShadow: false);
        Part(model, "Dome", PrimitiveShape.Sphere, new Vector3(0f, 0.29f, -0.04f), new Vector3(0.62f, 0.24f, 0.62f), dome, castShadow: false);
        Part(model, "LeftEye", PrimitiveShape.Sphere, new Vector3(-0.13f, 0.24f, 0.45f), new Vector3(0.1f, 0.09f, 0.05f), Eye, castShadow: false);
        Part(model, "RightEye", PrimitiveShape.Sphere, new Vector3(0.13f, 0.24f, 0.45f), new Vector3(0.1f, 0.09f, 0.05f), Eye, castShadow: false);
        Part(model, "Antenna", PrimitiveShape.Cylinder, new Vector3(0f, 0.45f, -0.12f), new Vector3(0.025f, 0.07f, 0.025f), Bumper, castShadow: false);
        var light = Part(model, "Light", PrimitiveShape.Sphere, new Vector3(0f, 0.54f, -0.12f), new Vector3(0.08f), Light, castShadow: false);
        var bob = light.SceneObject.AddComponent<Spin>();
        bob.degreesPerSecond = Vector3.Zero;
        bob.bobbingHeight = 0.04f;
        bob.bobbingSpeed = 6f;
        Brush(model, "LeftBrush", new Vector3(-0.32f, 0.05f, 0.36f), 720f);
        Brush(model, "RightBrush", new Vector3(0.32f, 0.05f, 0.36f), -720f);
        var top = new SceneObject("View Place", model).Transform;
        top.LocalPosition = new Vector3(0f, 0.9f, 0f);
        return top;
    }

    /// <summary>A side brush: three bristles about a hub, turning.</summary>
    private static void Brush(Transform model, string name, Vector3 position, float degreesPerSecond)
    {
        var hub = new SceneObject(name, model).Transform;
        hub.LocalPosition = position;
        for (var i = 0; i < 3; i++)
        {
            var arm = new SceneObject("Arm", hub).Transform;
            arm.LocalRotation = Rotation.Euler(0f, i * 120f, 0f);
            Part(arm, "Bristle", PrimitiveShape.Cube, new Vector3(0f, 0f, 0.12f), new Vector3(0.03f, 0.015f, 0.24f), Bristle, castShadow: false);
        }
        hub.SceneObject.AddComponent<Spin>().degreesPerSecond = new Vector3(0f, degreesPerSecond, 0f);
    }

    /// <summary>The robot's dock: a flat plate with a yellow edge where it waits.</summary>
    /// <summary>
    /// The trigger on the dock that offers the robot's upgrades window, with a green arrow floating over the dock;
    /// it is there while the robot is owned.
    /// </summary>
    private static ProximityIntentShowUpgradesModal UpgradesSpot(Transform holder)
    {
        var obj = new SceneObject("Upgrades Spot", holder) { Layer = GameplayWorld.WalkerLayer };
        var trigger = obj.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(1.6f, 2f, 1.6f);
        trigger.Center = new Vector3(0f, 1f, 0f);
        var sign = new SceneObject("Sign", obj.Transform).Transform;
        sign.LocalPosition = new Vector3(0f, 1.5f, 0f);
        Part(sign, "Stem", PrimitiveShape.Cube, new Vector3(0f, -0.1f, 0f), new Vector3(0.12f, 0.32f, 0.12f), Light);
        var left = Part(sign, "Left", PrimitiveShape.Cube, new Vector3(-0.08f, 0.08f, 0f), new Vector3(0.1f, 0.3f, 0.12f), Light);
        left.LocalRotation = Rotation.Euler(0f, 0f, -45f);
        var right = Part(sign, "Right", PrimitiveShape.Cube, new Vector3(0.08f, 0.08f, 0f), new Vector3(0.1f, 0.3f, 0.12f), Light);
        right.LocalRotation = Rotation.Euler(0f, 0f, 45f);
        var spin = sign.SceneObject.AddComponent<Spin>();
        spin.degreesPerSecond = new Vector3(0f, 90f, 0f);
        spin.bobbingHeight = 0.1f;
        spin.bobbingSpeed = 2.5f;
        obj.SetActive(false);
        return obj.AddComponent<ProximityIntentShowUpgradesModal>();
    }

    private static void Dock(Transform zone, int rank, Vector3 position, float yaw)
    {
        var dock = new SceneObject($"Dock {rank}", zone).Transform;
        dock.Position = position;
        dock.Rotation = Rotation.Euler(0f, yaw, 0f);
        Part(dock, "Edge", PrimitiveShape.Cylinder, new Vector3(0f, 0.01f, 0f), new Vector3(1.5f, 0.01f, 1.5f), Bristle, castShadow: false);
        Part(dock, "Plate", PrimitiveShape.Cylinder, new Vector3(0f, 0.015f, 0f), new Vector3(1.3f, 0.01f, 1.3f), DockPlate, castShadow: false);
    }
}
