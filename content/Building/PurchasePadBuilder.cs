using System.Numerics;
using Content.Scenes;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Intents;
using Game.Presentation;
using static Content.Building.Shapes;

namespace Content.Building;

/// <summary>
/// A purchase pad: a round plate on the ground with a ring of segments that light up gold as the price is paid, a
/// coin sign floating over it, and the trigger that feels the player's body; standing on it buys its entity.
/// </summary>
public static class PurchasePadBuilder
{
    public const int Segments = 28;
    public const float Radius = 1.25f;

    public static readonly Color Plate = new(0.22f, 0.25f, 0.32f);
    public static readonly Color Edge = new(0.97f, 0.9f, 0.76f);
    public static readonly Color Coin = new(1f, 0.8f, 0.2f);

    /// <summary>The pad under <paramref name="entity"/> at <paramref name="position"/> (world).</summary>
    public static ProximityIntentUpgradeEntity Build(Transform entity, Vector3 position, string name = "Purchase Pad")
    {
        var obj = new SceneObject(name, entity) { Layer = GameplayWorld.WalkerLayer };
        obj.Transform.Position = position;
        var trigger = obj.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(Radius * 2f, 2f, Radius * 2f);
        trigger.Center = new Vector3(0f, 1f, 0f);

        Part(obj.Transform, "Edge", PrimitiveShape.Cylinder, new Vector3(0f, 0.01f, 0f), new Vector3(Radius * 2f + 0.3f, 0.01f, Radius * 2f + 0.3f), Edge, castShadow: false);
        Part(obj.Transform, "Plate", PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(Radius * 2f, 0.01f, Radius * 2f), Plate, castShadow: false);
        var ring = new SceneObject("Ring", obj.Transform).Transform;
        var segments = new Renderer[Segments];
        var length = MathF.Tau * (Radius - 0.15f) / Segments * 0.7f;
        for (var i = 0; i < Segments; i++)
        {
            // clockwise from the top as seen from the camera (north, +z)
            var angle = i * 360f / Segments;
            var arm = new SceneObject("Arm", ring).Transform;
            arm.LocalRotation = Rotation.Euler(0f, angle, 0f);
            var segment = Part(arm, "Segment", PrimitiveShape.Cube, new Vector3(0f, 0.04f, Radius - 0.15f), new Vector3(length, 0.03f, 0.2f), Plate, castShadow: false);
            segments[i] = segment.SceneObject.GetComponent<Renderer>()!;
        }

        // a big coin standing over the pad, turning and bobbing
        var sign = new SceneObject("Sign", obj.Transform).Transform;
        sign.LocalPosition = new Vector3(0f, 1.1f, 0f);
        var coin = Part(sign, "Coin", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.7f, 0.06f, 0.7f), Coin);
        coin.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        Part(sign, "Face", PrimitiveShape.Cube, Vector3.Zero, new Vector3(0.12f, 0.36f, 0.08f), new Color(0.9f, 0.62f, 0.1f));
        var spin = sign.SceneObject.AddComponent<Spin>();
        spin.degreesPerSecond = new Vector3(0f, 90f, 0f);
        spin.bobbingHeight = 0.12f;
        spin.bobbingSpeed = 2.5f;

        var view = obj.AddComponent<PurchasePadView>();
        view.segments = segments;
        view.emptyColor = new Color(0.34f, 0.37f, 0.44f);
        view.paidColor = Coin;
        view.sign = sign;

        var pad = obj.AddComponent<ProximityIntentUpgradeEntity>();
        pad.speedMultiplier = 1f;
        pad.fxHeight = 1.6f;
        pad.fxSpread = 0.5f;
        pad.fxDuration = 0.55f;
        return pad;
    }

    /// <summary>A burst of gold sparks at <paramref name="localPosition"/>, played when the entity is bought.</summary>
    public static ParticleEffect Burst(Transform parent, Vector3 localPosition)
    {
        var obj = new SceneObject("Purchase Burst", parent);
        obj.Transform.LocalPosition = localPosition + new Vector3(0f, 0.4f, 0f);
        var burst = obj.AddComponent<ParticleEffect>();
        burst.PlayOnAwake = false;
        burst.Looping = false;
        burst.RatePerSecond = 0f;
        burst.EmitCount = 40;
        burst.Lifetime = 0.9f;
        burst.Speed = 5f;
        burst.SpreadAngle = 55f;
        burst.StartSize = 0.22f;
        burst.EndSize = 0.05f;
        burst.StartColor = Coin;
        burst.EndColor = new Color(1f, 0.95f, 0.6f, 0f);
        burst.Gravity = 6f;
        return burst;
    }
}
