/*
 * Builds decorative objects under the scene entity and wires them to the player, the converter and
 * the gate. Build is the only public method: it tags the player's body, then calls one private
 * builder per decoration, and these compose their shapes through Part. The work is done once, at
 * build time; later movement comes from the components added here and from listeners hung on the
 * events of volumes, the converter and the gate. The converter and the gate are looked up in the
 * scene, so they must exist before Build runs.
 */
using System.Numerics;
using Content.Building;
using Engine.Animation;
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
/// The world's looks that serve no rule: a tool shed east of the base whose door swings open when the player comes
/// to it, two pigeons on the north fence that flutter down to peck and fly back up when the player comes near, a
/// bird bath by the base whose water ripples and foams with bubbles each time the converter converts, and bits of
/// trash that fly from the cargo into the converter's hopper, stars that rise over the gate once it has opened for the
/// player, and meadows of flowers, grass tufts and pebbles scattered along the fences. The player's body carries the
/// tag "Player" they react to.
/// </summary>
public static class GameplayPresentation
{
    public static readonly Vector3 ShedPosition = new(12.5f, 0f, -4f);
    public static readonly Vector3 BathPosition = new(1.8f, 0f, -4.6f);
    /// <summary>
    /// Perch is where a bird starts, Spot is where it pecks. The place in the array also counts:
    /// BuildPigeon derives the object names, the facing at the spot and the flight delay from the
    /// index, so reordering entries changes more than positions.
    /// </summary>
    public static readonly (Vector3 Perch, Vector3 Spot)[] Pigeons =
    [
        (new Vector3(3f, 1.12f, GameplayScene.HalfSize), new Vector3(3.4f, 0f, 14.2f)),
        (new Vector3(5.2f, 1.12f, GameplayScene.HalfSize), new Vector3(5.6f, 0f, 14.9f)),
    ];

    public static readonly Color ShedWall = new(0.62f, 0.78f, 0.86f);
    public static readonly Color ShedRoof = new(0.78f, 0.32f, 0.26f);
    public static readonly Color Door = new(0.96f, 0.86f, 0.55f);
    public static readonly Color Stone = new(0.72f, 0.72f, 0.76f);
    public static readonly Color Water = new(0.3f, 0.62f, 0.92f);
    public static readonly Color PigeonGrey = new(0.55f, 0.58f, 0.66f);
    public static readonly Color PigeonNeck = new(0.36f, 0.62f, 0.52f);
    public static readonly Color Beak = new(0.95f, 0.7f, 0.3f);
    public static readonly Color Star = new(1f, 0.93f, 0.45f);
    public static readonly Color Stem = new(0.3f, 0.62f, 0.27f);
    public static readonly Color Tuft = new(0.4f, 0.72f, 0.3f);
    public static readonly Color Pebble = new(0.8f, 0.78f, 0.74f);
    /// <summary>
    /// Each colour becomes one flower template in BuildMeadows, so adding a colour also raises the
    /// share of flowers among the templates.
    /// </summary>
    public static readonly Color[] Petals = [new(0.98f, 0.45f, 0.55f), new(1f, 0.85f, 0.3f), new(0.65f, 0.55f, 0.98f), Color.White];

    public const float MeadowScale = 1.6f;

    /// <summary>The meadows: centre and size of each box the decorations are scattered in, and how many.</summary>
    public static readonly (Vector3 Centre, Vector3 Size, int Count)[] Meadows =
    [
        (new Vector3(-15.3f, 0f, 4f), new Vector3(2.2f, 0f, 14f), 28),
        (new Vector3(15.3f, 0f, 6f), new Vector3(2.2f, 0f, 12f), 24),
        (new Vector3(-6f, 0f, 15.6f), new Vector3(12f, 0f, 1.8f), 22),
        (new Vector3(0f, 0f, -15.8f), new Vector3(14f, 0f, 1.6f), 22),
    ];

