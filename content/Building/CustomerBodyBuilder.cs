/*
 * Builds one customer template per entry in Looks. CreateTemplates makes a single animator
 * controller and passes it to CreateTemplate for each look, which adds navigation and behaviour to
 * the root and then calls Body for the visible figure. Body assembles the limbs from primitive
 * parts under a scaled model, and hands the pivots to the components that animate walking and
 * acting. One Animator per customer links it all: character, human, walk, arms and emotion bubbles
 * receive the same instance, so it has to be added before them.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Rendering;
using Engine.Scenes;
using Game.Characters;
using Game.Customers;
using Game.Entities;
using Game.Presentation;
using Game.World;

namespace Content.Building;

/// <summary>
/// The customers' templates: round, chunky townsfolk in several looks (clothes, skin, hat or hair, size), each a
/// walker with a pink shopping bag and a navigation agent, the same walk as the player's body (driven by the animator's "Speed"), arms that
/// cheer, clap or wave while it acts at a heap, and a shrink when it vanishes.
/// </summary>
public static class CustomerBodyBuilder
{
    /// <summary>
    /// Each value selects a case in HatOn. That switch has no default, so a value without a case
    /// leaves the head bare.
    /// </summary>
    public enum Hat : byte { Cap, TopHat, Beanie, StrawHat, Bun, Bow }

    /// <summary>
    /// Name becomes the template's name. Size scales the figure and its navigation radius and
    /// height, and slightly lowers the walking speed as it grows. HatColor colours the hat, or the
    /// hair in the case of Bun.
    /// </summary>
    public sealed record Look(string Name, Color Clothes, Color Trim, Color Skin, Hat Hat, Color HatColor, float Size);

    /// <summary>
    /// Also mixed into the clothes' colour for the thighs, so a change here shifts the legs as well
    /// as the shoes.
    /// </summary>
    public static readonly Color Shoes = new(0.3f, 0.22f, 0.2f);
    public static readonly Color Eye = new(0.12f, 0.12f, 0.16f);
    /// <summary>Every customer carries a shopping bag of this pink, so that customers read as customers at a glance.</summary>
    public static readonly Color ShoppingBag = new(1f, 0.22f, 0.68f);
    public static readonly Color BagStripe = new(1f, 0.95f, 0.98f);

    /// <summary>The looks the templates are made in (none of them the orange of the tutorial's arrow).</summary>
    public static readonly Look[] Looks =
    [
        new("Customer Mia", new Color(0.95f, 0.45f, 0.62f), new Color(1f, 0.82f, 0.88f), new Color(1f, 0.82f, 0.66f), Hat.Bow, new Color(0.98f, 0.85f, 0.25f), 0.95f),
        new("Customer Bert", new Color(0.45f, 0.75f, 0.35f), new Color(0.82f, 0.95f, 0.7f), new Color(0.86f, 0.62f, 0.45f), Hat.TopHat, new Color(0.22f, 0.2f, 0.26f), 1.1f),
        new("Customer Ola", new Color(0.62f, 0.45f, 0.92f), new Color(0.86f, 0.8f, 1f), new Color(0.6f, 0.42f, 0.3f), Hat.Beanie, new Color(0.95f, 0.3f, 0.42f), 1f),
        new("Customer Sam", new Color(0.88f, 0.86f, 0.22f), new Color(1f, 0.96f, 0.66f), new Color(1f, 0.78f, 0.6f), Hat.StrawHat, new Color(0.95f, 0.85f, 0.5f), 1.05f),
        new("Customer Kit", new Color(0.25f, 0.72f, 0.8f), new Color(0.75f, 0.95f, 0.98f), new Color(0.95f, 0.72f, 0.55f), Hat.Cap, new Color(0.9f, 0.25f, 0.45f), 0.85f),
        new("Customer Ada", new Color(0.85f, 0.3f, 0.3f), new Color(1f, 0.75f, 0.7f), new Color(0.78f, 0.55f, 0.4f), Hat.Bun, new Color(0.35f, 0.22f, 0.15f), 1f),
    ];

    /// <summary>The clips customers act with at the places.</summary>
    public static readonly AnimationClip CheerClip = new(CustomerActionLook.Cheer, 1f);
    /// <summary>
    /// The clips carry a name and a length but no poses here; the arms themselves are given to
    /// CustomerActionLook, which also supplies the names.
    /// </summary>
    public static readonly AnimationClip ClapClip = new(CustomerActionLook.Clap, 1f);
    public static readonly AnimationClip WaveClip = new(CustomerActionLook.Wave, 1f);

    /// <summary>The controller: walking, and the "MockAction" clip while "Action" is on (a place's clip replaces it).</summary>
    public static AnimatorController CreateController()
    {
        // Parameter names are taken from Character and Human instead of being typed again, so they
        // match the ones those classes declare.
        var controller = new AnimatorController("Customer");
        controller.AddParameter(Character.PropSpeed, AnimatorParameterType.Float);
        controller.AddParameter(Human.IdAction, AnimatorParameterType.Bool);
        // Walk has no clip: the legs and the bobbing body are given to CharacterBodyAnimator in
        // Body, not to an animation.
        controller.AddState("Walk");
        controller.AddState("Act", new AnimationClip(Human.ActionSlot, 1f));
        // The two transitions test the same bool in opposite ways, so just one of them can hold at
        // a time and the states do not flip back and forth while it stays unchanged.
        controller.AddTransition("Walk", "Act", 0.15f, null, new AnimatorCondition(AnimatorConditionMode.If, Human.IdAction));
        controller.AddTransition("Act", "Walk", 0.15f, null, new AnimatorCondition(AnimatorConditionMode.IfNot, Human.IdAction));
        return controller;
    }

    /// <summary>One template per look, sharing one controller.</summary>
    public static SceneObject[] CreateTemplates()
    {
        // Made once outside the loop, so all the templates refer to the same controller object; a
        // state or parameter added to it reaches each look.
        var controller = CreateController();
        var templates = new SceneObject[Looks.Length];
        for (var i = 0; i < Looks.Length; i++) templates[i] = CreateTemplate(Looks[i], controller);
        return templates;
    }

    /// <summary>
    /// Can be called on its own with another controller, but that one needs the parameters and the
    /// replaceable action clip that CreateController sets up.
    /// </summary>
    public static SceneObject CreateTemplate(Look look, RuntimeAnimatorController controller)
    {
        var obj = SceneObject.CreateTemplate(look.Name);
        obj.AddComponent<Entity>();
        var agent = obj.AddComponent<NavMeshAgent>();
        // Smaller customers walk a little faster: size 1.1 gives 2.6, size 1 gives 2.64 and size
        // 0.85 gives 2.7. A size above 1.1 would drop below 2.6.
        agent.Speed = 2.6f + 0.4f * (1.1f - look.Size);
        agent.AngularSpeed = 600f;
        agent.Acceleration = 16f;
        // The agent sits on the unscaled root, so its measures are multiplied by hand to follow
        // the model. Size 0.85 gives radius 0.272 and height 1.275.
        agent.Radius = 0.32f * look.Size;
        agent.Height = 1.5f * look.Size;
        // near enough: two customers paying at one tray cannot both stand on its spot
        agent.StoppingDistance = 0.3f;
        agent.AvoidancePriority = 60;
        var animator = obj.AddComponent<Animator>();
        animator.Controller = controller;
        var character = obj.AddComponent<Character>();
        character.animator = animator;
        character.rotateToDirection = true;
        obj.AddComponent<Human>().animator = animator;
        obj.AddComponent<Transient>();
        // Only the duration is set, unlike the coins and gems, which also set a jump height; here
        // that stays at the component's default.
        var vanish = obj.AddComponent<JumpBeforeDie>();
        vanish.dieDuration = 0.5f;
        obj.AddComponent<Customer>();
        // Comes after the Animator is added, because Body passes it on to the walk and arm
        // components it puts on the same root.
        Body(obj.Transform, animator, look);
        EmotionBubbles.AddTo(obj, animator);
        return obj;
    }

    /// <summary>The body under <paramref name="root"/>: origin at the feet, facing +Z, about 1.5 × size tall.</summary>
    private static void Body(Transform root, Animator animator, Look look)
    {
        var model = new SceneObject("Model", root).Transform;
        // The measures below are for a customer of size 1; this one scale fits the whole figure to
        // the look.
        model.LocalScale = new Vector3(look.Size);
        Part("Shadow", model, PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.9f, 0.005f, 0.85f), new Color(0.05f, 0.1f, 0.05f, 0.3f));
        // The legs hang beside Body and not under it, so when the walk bobs the body the feet are
        // not lifted along with it.
        var legs = new SceneObject("Legs", model).Transform;
        var leftLeg = Leg("LeftLeg", legs, -0.17f, look);
        var rightLeg = Leg("RightLeg", legs, 0.17f, look);

        var body = new SceneObject("Body", model).Transform;
        // Torso, arms and head are placed relative to this point, 0.28 above the ground, and move
        // along with the body.
        body.LocalPosition = new Vector3(0f, 0.28f, 0f);
        Part("Torso", body, PrimitiveShape.Sphere, new Vector3(0f, 0.42f, 0f), new Vector3(0.78f, 0.82f, 0.72f), look.Clothes);
        Part("Belly", body, PrimitiveShape.Sphere, new Vector3(0f, 0.36f, 0.17f), new Vector3(0.5f, 0.5f, 0.4f), look.Trim);
        var leftArm = Arm("LeftArm", body, -0.4f, look);
        var rightArm = Arm("RightArm", body, 0.4f, look);
        // A child of the right arm, so the bag follows each swing and wave. It hangs 0.5 below the
        // shoulder, under the hand at 0.36.
        var bag = new SceneObject("Shopping Bag", rightArm).Transform;
        bag.LocalPosition = new Vector3(0.06f, -0.5f, 0.02f);
        Part("Bag", bag, PrimitiveShape.Cube, Vector3.Zero, new Vector3(0.12f, 0.24f, 0.26f), ShoppingBag);
        // A touch larger than the bag across, 0.125 against 0.12 and 0.265 against 0.26, so the
        // stripe shows on its sides.
        Part("Stripe", bag, PrimitiveShape.Cube, new Vector3(0f, 0.04f, 0f), new Vector3(0.125f, 0.05f, 0.265f), BagStripe);
        Part("Handle", bag, PrimitiveShape.Cube, new Vector3(0f, 0.15f, 0f), new Vector3(0.03f, 0.08f, 0.16f), ShoppingBag);

        var head = new SceneObject("Head", body).Transform;
        // The head's centre ends up 1.26 above the ground, 0.28 plus 0.98, and the top of the face
        // near 1.57 before hats and scaling.
        head.LocalPosition = new Vector3(0f, 0.98f, 0.03f);
        Part("Face", head, PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.66f, 0.62f, 0.64f), look.Skin);
        Part("LeftEye", head, PrimitiveShape.Sphere, new Vector3(-0.12f, 0.05f, 0.28f), new Vector3(0.1f, 0.14f, 0.07f), Eye);
        Part("RightEye", head, PrimitiveShape.Sphere, new Vector3(0.12f, 0.05f, 0.28f), new Vector3(0.1f, 0.14f, 0.07f), Eye);
        Part("Nose", head, PrimitiveShape.Sphere, new Vector3(0f, -0.05f, 0.31f), new Vector3(0.1f, 0.09f, 0.08f), Blend(look.Skin, new Color(1f, 0.5f, 0.45f), 0.35f));
        Part("Smile", head, PrimitiveShape.Sphere, new Vector3(0f, -0.15f, 0.27f), new Vector3(0.16f, 0.04f, 0.05f), new Color(0.55f, 0.2f, 0.2f));
        HatOn(head, look);

        var walk = root.SceneObject.AddComponent<CharacterBodyAnimator>();
        walk.animator = animator;
        walk.body = body;
        walk.leftLeg = leftLeg;
        walk.rightLeg = rightLeg;
        // Equal to the base of the agent's speed in CreateTemplate, so keep the two in step; the
        // looks walk at 2.6 to 2.7.
        walk.fullWalkSpeed = 2.6f;
        walk.stepLength = 0.5f;
        walk.bobHeight = 0.08f;

        var arms = root.SceneObject.AddComponent<CustomerActionLook>();
        arms.animator = animator;
        arms.leftArm = leftArm;
        arms.rightArm = rightArm;
        // The hop is given the whole model, while the walk is given only Body and the legs, so the
        // two work on different transforms.
        arms.hop = model;
    }

    /// <summary>
    /// Positions are measured from the centre of the head, whose face is 0.62 tall, so 0.31 is the
    /// top of the bare head. Parts not drawn in the look's hat colour have a fixed one.
    /// </summary>
    private static void HatOn(Transform head, Look look)
    {
        var c = look.HatColor;
        switch (look.Hat)
        {
            case Hat.Cap:
                Part("Cap", head, PrimitiveShape.Sphere, new Vector3(0f, 0.17f, -0.06f), new Vector3(0.64f, 0.36f, 0.6f), c);
                Part("Visor", head, PrimitiveShape.Cylinder, new Vector3(0f, 0.2f, 0.2f), new Vector3(0.38f, 0.02f, 0.22f), c);
                break;
            case Hat.TopHat:
                Part("Brim", head, PrimitiveShape.Cylinder, new Vector3(0f, 0.27f, 0f), new Vector3(0.7f, 0.02f, 0.7f), c);
                Part("Crown", head, PrimitiveShape.Cylinder, new Vector3(0f, 0.5f, 0f), new Vector3(0.44f, 0.24f, 0.44f), c);
                // Barely wider than the crown, 0.45 against 0.44, so the band shows around it. The
                // straw hat's ribbon uses the same trick, 0.51 against 0.5.
                Part("Band", head, PrimitiveShape.Cylinder, new Vector3(0f, 0.32f, 0f), new Vector3(0.45f, 0.04f, 0.45f), new Color(0.85f, 0.2f, 0.25f));
                break;
            case Hat.Beanie:
                Part("Beanie", head, PrimitiveShape.Sphere, new Vector3(0f, 0.16f, -0.02f), new Vector3(0.68f, 0.46f, 0.66f), c);
                Part("Pompom", head, PrimitiveShape.Sphere, new Vector3(0f, 0.42f, -0.02f), new Vector3(0.18f), Color.White);
                break;
            case Hat.StrawHat:
                Part("Brim", head, PrimitiveShape.Cylinder, new Vector3(0f, 0.2f, 0f), new Vector3(1.05f, 0.02f, 1.05f), c);
                Part("Crown", head, PrimitiveShape.Sphere, new Vector3(0f, 0.25f, 0f), new Vector3(0.5f, 0.3f, 0.5f), c);
                Part("Ribbon", head, PrimitiveShape.Cylinder, new Vector3(0f, 0.24f, 0f), new Vector3(0.51f, 0.04f, 0.51f), new Color(0.3f, 0.55f, 0.9f));
                break;
            case Hat.Bun:
                // Here the hat colour is the hair colour, since hair and bun are all there is to
                // draw.
                Part("Hair", head, PrimitiveShape.Sphere, new Vector3(0f, 0.1f, -0.06f), new Vector3(0.7f, 0.56f, 0.66f), c);
                Part("Bun", head, PrimitiveShape.Sphere, new Vector3(0f, 0.36f, -0.14f), new Vector3(0.28f), c);
                break;
            case Hat.Bow:
                // The hair has a fixed brown because the look's hat colour goes to the bow.
                Part("Hair", head, PrimitiveShape.Sphere, new Vector3(0f, 0.1f, -0.06f), new Vector3(0.7f, 0.54f, 0.68f), new Color(0.55f, 0.3f, 0.15f));
                // The holder places and tilts the loops and the knot as one, to the side of the
                // head; their own positions stay symmetrical about it.
                var bow = new SceneObject("Bow", head).Transform;
                bow.LocalPosition = new Vector3(0.18f, 0.3f, 0f);
                bow.LocalRotation = Rotation.Euler(0f, 0f, -20f);
                Part("Left", bow, PrimitiveShape.Sphere, new Vector3(-0.09f, 0f, 0f), new Vector3(0.16f, 0.12f, 0.08f), c);
                Part("Right", bow, PrimitiveShape.Sphere, new Vector3(0.09f, 0f, 0f), new Vector3(0.16f, 0.12f, 0.08f), c);
                Part("Knot", bow, PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.07f), c);
                break;
        }
    }

    /// <summary>
    /// Returns the hip, not the leg parts: they hang below it, so turning it swings the whole leg.
    /// The caller passes a negative x for the left leg and a positive one for the right.
    /// </summary>
    private static Transform Leg(string name, Transform parent, float x, Look look)
    {
        var hip = new SceneObject(name, parent).Transform;
        hip.LocalPosition = new Vector3(x, 0.36f, 0f);
        Part("Thigh", hip, PrimitiveShape.Capsule, new Vector3(0f, -0.15f, 0f), new Vector3(0.2f, 0.14f, 0.2f), Blend(look.Clothes, Shoes, 0.45f));
        // With the hip at 0.36, the shoe's centre is 0.07 above the ground and half its height is
        // 0.075, so the sole just meets the ground.
        Part("Shoe", hip, PrimitiveShape.Sphere, new Vector3(0f, -0.29f, 0.05f), new Vector3(0.24f, 0.15f, 0.3f), Shoes);
        return hip;
    }

    /// <summary>A shoulder at <paramref name="x"/> with the arm hanging from it (the look turns the shoulder).</summary>
    private static Transform Arm(string name, Transform body, float x, Look look)
    {
        var shoulder = new SceneObject(name, body).Transform;
        // Measured within Body, so the shoulder is 0.9 above the ground. The sleeve and hand lie
        // below this pivot, and turning it raises the arm.
        shoulder.LocalPosition = new Vector3(x, 0.62f, 0.04f);
        Part("Sleeve", shoulder, PrimitiveShape.Sphere, new Vector3(0f, -0.16f, 0f), new Vector3(0.2f, 0.36f, 0.2f), look.Clothes);
        Part("Hand", shoulder, PrimitiveShape.Sphere, new Vector3(0f, -0.36f, 0f), new Vector3(0.15f), look.Skin);
        return shoulder;
    }

    /// <summary>
    /// A linear mix: t of 0 gives a, 1 gives b, and values outside that range are not clamped. The
    /// result is opaque whatever the alpha of either colour. The nose takes 0.35 towards pink, so a
    /// skin green of 0.82 and a pink green of 0.5 give 0.708.
    /// </summary>
    private static Color Blend(Color a, Color b, float t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);

    // like the player's, the body casts no shadow of its own: its soft round shadow stands for all its parts
    private static Transform Part(string name, Transform parent, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color) =>
        Shapes.Part(parent, name, shape, position, scale, color, castShadow: false);
}
