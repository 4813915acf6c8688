/*
 * Builds, under a customer, one holder object that carries a trigger ball, the emotions controller
 * and four bubbles. AddTo makes each bubble through Emoji, which lays out the shared white body
 * and tail and then calls the icon method it was given to draw the symbol on a child of its own.
 * The finished transforms go to the controller as an array, together with the animator.
 */
using System.Numerics;
using Content.Scenes;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Presentation;
using static Content.Building.Shapes;

namespace Content.Building;

/// <summary>
/// The emotion bubbles over a customer's head, each a white speech bubble turned to the view: 0 a red "!" when the
/// player bumps into it, 1 three dots (thinking), 2 a blue drop (impatient), 3 a pink heart while it cleans a heap.
/// A small volume on the walkers' layer feels the player's body for the bumps.
/// </summary>
public static class EmotionBubbles
{
    public const float Height = 2.15f;

    public static readonly Color Bubble = new(1f, 1f, 1f);
    public static readonly Color Alarm = new(0.9f, 0.2f, 0.2f);
    public static readonly Color Dots = new(0.25f, 0.28f, 0.35f);
    public static readonly Color Drop = new(0.3f, 0.6f, 0.95f);
    public static readonly Color Heart = new(0.95f, 0.35f, 0.55f);

    /// <summary>Adds the bubbles and their controller to a customer template whose animator is <paramref name="animator"/>.</summary>
    public static CustomerEmotionsController AddTo(SceneObject customer, Animator animator)
    {
        var holder = new SceneObject("Emotions", customer.Transform) { Layer = GameplayWorld.WalkerLayer };
        var volume = holder.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        // With its centre 0.8 up, the ball covers heights 0.25 to 1.35 in the holder's space, well
        // below the bubbles at 2.15.
        volume.Radius = 0.55f;
        volume.Center = new Vector3(0f, 0.8f, 0f);
        // The position in this array is the emotion's number from the summary above, so reordering
        // the entries changes which bubble a number stands for.
        var emojis = new[] { Emoji(holder.Transform, "Bump", Exclaim), Emoji(holder.Transform, "Thinking", Think), Emoji(holder.Transform, "Impatient", Sweat), Emoji(holder.Transform, "Happy", Love) };
        var controller = holder.AddComponent<CustomerEmotionsController>();
        controller.animator = animator;
        controller.emojis = emojis;
        return controller;
    }

    private static Transform Emoji(Transform parent, string name, Action<Transform> icon)
    {
        var emoji = new SceneObject(name, parent).Transform;
        emoji.LocalPosition = new Vector3(0f, Height, 0f);
        emoji.SceneObject.AddComponent<Billboard>();
        Part(emoji, "Bubble", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.62f, 0.52f, 0.08f), Bubble, castShadow: false);
        // A cone points up by default; half a turn about x makes the tail point down at the
        // customer.
        Part(emoji, "Tail", PrimitiveShape.Cone, new Vector3(0f, -0.3f, 0f), new Vector3(0.14f, 0.14f, 0.05f), Bubble, castShadow: false).LocalRotation = Rotation.Euler(180f, 0f, 0f);
        var face = new SceneObject("Icon", emoji).Transform;
        // Half of the bubble's depth of 0.08 is 0.04, so an offset of 0.05 keeps the thin icon
        // parts from sinking into the white.
        face.LocalPosition = new Vector3(0f, 0f, -0.05f);
        icon(face);
        return emoji;
    }

    private static void Exclaim(Transform icon)
    {
        Part(icon, "Bar", PrimitiveShape.Cube, new Vector3(0f, 0.05f, 0f), new Vector3(0.07f, 0.22f, 0.02f), Alarm, castShadow: false);
        Part(icon, "Dot", PrimitiveShape.Sphere, new Vector3(0f, -0.13f, 0f), new Vector3(0.08f, 0.08f, 0.02f), Alarm, castShadow: false);
    }

    private static void Think(Transform icon)
    {
        // The index doubles as the offset: -1, 0 and 1 put the dots at x -0.14, 0 and 0.14,
        // centred on the icon.
        for (var i = -1; i <= 1; i++)
            Part(icon, "Dot", PrimitiveShape.Sphere, new Vector3(i * 0.14f, 0f, 0f), new Vector3(0.09f, 0.09f, 0.02f), Dots, castShadow: false);
    }

    private static void Sweat(Transform icon)
    {
        Part(icon, "Drop", PrimitiveShape.Sphere, new Vector3(0f, -0.04f, 0f), new Vector3(0.16f, 0.16f, 0.02f), Drop, castShadow: false);
        Part(icon, "Tip", PrimitiveShape.Cone, new Vector3(0f, 0.08f, 0f), new Vector3(0.14f, 0.14f, 0.02f), Drop, castShadow: false);
    }

    private static void Love(Transform icon)
    {
        Part(icon, "Left", PrimitiveShape.Sphere, new Vector3(-0.06f, 0.04f, 0f), new Vector3(0.14f, 0.14f, 0.02f), Heart, castShadow: false);
        Part(icon, "Right", PrimitiveShape.Sphere, new Vector3(0.06f, 0.04f, 0f), new Vector3(0.14f, 0.14f, 0.02f), Heart, castShadow: false);
        // The two lobes overlap by 0.02 in the middle, and the cone, turned point down, closes the
        // heart below them.
        Part(icon, "Point", PrimitiveShape.Cone, new Vector3(0f, -0.07f, 0f), new Vector3(0.2f, 0.14f, 0.02f), Heart, castShadow: false).LocalRotation = Rotation.Euler(180f, 0f, 0f);
    }
}