    /// <summary>
    /// Takes the scene entity as parent for what it builds and as the root of its searches. A
    /// missing body, converter or gate is tolerated: only the step that depends on it is left out,
    /// and the rest is still built.
    /// </summary>
    public static void Build(Transform sceneEntity, Entity player)
    {
        // PlayerVolume sets this same constant as the objectTag of its volumes, so the two places
        // must change together, or the door and the pigeons stop answering to the player.
        if (player.Transform.Find("Body") is { } body) body.SceneObject.Tag = CustomerEmotionsController.PlayerTag;
        BuildShed(sceneEntity);
        for (var i = 0; i < Pigeons.Length; i++) BuildPigeon(sceneEntity, i, Pigeons[i].Perch, Pigeons[i].Spot);
        // Inactive objects are searched too, so a converter that is still switched off at build
        // time is found and wired. Without one the result is null: the bath is still built, but
        // gets no listener, and the trash is skipped.
        var converter = sceneEntity.SceneObject.GetComponentInChildren<CargoConverter>(includeInactive: true);
        BuildBath(sceneEntity, converter);
        if (converter != null) BuildTrash(converter);
        if (sceneEntity.SceneObject.GetComponentInChildren<Gates>(includeInactive: true) is { } gate) BuildGateStars(gate);
        BuildMeadows(sceneEntity);
    }

    /// <summary>Stars rising one after another over the gate's sign, from the moment it opens for the player on.</summary>
    private static void BuildGateStars(Gates gate)
    {
        var stars = new SceneObject("Gate Stars", gate.Transform);
        stars.Transform.LocalPosition = new Vector3(0f, 2.05f, 0f);
        var spawner = stars.AddComponent<StarSpawner>();
        spawner.template = StarTemplate();
        // The numbers fit together: a drift period of 2.4 divided by this interval of 0.3 gives 8,
        // the value of maxObjects. Changing one of the three alters how evenly the stars follow
        // one another.
        spawner.spawnInterval = 0.3f;
        spawner.maxObjects = 8;
        // Switched off only after the spawner is fully set up; the listeners below hold this
        // object and switch it on.
        stars.SetActive(false);
        // Both events are needed: a gate that reports itself through unlockedInitially would
        // otherwise stay without stars. If both fire, the second call merely asks for the state
        // already set. Nothing here switches the stars off again.
        gate.unlocked.AddListener(() => stars.SetActive(true));
        gate.unlockedInitially.AddListener(() => stars.SetActive(true));
    }

    /// <summary>A small bright star: two flat crossed bars, unlit so that it glows.</summary>
    private static SceneObject StarTemplate()
    {
        var template = SceneObject.CreateTemplate("Star");
        for (var i = 0; i < 2; i++)
        {
            var bar = Part(template.Transform, "Ray", PrimitiveShape.Cube, Vector3.Zero, new Vector3(0.34f, 0.09f, 0.09f), Star, castShadow: false);
            // The bars stand at 45 and 135 degrees about z, a right angle apart, so they form an
            // upright X.
            bar.LocalRotation = Rotation.Euler(0f, 0f, i * 90f + 45f);
            bar.SceneObject.GetComponent<MeshRenderer>()!.Material.Lit = false;
        }
        var drift = template.AddComponent<StarDrift>();
        drift.period = 2.4f;
        drift.rise = 1.3f;
        drift.spread = 0.9f;
        return template;
    }

    /// <summary>Flowers, grass tufts and pebbles scattered along the fences (looks only: nothing to bump into).</summary>
    private static void BuildMeadows(Transform parent)
    {
        // Four petal colours, two tufts and one pebble give seven templates, with tufts holding
        // two of the places. All the meadows share this one array, so a change to a template
        // reaches each of them.
        SceneObject[] templates = [.. Petals.Select(Flower), GrassTuft(), GrassTuft(), PebbleTemplate()];
        // seen from the camera's height they read at half again their size
        foreach (var template in templates) template.Transform.LocalScale = new Vector3(MeadowScale);
        // The counts add up to 28 + 24 + 22 + 22 = 96 pieces, the number to watch when meadows are
        // added or made denser.
        for (var i = 0; i < Meadows.Length; i++)
        {
            var meadow = new SceneObject("Meadow " + (i + 1), parent);
            meadow.Transform.Position = Meadows[i].Centre;
            var generator = meadow.AddComponent<TemplateGenerator>();
            generator.templates = templates;
            generator.numberOfTemplates = Meadows[i].Count;
            generator.areaSize = Meadows[i].Size;
        }
    }

    private static SceneObject Flower(Color petals)
    {
        var template = SceneObject.CreateTemplate("Flower");
        Part(template.Transform, "Stem", PrimitiveShape.Cylinder, new Vector3(0f, 0.13f, 0f), new Vector3(0.03f, 0.13f, 0.03f), Stem, castShadow: false);
        Part(template.Transform, "Petals", PrimitiveShape.Sphere, new Vector3(0f, 0.28f, 0f), new Vector3(0.18f, 0.07f, 0.18f), petals, castShadow: false);
        Part(template.Transform, "Heart", PrimitiveShape.Sphere, new Vector3(0f, 0.31f, 0f), new Vector3(0.07f), new Color(1f, 0.8f, 0.25f), castShadow: false);
        return template;
    }

