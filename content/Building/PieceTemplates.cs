using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Entities;
using Game.Presentation;
using Game.World;

namespace Content.Building;

/// <summary>
/// Plain stand-ins for the garbage and coin pieces (a coloured shape with a body, a collider and what the vacuum
/// needs), used by the spawns asset until the pieces get their finished looks.
/// </summary>
public static class PieceTemplates
{
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);

    /// <summary>A garbage piece: an entity (it takes the heap's id and rank), a body, a collectable, its health and its death.</summary>
    public static SceneObject Garbage(string kind, PrimitiveShape shape, Vector3 size, Color color, bool lying = false)
    {
        var template = SceneObject.CreateTemplate(kind);
        template.AddComponent<Entity>();
        var body = template.AddComponent<Rigidbody>();
        body.Mass = 0.4f;
        // heavy damping: a piece settles where it lands instead of rolling off the pile
        body.Drag = 1.5f;
        body.AngularDrag = 4f;
        var collider = template.AddComponent<BoxCollider>();
        collider.Size = size;
        template.AddComponent<Transient>();
        template.AddComponent<Collectable>();
        template.AddComponent<Damageable>();
        if (!lying) Model(template.Transform, shape, size, color);
        else
        {
            // a long shape on its side: the collider lies along x, the upright model is turned onto it
            collider.Size = new Vector3(size.Y, size.X, size.Z);
            Model(template.Transform, shape, size, color).LocalRotation = Rotation.Euler(0f, 0f, 90f);
        }
        return template;
    }

    /// <summary>A gold coin that spins; taken a moment after the vacuum touches it.</summary>
    public static SceneObject Coin(string id)
    {
        var template = SceneObject.CreateTemplate(id);
        var body = template.AddComponent<Rigidbody>();
        body.Mass = 0.2f;
        body.AngularDrag = 2f;
        body.FreezeRotation = true;
        template.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.1f, 0.4f);
        template.AddComponent<Transient>();
        template.AddComponent<Collectable>();
        template.AddComponent<JustCollectable>();
        template.AddComponent<LandAfterJump>();
        var model = Model(template.Transform, PrimitiveShape.Cylinder, new Vector3(0.42f, 0.08f, 0.42f), Gold);
        model.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        var spin = new SceneObject("Spin", template.Transform).Transform;
        model.SetParent(spin, worldPositionStays: false);
        spin.SceneObject.AddComponent<Spin>().degreesPerSecond = new Vector3(0f, 180f, 0f);
        return template;
    }

    private static Transform Model(Transform parent, PrimitiveShape shape, Vector3 size, Color color)
    {
        var model = new SceneObject("Model", parent).Transform;
        model.LocalScale = size;
        var renderer = model.SceneObject.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.SharedMaterial = new Material(parent.SceneObject.Name, color);
        return model;
    }
}
