using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Entities;
using Game.World;

namespace Content.Building;

/// <summary>
/// Gives a character its vacuum and its cargo: a ball of reach in front of it (its radius the "Radius" stat), a glowing
/// ring on the ground and a cone from the nozzle that show while the vacuum works, and a cargo whose capacity starts at
/// the table's "SpaceCapacity" and which also takes coins and experience (they go to the character's ancestors).
/// </summary>
public static class PlayerVacuumBuilder
{
    /// <summary>The centre of the vacuum's reach in the character's space: in front of it, a little above the ground.</summary>
    public static readonly Vector3 Reach = new(0f, 0.5f, 1.35f);

    /// <summary>Where the cone begins: the nozzle's mouth in the character's space (for a body of scale 1.25).</summary>
    public static readonly Vector3 Mouth = new(0.52f, 0.78f, 0.94f);

    /// <summary>Where the cone ends: low in front of the centre of the reach, so that it reads from above.</summary>
    public static readonly Vector3 ConeEnd = new(0f, 0.1f, 1.7f);

    public static readonly Color RingColor = new(0.7f, 0.93f, 1f, 0.45f);
    public static readonly Color ConeColor = new(0.8f, 0.95f, 1f, 0.22f);

    public static Impactor Build(Entity character, double spaceCapacity = 20d)
    {
        var obj = character.SceneObject;
        var area = obj.AddComponent<SphereCollider>();
        area.IsTrigger = true;
        area.Center = Reach;
        area.Radius = 1f;

        // the ring: a flat disc in a squashed holder, scaled to twice the radius by the vacuum
        var holder = new SceneObject("Vacuum Ring", character.Transform).Transform;
        holder.LocalPosition = new Vector3(Reach.X, 0.03f, Reach.Z);
        holder.LocalScale = new Vector3(1f, 0.01f, 1f);
        var ring = Visual(holder, "Ring", PrimitiveShape.Cylinder, Vector3.Zero, Vector3.One, RingColor);

        var impactor = obj.AddComponent<Impactor>();
        impactor.areaCollider = area;
        impactor.areaRenderer = ring;
        impactor.localCenter = Reach;

        // the cone: its point at the nozzle, its base low in the reach
        var axis = Mouth - ConeEnd;
        var length = axis.Length();
        var cone = Visual(character.Transform, "Vacuum Cone", PrimitiveShape.Cone, (Mouth + ConeEnd) * 0.5f, new Vector3(1.4f, length, 1.4f), ConeColor);
        cone.Transform.LocalRotation = FromTo(Vector3.UnitY, axis / length);

        var puffObject = new SceneObject("Swallow Puff", character.Transform);
        puffObject.Transform.LocalPosition = Reach;
        var puff = puffObject.AddComponent<ParticleEffect>();
        puff.PlayOnAwake = false;
        puff.Looping = false;
        puff.RatePerSecond = 0f;
        puff.Lifetime = 0.35f;
        puff.Speed = 1.6f;
        puff.SpreadAngle = 180f;
        puff.StartSize = 0.28f;
        puff.EndSize = 0f;
        puff.StartColor = new Color(1f, 1f, 1f, 0.9f);
        puff.EndColor = new Color(0.8f, 0.95f, 1f, 0f);
        puff.Gravity = -0.5f;

        var view = obj.AddComponent<ImpactorAreaView>();
        view.impactor = impactor;
        view.visuals = [ring, cone];
        view.swallowPuff = puff;

        var cargo = obj.AddComponent<Cargo>();
        cargo.allowNonCargoCollectables = true;

        var stats = obj.GetComponent<PredefinedStats>() ?? obj.AddComponent<PredefinedStats>();
        stats.stats = [.. stats.stats, new PredefinedStats.StatInfo(Cargo.IdSpaceCapacity, spaceCapacity)];
        return impactor;
    }

    private static MeshRenderer Visual(Transform parent, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var part = new SceneObject(name, parent).Transform;
        part.LocalPosition = position;
        part.LocalScale = scale;
        var renderer = part.SceneObject.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.CastShadow = false;
        renderer.Material.Color = color;
        renderer.Material.Lit = false;
        return renderer;
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        var dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        if (axis.LengthSquared() < 1e-8f) return dot > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}