    private static SceneObject GrassTuft()
    {
        var template = SceneObject.CreateTemplate("Grass Tuft");
        for (var i = 0; i < 3; i++)
        {
            // The index fans the blades out: x runs -0.06, 0, 0.06, the turn about y 0, 60, 120
            // degrees and the lean about z -18, 0, 18. The middle blade therefore stands straight
            // between two that lean opposite ways.
            var blade = Part(template.Transform, "Blade", PrimitiveShape.Capsule, new Vector3((i - 1) * 0.06f, 0.1f, 0f), new Vector3(0.04f, 0.12f, 0.04f), Tuft, castShadow: false);
            blade.LocalRotation = Rotation.Euler(0f, i * 60f, (i - 1) * 18f);
        }
        return template;
    }

    private static SceneObject PebbleTemplate()
    {
        var template = SceneObject.CreateTemplate("Pebble");
        Part(template.Transform, "Stone", PrimitiveShape.Sphere, new Vector3(0f, 0.04f, 0f), new Vector3(0.2f, 0.09f, 0.15f), Pebble, castShadow: false);
        return template;
    }

    /// <summary>A volume on the walkers' layer (it feels the player's body) that raises its events for the player.</summary>
    private static Interactable PlayerVolume(Transform parent, string name, Vector3 localPosition, Vector3 size)
    {
        var obj = new SceneObject(name, parent) { Layer = GameplayWorld.WalkerLayer };
        obj.Transform.LocalPosition = localPosition;
        var box = obj.AddComponent<BoxCollider>();
        // A trigger reports the overlap without blocking the player, who has to be able to walk
        // in.
        box.IsTrigger = true;
        box.Size = size;
        // Raising the centre by half the height puts the bottom of the box at the object's origin:
        // with a height of 2 it reaches from 0 to 2. Callers can therefore pass a point on the
        // ground.
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        var interactable = obj.AddComponent<Interactable>();
        interactable.objectTag = CustomerEmotionsController.PlayerTag;
        return interactable;
    }

    private static void BuildShed(Transform parent)
    {
        var shed = new SceneObject("Tool Shed", parent).Transform;
        shed.Position = ShedPosition;
        // The turn carries the shed's local +z to the world's -x. Everything below is placed in
        // the shed's own axes, so the door volume at local z 2.4 is centred near world x 12.5 -
        // 2.4 = 10.1.
        shed.Rotation = Rotation.Euler(0f, -90f, 0f);
        Part(shed, "Walls", PrimitiveShape.Cube, new Vector3(0f, 1.1f, 0f), new Vector3(3f, 2.2f, 2.4f), ShedWall);
        var roof = Part(shed, "Roof", PrimitiveShape.Cube, new Vector3(0f, 2.35f, 0f), new Vector3(3.4f, 0.14f, 2.9f), ShedRoof);
        roof.LocalRotation = Rotation.Euler(8f, 0f, 0f);
        // The footprint repeats the 3 by 2.4 of the walls; resize both together, or walkers will
        // path through the shed or around empty ground.
        shed.SceneObject.AddComponent<NavMeshObstacle>().Size = new Vector3(3f, 2f, 2.4f);
        // the door on the front (+z of the shed, facing the base), hinged at its left edge
        var hinge = new SceneObject("Door Hinge", shed).Transform;
        // The wall's front face lies at z 1.2, half its depth, so 1.22 keeps the door just clear
        // of it. The door's centre is 0.55 from the hinge, half its width of 1.1, which puts its
        // edge on the pivot and centres the closed door on the wall.
        hinge.LocalPosition = new Vector3(-0.55f, 0f, 1.22f);
        Part(hinge, "Door", PrimitiveShape.Cube, new Vector3(0.55f, 0.95f, 0.03f), new Vector3(1.1f, 1.9f, 0.06f), Door);
        Part(hinge, "Knob", PrimitiveShape.Sphere, new Vector3(0.95f, 0.95f, 0.08f), new Vector3(0.1f), GameplayZones.Gold);
        var animator = shed.SceneObject.AddComponent<Animator>();
        // The swing and the AnimInteractions below are given the same animator and no reference to
        // each other; that shared animator is what links OpenDoors and CloseDoors to the hinge.
        var swing = shed.SceneObject.AddComponent<AnimatorBoolSwing>();
        swing.animator = animator;
        swing.hinge = hinge;
        // The negative turn carries the door's free edge from +x out toward +z, away from the
        // wall; a positive one would drive it into the shed.
        swing.openEuler = new Vector3(0f, -105f, 0f);
        var doors = shed.SceneObject.AddComponent<AnimInteractions>();
        doors.animator = animator;
        doors.isAnimated = false;
        // With a depth of 2.4 centred at z 2.4 the volume covers z 1.2 to 3.6, starting right at
        // the front wall.
        var volume = PlayerVolume(shed, "Door Volume", new Vector3(0f, 0f, 2.4f), new Vector3(2.4f, 2f, 2.4f));
        volume.onEnter.AddListener(_ => doors.OpenDoors());
        volume.onExit.AddListener(_ => doors.CloseDoors());
    }

