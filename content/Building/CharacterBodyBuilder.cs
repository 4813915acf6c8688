/*
 * Assembles a character's look out of coloured primitives, in a tree of plain objects that act as
 * joints. Build makes a scaled model under the given root, hangs legs and body side by side in it,
 * and puts head, backpack and nozzle under the body, so they follow it. Leg and Part do the
 * repeated work, and Part is the single way to a visible shape. Last, the joints that can move are
 * handed to a CharacterBodyAnimator on the root, which Build returns.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Characters;

namespace Content.Building;

/// <summary>
/// Builds the round, chunky body of a character from primitives under its object: legs, a body with a belly, a
/// head with eyes and a cap, a vacuum backpack with a hose and a nozzle; and the procedural walk that moves them.
/// </summary>
public static class CharacterBodyBuilder
{
    /// <summary>
    /// One colour may tint several parts: Body covers torso, arms and thighs, Backpack the tank and
    /// the nozzle's mouth, Metal the lid, hose and pipe. Eyes, nose, cheeks, the pack's light and
    /// the shadow have fixed colours in Build and ignore the palette.
    /// </summary>
    public sealed record Palette(Color Body, Color Belly, Color Skin, Color Cap, Color Backpack, Color Metal, Color Shoes);

    public static readonly Palette Player = new(
        Body: new Color(0.18f, 0.62f, 0.95f),
        Belly: new Color(0.55f, 0.85f, 1f),
        Skin: new Color(1f, 0.8f, 0.62f),
        Cap: new Color(0.96f, 0.32f, 0.26f),
        Backpack: new Color(1f, 0.78f, 0.16f),
        Metal: new Color(0.34f, 0.36f, 0.42f),
        Shoes: new Color(0.28f, 0.2f, 0.18f));

    /// <summary>The body under <paramref name="root"/> (its origin at the feet, facing +Z, about 1.7 × <paramref name="scale"/> tall), animated from <paramref name="animator"/>.</summary>
    public static CharacterBodyAnimator Build(Transform root, Animator animator, Palette colors, float scale = 1f)
    {
        // Nothing looks for an earlier model, so a second call on the same root adds another body.
        // The scale sits on this object and leaves the root's own alone; offsets below are in
        // unscaled units, so at scale 2 the hips at 0.42 stand 0.84 above the root's origin.
        var model = new SceneObject("Model", root).Transform;
        model.LocalScale = new Vector3(scale);
        // a soft round shadow on the ground instead of the parts' own, which would darken where they overlap
        Part("Shadow", model, PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(1.1f, 0.005f, 1f), new Color(0.05f, 0.1f, 0.05f, 0.3f));
        // Legs are a sibling of the body, not its child, so moving or tilting the body leaves the
        // feet where they are.
        var legs = new SceneObject("Legs", model).Transform;
        var leftLeg = Leg("LeftLeg", legs, -0.2f, colors);
        var rightLeg = Leg("RightLeg", legs, 0.2f, colors);

        var body = new SceneObject("Body", model).Transform;
        body.LocalPosition = new Vector3(0f, 0.32f, 0f);
        Part("Torso", body, PrimitiveShape.Sphere, new Vector3(0f, 0.5f, 0f), new Vector3(0.95f, 0.95f, 0.88f), colors.Body);
        Part("Belly", body, PrimitiveShape.Sphere, new Vector3(0f, 0.42f, 0.2f), new Vector3(0.66f, 0.62f, 0.5f), colors.Belly);
        Part("LeftArm", body, PrimitiveShape.Sphere, new Vector3(-0.5f, 0.52f, 0.08f), new Vector3(0.26f, 0.4f, 0.26f), colors.Body);
        Part("RightArm", body, PrimitiveShape.Sphere, new Vector3(0.5f, 0.52f, 0.08f), new Vector3(0.26f, 0.4f, 0.26f), colors.Body);

        // The head's origin is the centre of the face, 0.32 + 1.18 = 1.5 above the feet before
        // scaling; the features are offset from there, with +Z to the front.
        var head = new SceneObject("Head", body).Transform;
        head.LocalPosition = new Vector3(0f, 1.18f, 0.04f);
        Part("Face", head, PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.8f, 0.74f, 0.78f), colors.Skin);
        Part("LeftEye", head, PrimitiveShape.Sphere, new Vector3(-0.15f, 0.06f, 0.34f), new Vector3(0.12f, 0.17f, 0.08f), new Color(0.12f, 0.12f, 0.16f));
        Part("RightEye", head, PrimitiveShape.Sphere, new Vector3(0.15f, 0.06f, 0.34f), new Vector3(0.12f, 0.17f, 0.08f), new Color(0.12f, 0.12f, 0.16f));
        Part("Nose", head, PrimitiveShape.Sphere, new Vector3(0f, -0.06f, 0.38f), new Vector3(0.13f, 0.11f, 0.1f), new Color(1f, 0.64f, 0.5f));
        Part("LeftCheek", head, PrimitiveShape.Sphere, new Vector3(-0.25f, -0.08f, 0.27f), new Vector3(0.14f, 0.09f, 0.08f), new Color(1f, 0.6f, 0.55f));
        Part("RightCheek", head, PrimitiveShape.Sphere, new Vector3(0.25f, -0.08f, 0.27f), new Vector3(0.14f, 0.09f, 0.08f), new Color(1f, 0.6f, 0.55f));
        Part("Cap", head, PrimitiveShape.Sphere, new Vector3(0f, 0.2f, -0.08f), new Vector3(0.78f, 0.42f, 0.7f), colors.Cap);
        Part("Visor", head, PrimitiveShape.Cylinder, new Vector3(0f, 0.24f, 0.24f), new Vector3(0.46f, 0.025f, 0.26f), colors.Cap);

        var pack = new SceneObject("Backpack", body).Transform;
        pack.LocalPosition = new Vector3(0f, 0.62f, -0.5f);
        Part("Tank", pack, PrimitiveShape.Capsule, Vector3.Zero, new Vector3(0.62f, 0.42f, 0.42f), colors.Backpack);
        Part("Lid", pack, PrimitiveShape.Cylinder, new Vector3(0f, 0.42f, 0f), new Vector3(0.46f, 0.05f, 0.36f), colors.Metal);
        Part("Light", pack, PrimitiveShape.Sphere, new Vector3(0f, 0.5f, 0f), new Vector3(0.14f), new Color(0.4f, 1f, 0.55f));
        var hose = Part("Hose", pack, PrimitiveShape.Cylinder, new Vector3(0.34f, 0.05f, 0.32f), new Vector3(0.1f, 0.36f, 0.1f), colors.Metal);
        // Tips the upright cylinder forward about its own centre. The hose belongs to the backpack
        // and is not joined to the nozzle, so it does not stretch or follow when the nozzle moves
        // by itself.
        hose.LocalRotation = Rotation.Euler(60f, 0f, 0f);

        var nozzle = new SceneObject("Nozzle", body).Transform;
        nozzle.LocalPosition = new Vector3(0.42f, 0.36f, 0.45f);
        var pipe = Part("Pipe", nozzle, PrimitiveShape.Cylinder, new Vector3(0f, 0f, 0.12f), new Vector3(0.14f, 0.26f, 0.14f), colors.Metal);
        pipe.LocalRotation = Rotation.Euler(70f, 0f, 0f);
        var mouth = Part("Mouth", nozzle, PrimitiveShape.Cone, new Vector3(0f, -0.1f, 0.4f), new Vector3(0.34f, 0.26f, 0.34f), colors.Backpack);
        // -110 is the pipe's 70 less 180 degrees, so the cone lies parallel to the pipe but turned
        // end for end.
        mouth.LocalRotation = Rotation.Euler(-110f, 0f, 0f);

        // The fields are filled only after the component is added, so code run inside AddComponent
        // would not see them yet.
        var look = root.SceneObject.AddComponent<CharacterBodyAnimator>();
        look.animator = animator;
        look.body = body;
        look.leftLeg = leftLeg;
        look.rightLeg = rightLeg;
        look.nozzle = nozzle;
        return look;
    }

    private static Transform Leg(string name, Transform parent, float x, Palette colors)
    {
        // The joint is at the top of the leg, with thigh and shoe hung below it, so turning it
        // swings the whole leg from the hip. The shoe's centre ends at 0.42 - 0.34 = 0.08 above
        // the ground.
        var hip = new SceneObject(name, parent).Transform;
        hip.LocalPosition = new Vector3(x, 0.42f, 0f);
        Part("Thigh", hip, PrimitiveShape.Capsule, new Vector3(0f, -0.18f, 0f), new Vector3(0.24f, 0.16f, 0.24f), colors.Body);
        Part("Shoe", hip, PrimitiveShape.Sphere, new Vector3(0f, -0.34f, 0.06f), new Vector3(0.28f, 0.18f, 0.36f), colors.Shoes);
        return hip;
    }

    // the body casts no shadow of its own: its soft round shadow stands for all its parts
    private static Transform Part(string name, Transform parent, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color) =>
        Shapes.Part(parent, name, shape, position, scale, color, castShadow: false);
}
