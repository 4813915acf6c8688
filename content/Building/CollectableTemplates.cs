/*
 * Builds the swallowable pieces as scene-object templates: CreateAll calls Garbage once per kind
 * and then Coin and Gem, and returns them keyed by id. Each template has an unscaled root for
 * physics and behaviour, a "Look" child for effects to move, and below it a "Model" holder that
 * enlarges the visible parts by Size. The collider helpers multiply by the same Size, so figures
 * for parts and colliders are written at life size and stay in step. Garbage gets an entity and
 * the damage components, while Coin and Gem share Pickup, which gives them neither. Materials come
 * from Palette and are reused across calls.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Game.Entities;
using Game.Presentation;
using Game.World;

namespace Content.Building;

/// <summary>
/// The templates of what the vacuum swallows, by spawnable id: five kinds of garbage (small low-poly shapes, each with
/// its own colours, a body, a collectable, health, mortality and the looks of being vacuumed), and the resource pieces
/// that converters and heaps hand out: spinning gold coins and experience gems. The ids are the columns of the
/// collectables table.
/// </summary>
public static class CollectableTemplates
{
    /// <summary>
    /// Each id serves as template name and dictionary key, and the five garbage ids are also the
    /// case labels in Garbage, so a renamed constant carries through all of these.
    /// </summary>
    public const string Bag = "Bag";
    public const string Bottle = "Bottle";
    public const string Box = "Box";
    public const string Can = "Can";
    public const string Paper = "Paper";
    public const string Coins = "Coins";
    /// <summary>
    /// The cockroach template grants its amount under this same text, written there as a literal,
    /// so a change here has to be made there too.
    /// </summary>
    public const string Experience = "Experience";

    /// <summary>
    /// CreateAll passes each entry to Garbage, so a new kind needs a case in that switch as well;
    /// without one, CreateAll throws and returns no templates at all.
    /// </summary>
    public static readonly IReadOnlyList<string> GarbageKinds = [Bag, Bottle, Box, Can, Paper];
    /// <summary>
    /// CreateAll does not loop over this list: it builds the two by name, so a new resource needs
    /// its own builder and its own line there.
    /// </summary>
    public static readonly IReadOnlyList<string> Resources = [Coins, Experience];

    /// <summary>How much larger than life the pieces are, so that they read from the camera's height.</summary>
    public const float Size = 1.5f;

    /// <summary>The colour of the line that leads a piece into the vacuum.</summary>
    public static readonly Color LinkColor = new(0.75f, 0.92f, 1f, 0.55f);

    /// <summary>Every template, built afresh, by spawnable id.</summary>
    public static Dictionary<string, SceneObject> CreateAll()
    {
        // Keys ignore case, so "bag" finds the template stored under "Bag". The indexer
        // assignments below replace an entry on a repeated key instead of throwing.
        var templates = new Dictionary<string, SceneObject>(StringComparer.OrdinalIgnoreCase);
        foreach (var kind in GarbageKinds) templates[kind] = Garbage(kind);
        templates[Coins] = Coin();
        templates[Experience] = Gem();
        return templates;
    }

    /// <summary>A garbage piece of a kind; its entity takes the heap's id and rank when a heap spawns it.</summary>
    public static SceneObject Garbage(string kind)
    {
        var root = SceneObject.CreateTemplate(kind);
        root.AddComponent<Entity>();
        // Look is what the shake effect below works on. The enlargement sits one level lower, on
        // Model, so movement or scaling applied to Look does not overwrite Size.
        var anchor = new SceneObject("Look", root.Transform).Transform;
        var look = Model(anchor);
        switch (kind)
        {
            case Bag:
                Part(look, "Sack", PrimitiveShape.Sphere, new Vector3(0f, 0.24f, 0f), new Vector3(0.56f, 0.46f, 0.52f), Palette.BagBlue);
                Part(look, "Knot", PrimitiveShape.Sphere, new Vector3(0f, 0.5f, 0f), new Vector3(0.16f, 0.14f, 0.16f), Palette.BagBlue);
                Part(look, "Tie", PrimitiveShape.Cylinder, new Vector3(0f, 0.45f, 0f), new Vector3(0.12f, 0.03f, 0.12f), Palette.BagTie);
                Part(look, "Ear", PrimitiveShape.Sphere, new Vector3(0.06f, 0.6f, 0f), new Vector3(0.08f, 0.14f, 0.05f), Palette.BagBlue, Rotation.Euler(0f, 0f, -30f));
                // The sphere covers the sack but not the knot and ear: scaled by 1.5 its radius is
                // 0.405 and its centre lies 0.39 above the root.
                Sphere(root, 0.27f, new Vector3(0f, 0.26f, 0f));
                break;
            case Bottle:
                // The bottle is modelled upright along Y, and this holder lays it down as a whole.
                // The quarter turn about Z brings its long axis onto X, which is why the capsule
                // below uses direction X. The lift of 0.1 is half the glass's width of 0.2, so it
                // rests on the ground.
                var lying = new SceneObject("Lying", look).Transform;
                lying.LocalPosition = new Vector3(0f, 0.1f, 0f);
                lying.LocalRotation = Rotation.Euler(0f, 0f, 90f);
                Part(lying, "Glass", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.2f, 0.17f, 0.2f), Palette.BottleGreen);
                Part(lying, "Shoulder", PrimitiveShape.Sphere, new Vector3(0f, 0.17f, 0f), new Vector3(0.2f, 0.12f, 0.2f), Palette.BottleGreen);
                Part(lying, "Neck", PrimitiveShape.Cylinder, new Vector3(0f, 0.27f, 0f), new Vector3(0.08f, 0.07f, 0.08f), Palette.BottleGreen);
                Part(lying, "Cap", PrimitiveShape.Cylinder, new Vector3(0f, 0.35f, 0f), new Vector3(0.09f, 0.02f, 0.09f), Palette.CapRed);
                // Slightly wider than the glass, 0.21 against 0.2, so the label shows outside it
                // instead of being buried in it.
                Part(lying, "Label", PrimitiveShape.Cylinder, new Vector3(0f, -0.02f, 0f), new Vector3(0.21f, 0.07f, 0.21f), Palette.LabelCream);
                Capsule(root, 0.1f, 0.66f, new Vector3(0.05f, 0.1f, 0f), CapsuleDirection.X);
                break;
            case Box:
                Part(look, "Carton", PrimitiveShape.Cube, new Vector3(0f, 0.18f, 0f), new Vector3(0.46f, 0.36f, 0.4f), Palette.Cardboard);
                // The carton's top is at 0.36 and the tape spans 0.359 to 0.371, so it cuts into
                // the carton and its upper face stays clear of the carton's own.
                Part(look, "Tape", PrimitiveShape.Cube, new Vector3(0f, 0.365f, 0f), new Vector3(0.47f, 0.012f, 0.1f), Palette.Tape);
                Part(look, "Flap", PrimitiveShape.Cube, new Vector3(0.12f, 0.39f, 0.12f), new Vector3(0.2f, 0.012f, 0.16f), Palette.CardboardDark, Rotation.Euler(0f, 20f, 14f));
                // The same size and centre as the Carton part, so change both together. Tape and
                // flap stick out of the collider.
                BoxShape(root, new Vector3(0.46f, 0.36f, 0.4f), new Vector3(0f, 0.18f, 0f));
                break;
            case Can:
                // As with the bottle, the can is modelled upright and tipped by its holder. This
                // turn is about X, so the axis ends up along Z, matching the capsule's direction.
                var tipped = new SceneObject("Tipped", look).Transform;
                tipped.LocalPosition = new Vector3(0f, 0.09f, 0f);
                tipped.LocalRotation = Rotation.Euler(90f, 0f, 0f);
                Part(tipped, "Tin", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.17f, 0.12f, 0.17f), Palette.CanRed);
                Part(tipped, "Stripe", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.175f, 0.035f, 0.175f), Palette.CanWhite);
                Part(tipped, "Top", PrimitiveShape.Cylinder, new Vector3(0f, 0.125f, 0f), new Vector3(0.15f, 0.008f, 0.15f), Palette.Metal);
                Part(tipped, "Tab", PrimitiveShape.Cube, new Vector3(0f, 0.135f, 0.03f), new Vector3(0.04f, 0.008f, 0.06f), Palette.Metal);
                Capsule(root, 0.09f, 0.26f, new Vector3(0f, 0.09f, 0f), CapsuleDirection.Z);
                break;
            case Paper:
                Part(look, "Crumple", PrimitiveShape.Sphere, new Vector3(0f, 0.13f, 0f), new Vector3(0.26f, 0.23f, 0.25f), Palette.PaperWhite);
                Part(look, "Fold", PrimitiveShape.Cube, new Vector3(0.05f, 0.19f, 0.03f), new Vector3(0.14f, 0.1f, 0.12f), Palette.PaperWhite, Rotation.Euler(30f, 40f, 20f));
                Part(look, "Crease", PrimitiveShape.Cube, new Vector3(-0.06f, 0.1f, -0.05f), new Vector3(0.12f, 0.11f, 0.1f), Palette.PaperGrey, Rotation.Euler(-25f, 15f, 40f));
                Part(look, "Ink", PrimitiveShape.Cube, new Vector3(0.02f, 0.24f, -0.02f), new Vector3(0.1f, 0.01f, 0.06f), Palette.Ink, Rotation.Euler(10f, 30f, 0f));
                Sphere(root, 0.14f, new Vector3(0f, 0.13f, 0f));
                break;
            default:
                // Reached for a text that matches no case exactly, including the ids of coins and
                // experience, which have builders of their own.
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "No such garbage kind.");
        }
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.4f;
        body.Drag = 0.4f;
        root.AddComponent<Transient>();
        root.AddComponent<Collectable>();
        root.AddComponent<Damageable>();
        root.AddComponent<DamageableScale>();
        // The pull acts on the body added above, so the Rigidbody has to exist before this point.
        // The ease curve runs smoothly from 0 at time 0 to 1 at time 1.
        var pull = root.AddComponent<DamageRigidBody>();
        pull.body = body;
        pull.force = 2.618034f;
        pull.dieDuration = 0.381966f;
        pull.diePositionEase = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        var shake = root.AddComponent<DamageShakeOnImpact>();
        // The shake gets Look and not the root, so the collider and body on the root are not what
        // it is given to shake.
        shake.shakeAnchor = anchor;
        shake.shakeAmplitude = new Vector3(1.16f, 0.84f, 1.16f);
        var line = root.AddComponent<LineRenderer>();
        line.Width = 0.05f;
        line.Color = LinkColor;
        // The line starts switched off, so a piece lying about shows none; it is handed to the
        // link component below, which holds the reference.
        line.Enabled = false;
        var link = root.AddComponent<DamageLinkOnImpact>();
        link.line = line;
        link.pointsCountMax = 10;
        link.positionsDistance = 0.3f;
        return root;
    }

    /// <summary>A gold coin standing on its edge, turning and bobbing; taken at a touch and hopping into the vacuum.</summary>
    public static SceneObject Coin()
    {
        var root = Pickup(Coins, 0.2f);
        // Pickup creates exactly this path, hence the null-forgiving mark. Renaming "Look" or
        // "Model" there makes Find come back empty and breaks Coin and Gem.
        var look = root.Transform.Find("Look/Model")!;
        // The quarter turn about X stands the flat cylinders on edge. It sits on its own holder,
        // so the Spin on Look still turns the standing coin about the vertical axis.
        var face = new SceneObject("Face", look).Transform;
        face.LocalPosition = new Vector3(0f, 0.24f, 0f);
        face.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        Part(face, "Rim", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.36f, 0.025f, 0.36f), Palette.Gold);
        // Narrower than the rim but thicker, 0.032 against 0.025, so the lighter disc stands out
        // on both faces. Mark is 0.07 deep and pokes through in the same way.
        Part(face, "Inner", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.27f, 0.032f, 0.27f), Palette.GoldLight);
        Part(face, "Mark", PrimitiveShape.Cube, Vector3.Zero, new Vector3(0.05f, 0.07f, 0.15f), Palette.Gold);
        return root;
    }

    /// <summary>An experience gem: two cones point to point, turning and bobbing.</summary>
    public static SceneObject Gem()
    {
        var root = Pickup(Experience, 0.18f);
        var look = root.Transform.Find("Look/Model")!;
        Part(look, "Crown", PrimitiveShape.Cone, new Vector3(0f, 0.33f, 0f), new Vector3(0.26f, 0.14f, 0.26f), Palette.Gem);
        // The half turn about X makes this cone face the opposite way to Crown. Both are 0.26
        // wide, so they join without a step.
        Part(look, "Point", PrimitiveShape.Cone, new Vector3(0f, 0.19f, 0f), new Vector3(0.26f, 0.16f, 0.26f), Palette.GemDeep, Rotation.Euler(180f, 0f, 0f));
        return root;
    }

    /// <summary>
    /// The common base of Coin and Gem: it sets up physics, spin and collecting behaviour and
    /// leaves Model empty for the caller to fill. The radius is at life size.
    /// </summary>
    private static SceneObject Pickup(string id, float radius)
    {
        var root = SceneObject.CreateTemplate(id);
        var look = new SceneObject("Look", root.Transform);
        // Spin sits on Look, so the collider on the root neither turns nor bobs. At 200 degrees a
        // second a full turn takes 1.8 seconds.
        var spin = look.AddComponent<Spin>();
        spin.degreesPerSecond = new Vector3(0f, 200f, 0f);
        spin.bobbingHeight = 0.12f;
        Model(look.Transform);
        // Raising the centre by the radius puts the bottom of the sphere at the root's origin. For
        // the coin, 0.2 becomes a radius and height of 0.3.
        Sphere(root, radius, new Vector3(0f, radius, 0f));
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 0.1f;
        // Physics may move the piece but not tip it over, so the turning seen comes from Spin
        // alone and stays upright.
        body.FreezeRotation = true;
        root.AddComponent<Transient>();
        root.AddComponent<Collectable>();
        root.AddComponent<JustCollectable>();
        var jump = root.AddComponent<JumpBeforeDie>();
        jump.dieDuration = 0.381966f;
        jump.jumpHeight = 0.618034f;
        var hop = root.AddComponent<CollectableJumpToPlayer>();
        hop.impulse = 4f;
        hop.period = 1f;
        return root;
    }

    /// <summary>The holder of a piece's parts, at the pieces' size.</summary>
    private static Transform Model(Transform look)
    {
        var model = new SceneObject("Model", look).Transform;
        // Enlarges positions and sizes of the parts below alike, so the parts keep their places
        // relative to each other.
        model.LocalScale = new Vector3(Size);
        return model;
    }

    /// <summary>
    /// The collider sits on the unscaled root, outside Model, so radius and centre must be
    /// multiplied here or it would be a third smaller than the visible piece.
    /// </summary>
    private static SphereCollider Sphere(SceneObject root, float radius, Vector3 center)
    {
        var collider = root.AddComponent<SphereCollider>();
        collider.Radius = radius * Size;
        collider.Center = center * Size;
        return collider;
    }

    /// <summary>
    /// Scaled for the same reason as Sphere. The box's size of 0.46, 0.36, 0.4 becomes 0.69, 0.54,
    /// 0.6, and its centre at 0.27 puts the underside at ground level.
    /// </summary>
    private static BoxCollider BoxShape(SceneObject root, Vector3 size, Vector3 center)
    {
        var collider = root.AddComponent<BoxCollider>();
        collider.Size = size * Size;
        collider.Center = center * Size;
        return collider;
    }

    /// <summary>
    /// Radius, height and centre are lengths and get scaled; direction only names the axis the
    /// capsule lies along, and must match the turn given to the visible holder.
    /// </summary>
    private static CapsuleCollider Capsule(SceneObject root, float radius, float height, Vector3 center, CapsuleDirection direction)
    {
        var collider = root.AddComponent<CapsuleCollider>();
        collider.Radius = radius * Size;
        collider.Height = height * Size;
        collider.Center = center * Size;
        collider.Direction = direction;
        return collider;
    }

    /// <summary>
    /// Position and scale are in the parent's space and are not multiplied here, since Model above
    /// already enlarges them. Parts get a renderer but no collider.
    /// </summary>
    private static void Part(Transform parent, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Material material, Quaternion? rotation = null)
    {
        var part = new SceneObject(name, parent).Transform;
        part.LocalPosition = position;
        part.LocalScale = scale;
        // Without a rotation the part keeps the one a new object starts with, relative to its
        // parent.
        if (rotation is { } r) part.LocalRotation = r;
        var renderer = part.SceneObject.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.SharedMaterial = material;
    }

    /// <summary>One material per colour, shared by every piece.</summary>
    private static class Palette
    {
        /// <summary>
        /// Made once when Palette is first used, and kept: calling CreateAll again builds new
        /// objects but hands out these same materials.
        /// </summary>
        public static readonly Material BagBlue = Make("Bag", new Color(0.22f, 0.42f, 0.85f));
        public static readonly Material BagTie = Make("Bag Tie", new Color(0.95f, 0.78f, 0.2f));
        public static readonly Material BottleGreen = Make("Bottle", new Color(0.3f, 0.72f, 0.46f));
        public static readonly Material CapRed = Make("Bottle Cap", new Color(0.9f, 0.25f, 0.2f));
        public static readonly Material LabelCream = Make("Label", new Color(0.98f, 0.92f, 0.72f));
        public static readonly Material Cardboard = Make("Cardboard", new Color(0.78f, 0.58f, 0.36f));
        public static readonly Material CardboardDark = Make("Cardboard Flap", new Color(0.68f, 0.48f, 0.28f));
        public static readonly Material Tape = Make("Tape", new Color(0.92f, 0.84f, 0.6f));
        public static readonly Material CanRed = Make("Can", new Color(0.86f, 0.18f, 0.22f));
        public static readonly Material CanWhite = Make("Can Stripe", new Color(0.96f, 0.96f, 0.98f));
        public static readonly Material Metal = Make("Can Metal", new Color(0.75f, 0.77f, 0.8f));
        public static readonly Material PaperWhite = Make("Paper", new Color(0.95f, 0.95f, 0.9f));
        public static readonly Material PaperGrey = Make("Paper Crease", new Color(0.82f, 0.84f, 0.86f));
        public static readonly Material Ink = Make("Ink", new Color(0.35f, 0.45f, 0.75f));
        public static readonly Material Gold = Make("Gold", new Color(1f, 0.74f, 0.12f));
        public static readonly Material GoldLight = Make("Gold Light", new Color(1f, 0.88f, 0.35f));
        public static readonly Material Gem = Make("Gem", new Color(0.35f, 0.9f, 1f));
        public static readonly Material GemDeep = Make("Gem Deep", new Color(0.2f, 0.55f, 0.95f));

        private static Material Make(string name, Color color) => new(name, color);
    }
}