    private static void BuildPigeon(Transform parent, int index, Vector3 perch, Vector3 spot)
    {
        // The two end points are separate objects under the scene rather than children of the
        // bird, so they stay put while it flies between them.
        var start = new SceneObject($"Perch {index + 1}", parent).Transform;
        start.Position = perch;
        start.Rotation = Rotation.Euler(0f, 180f, 0f);
        var end = new SceneObject($"Pecking Spot {index + 1}", parent).Transform;
        end.Position = spot;
        // The first bird pecks facing 160 degrees and the second 210, so they do not stand in
        // parallel.
        end.Rotation = Rotation.Euler(0f, 160f + index * 50f, 0f);

        var bird = new SceneObject($"Pigeon {index + 1}", parent).Transform;
        bird.Position = perch;
        bird.Rotation = start.Rotation;
        Part(bird, "Body", PrimitiveShape.Sphere, new Vector3(0f, 0.16f, 0f), new Vector3(0.26f, 0.22f, 0.36f), PigeonGrey);
        var head = new SceneObject("Head", bird).Transform;
        head.LocalPosition = new Vector3(0f, 0.28f, 0.14f);
        Part(head, "Neck", PrimitiveShape.Sphere, Vector3.Zero, new Vector3(0.15f, 0.15f, 0.15f), PigeonNeck);
        // The quarter turn about x tips the cone from pointing up to pointing along +z, the way
        // the bird faces.
        Part(head, "Beak", PrimitiveShape.Cone, new Vector3(0f, 0f, 0.09f), new Vector3(0.05f, 0.08f, 0.05f), Beak).LocalRotation = Rotation.Euler(90f, 0f, 0f);
        // An empty pivot sits at the side of the body and the feathers are offset outward from it,
        // so turning the pivot flaps the wing about its root and not about its middle.
        var left = new SceneObject("Left Wing", bird).Transform;
        left.LocalPosition = new Vector3(-0.12f, 0.2f, 0f);
        Part(left, "Feathers", PrimitiveShape.Cube, new Vector3(-0.11f, 0f, 0f), new Vector3(0.24f, 0.03f, 0.22f), PigeonGrey, castShadow: false);
        var right = new SceneObject("Right Wing", bird).Transform;
        right.LocalPosition = new Vector3(0.12f, 0.2f, 0f);
        Part(right, "Feathers", PrimitiveShape.Cube, new Vector3(0.11f, 0f, 0f), new Vector3(0.24f, 0.03f, 0.22f), PigeonGrey, castShadow: false);

        // Each bird gets a controller of its own. The states are registered under
        // PigeonController's constants, and PigeonLook is given the same animator that
        // PigeonController holds.
        var controller = new AnimatorController("Pigeon");
        controller.AddState(PigeonController.Idle);
        controller.AddState(PigeonController.IdleEat);
        controller.AddState(PigeonController.Fly);
        var animator = bird.SceneObject.AddComponent<Animator>();
        animator.Controller = controller;
        var pigeon = bird.SceneObject.AddComponent<PigeonController>();
        pigeon.animator = animator;
        pigeon.startPoint = start;
        pigeon.endPoint = end;
        // The first bird gets (1, 3) and the second (2, 4), which keeps the pair from moving as
        // one.
        pigeon.flyDelay = new Vector2(1f + index, 3f + index);
        pigeon.jumpPower = 1.2f;
        pigeon.jumpDuration = 1.8f;
        var look = bird.SceneObject.AddComponent<PigeonLook>();
        look.animator = animator;
        look.leftWing = left;
        look.rightWing = right;
        look.head = head;

        // down to peck at first, up when the player comes near, down again when it has gone
        var near = PlayerVolume(parent, $"Pigeon Alarm {index + 1}", spot - new Vector3(0f, 0f, 0f), new Vector3(7f, 2f, 7f));
        // The bird is built on its perch, so onStart is what first sends it down. The volume is
        // centred on the pecking spot and parented to the scene, so it keeps watching the ground,
        // 3.5 to each side, while the bird is away on the fence.
        near.onStart.AddListener(pigeon.FlyInDelay);
        near.onEnter.AddListener(_ => pigeon.FlyAwayDelay());
        near.onExit.AddListener(_ => pigeon.FlyInDelay());
    }

    private static void BuildBath(Transform parent, CargoConverter? converter)
    {
        var bath = new SceneObject("Bird Bath", parent).Transform;
        bath.Position = BathPosition;
        Part(bath, "Foot", PrimitiveShape.Cylinder, new Vector3(0f, 0.3f, 0f), new Vector3(0.3f, 0.3f, 0.3f), Stone);
        Part(bath, "Basin", PrimitiveShape.Cylinder, new Vector3(0f, 0.66f, 0f), new Vector3(1.3f, 0.09f, 1.3f), Stone);
        var water = Part(bath, "Water", PrimitiveShape.Cylinder, new Vector3(0f, 0.755f, 0f), new Vector3(1.1f, 0.01f, 1.1f), Water, castShadow: false);
        var waterRenderer = water.SceneObject.GetComponent<MeshRenderer>()!;
        waterRenderer.Material.SecondaryColor = new Color(0.75f, 0.9f, 1f);
        waterRenderer.Material.SetFloat(KnownProperties.Pattern, 1f);
        bath.SceneObject.AddComponent<NavMeshObstacle>().Size = new Vector3(1.3f, 1f, 1.3f);
        var flow = bath.SceneObject.AddComponent<WaterController>();
        flow.water = waterRenderer;
        flow.waterSpeed = 0.08f;

        var bubblesObject = new SceneObject("Bubbles", water);
        var bubbles = bubblesObject.AddComponent<ParticleEffect>();
        bubbles.Looping = true;
        bubbles.RatePerSecond = 10f;
        bubbles.Lifetime = 1.4f;
        bubbles.Speed = 0.5f;
        bubbles.SpreadAngle = 60f;
        bubbles.Gravity = -0.3f;
        bubbles.StartSize = 0.12f;
        bubbles.EndSize = 0.05f;
        bubbles.StartColor = new Color(0.9f, 0.97f, 1f, 0.9f);
        // Same colour as the start with alpha 0, so a bubble fades out without changing its hue.
        bubbles.EndColor = new Color(0.9f, 0.97f, 1f, 0f);
        var foam = water.SceneObject.AddComponent<BubblesController>();
        foam.bubbles = bubbles;
        foam.changeSpeed = 0.5f;
        foam.dirtyfyDelay = 40f;
        // With no converter the whole call is skipped, and the bath is left with its own water and
        // bubble components. The event's two arguments are not needed here.
        converter?.OnWillConvert.AddListener((_, _) => foam.SetDirty(false));
    }

    private static void BuildTrash(CargoConverter converter)
    {
        // The path must match the names in the converter's hierarchy. If it does not, the trash
        // aims at the converter's own origin instead of failing.
        var hopper = converter.Transform.Find("Machine/Body/Hopper") ?? converter.Transform;
        var trash = converter.SceneObject.AddComponent<TrashAlocator>();
        trash.converter = converter;
        trash.targetPoint = hopper;
        trash.duration = 0.8f;
        trash.jumpHeight = 1.6f;
        trash.templateArray = [Bit("Paper Bit", PrimitiveShape.Sphere, new Color(0.95f, 0.95f, 0.9f)), Bit("Can Bit", PrimitiveShape.Cylinder, new Color(0.86f, 0.18f, 0.22f)), Bit("Box Bit", PrimitiveShape.Cube, new Color(0.78f, 0.58f, 0.36f))];
    }

    /// <summary>
    /// The size sits on the child "Look" and the template's root stays unscaled, so whatever moves
    /// or scales the root leaves the piece's proportions alone.
    /// </summary>
    private static SceneObject Bit(string name, PrimitiveShape shape, Color color)
    {
        var template = SceneObject.CreateTemplate(name);
        Part(template.Transform, "Look", shape, Vector3.Zero, new Vector3(0.22f), color, castShadow: false);
        return template;
    }
}
