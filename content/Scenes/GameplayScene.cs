using System.Numerics;
using Content.Building;
using Content.Data;
using Engine.Animation;
using Engine.Cameras;
using Engine.Mathematics;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Audio;
using Game.Characters;
using Game.Entities;
using Game.Scenes;
using Game.Upgrades;

namespace Content.Scenes;

/// <summary>
/// The gameplay world: its scene scope with the root, scene and player entities, the fenced walkable ground, the
/// sun, the camera that follows the player, and the on-screen stick.
/// </summary>
/// <param name="options">The run's content options; with <see cref="ContentOptions.Stress"/> the stress world (<see cref="GameplayStress"/>) joins the game's world.</param>
public sealed class GameplayScene(ContentOptions? options = null) : SceneBuilder(GameContent.GameplayScenePath)
{
    public const string SceneEntityId = "Gameplay";
    public const string PlayerId = "Player";
    /// <summary>Half the side of the fenced square the player walks in.</summary>
    public const float HalfSize = 17f;

    public static readonly Color Grass = new(0.34f, 0.56f, 0.3f);
    public static readonly Color InnerGrass = new(0.45f, 0.7f, 0.36f);
    public static readonly Color Sky = new(0.56f, 0.79f, 0.95f);
    public static readonly Color FenceWood = new(0.97f, 0.9f, 0.76f);
    public static readonly Color FenceCap = new(0.93f, 0.55f, 0.3f);

    protected override IEnumerable<float> Build(Scene scene)
    {
        var scopeObject = new SceneObject("SceneScope");
        var scope = scopeObject.AddComponent<SceneScope>();
        scopeObject.SetActive(false);

        var root = new SceneObject("Root", scopeObject.Transform).AddComponent<RootEntity>();
        root.id = "Root";
        var sceneEntity = new SceneObject(SceneEntityId, root.Transform).AddComponent<SceneEntity>();
        sceneEntity.id = SceneEntityId;
        // the coins (and the other resources) the player earns are the scene's and are saved with it
        sceneEntity.SceneObject.AddComponent<PredefinedStats>().groups = [new PredefinedStats.GroupInfo(GameStats.ResourcesGroup, isPersistent: true)];
        scope.rootEntity = root;
        scope.sceneEntity = sceneEntity;

        var player = BuildPlayer(sceneEntity.Transform);
        PlayerVacuumBuilder.Build(player);
        player.SceneObject.AddComponent<VacuumSounds>();
        BuildCamera(player.Transform);
        BuildGround();
        yield return 0.5f;

        GameplayWorld.Build(sceneEntity.Transform, player);
        GameplayZones.Build(root, sceneEntity);
        if (options?.Stress == true) GameplayStress.Build(sceneEntity);
        GameplayCustomers.Build(sceneEntity);
        GameplayQuests.Build(sceneEntity);
        GameplayPresentation.Build(sceneEntity.Transform, player);
        GameplayEffects.Build(root, sceneEntity.Transform, player);

        BuildStick(scopeObject.Transform);
        GameplayActivity.Build(scopeObject.Transform);
        Hud.GameplayInterface.AddTo(scope, options ?? new ContentOptions());
        scopeObject.SetActive(true);
        yield return 1f;
    }

    private static Entity BuildPlayer(Transform parent)
    {
        var obj = new SceneObject(PlayerId, parent);
        obj.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        // facing the camera until the first step
        obj.Transform.LocalRotation = Rotation.Euler(0f, 180f, 0f);
        var entity = obj.AddComponent<Entity>();
        entity.id = PlayerId;
        var agent = obj.AddComponent<NavMeshAgent>();
        agent.Speed = 4f;
        agent.AngularSpeed = 900f;
        agent.Acceleration = 40f;
        agent.Radius = 0.45f;
        agent.Height = 1.8f;
        agent.UpdateRotation = false;
        // the move speed comes from the player's table before the character reads it
        var stats = obj.AddComponent<PredefinedStats>();
        stats.stats = [new PredefinedStats.StatInfo(Character.IdMoveSpeed, 4d)];
        var animator = obj.AddComponent<Animator>();
        var character = obj.AddComponent<Character>();
        character.rotateToDirection = true;
        character.animator = animator;
        obj.AddComponent<PlayableCharacter>();
        obj.AddComponent<PersistentPosition>();
        // the configured stats with prices (move speed, cargo capacity, vacuum power and radius) become upgradable
        obj.AddComponent<GradableEntityStatsBehaviour>();
        CharacterBodyBuilder.Build(obj.Transform, animator, CharacterBodyBuilder.Player, scale: 1.25f);
        return entity;
    }

    private static void BuildCamera(Transform player)
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, 13f, -8f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Background = Sky;
        camera.FieldOfView = 45f;
        // cuts, but for views that ask for a blend of their own (the tutorial's focus), which runs at the same pace
        // while a hint slows the game down
        var brain = cameraObject.AddComponent<CameraBrain>();
        brain.BlendTime = 0f;
        brain.IgnoreTimeScale = true;

        var target = new SceneObject("Camera Target");
        var follow = target.AddComponent<SmoothFollow>();
        follow.target = player;
        follow.smoothTime = 0.3f;

        var virtualCamera = new SceneObject("Player Camera").AddComponent<VirtualCamera>();
        virtualCamera.Follow = target.Transform;
        virtualCamera.LookAt = target.Transform;
        // 55 degrees down; looking a little ahead keeps the player below the centre
        virtualCamera.FollowOffset = new Vector3(0f, 11f, -7.7f);
        virtualCamera.LookAtOffset = new Vector3(0f, 0.8f, 1.4f);
        virtualCamera.FieldOfView = 44f;
    }

    private static void BuildGround()
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Rotation.Euler(52f, -40f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1f;
        light.Color = new Color(1f, 0.96f, 0.88f);

        var ground = new SceneObject("Ground");
        // below the field, and both below the plane the shadows are drawn on
        ground.Transform.Position = new Vector3(0f, -0.02f, 0f);
        ground.Transform.LocalScale = new Vector3(7f, 1f, 7f);
        var renderer = ground.AddComponent<MeshRenderer>();
        renderer.Shape = PrimitiveShape.Plane;
        renderer.CastShadow = false;
        renderer.Material.Color = Grass;
        var floor = new SceneObject("Floor", ground.Transform);
        floor.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(10f, 1f, 10f);

        var field = new SceneObject("Field");
        field.Transform.Position = new Vector3(0f, -0.01f, 0f);
        field.Transform.LocalScale = new Vector3(HalfSize * 0.2f, 1f, HalfSize * 0.2f);
        var fieldRenderer = field.AddComponent<MeshRenderer>();
        fieldRenderer.Shape = PrimitiveShape.Plane;
        fieldRenderer.CastShadow = false;
        fieldRenderer.Material.Color = InnerGrass;
        field.AddComponent<NavMeshSurface>().Size = new Vector2(HalfSize * 2f / (HalfSize * 0.2f));

        var fences = new SceneObject("Fences").Transform;
        Fence(fences, "North", new Vector3(0f, 0f, HalfSize), horizontal: true);
        Fence(fences, "South", new Vector3(0f, 0f, -HalfSize), horizontal: true);
        Fence(fences, "East", new Vector3(HalfSize, 0f, 0f), horizontal: false);
        Fence(fences, "West", new Vector3(-HalfSize, 0f, 0f), horizontal: false);
    }

    /// <summary>A wooden fence along one side: posts, two rails, and an obstacle the navigation mesh keeps clear of.</summary>
    private static void Fence(Transform parent, string name, Vector3 centre, bool horizontal)
    {
        var side = new SceneObject(name, parent).Transform;
        side.LocalPosition = centre;
        if (!horizontal) side.LocalRotation = Rotation.Euler(0f, 90f, 0f);
        var length = HalfSize * 2f + 0.6f;
        for (var x = -HalfSize; x <= HalfSize + 0.01f; x += 1.7f)
        {
            var post = Shapes.Part(side, "Post", PrimitiveShape.Cube, new Vector3(x, 0.5f, 0f), new Vector3(0.26f, 1f, 0.26f), FenceWood);
            Shapes.Part(post, "Cap", PrimitiveShape.Sphere, new Vector3(0f, 0.55f, 0f), new Vector3(1.3f, 0.3f, 1.3f), FenceCap);
        }
        Shapes.Part(side, "Rail", PrimitiveShape.Cube, new Vector3(0f, 0.35f, 0f), new Vector3(length, 0.14f, 0.12f), FenceWood);
        Shapes.Part(side, "Rail", PrimitiveShape.Cube, new Vector3(0f, 0.75f, 0f), new Vector3(length, 0.14f, 0.12f), FenceWood);
        var obstacle = side.SceneObject.AddComponent<NavMeshObstacle>();
        obstacle.Size = new Vector3(length, 1f, 1f);
    }

    /// <summary>The stick: a full-screen touch zone, and the stick's ring and knob at the bottom, faint while untouched.</summary>
    private static void BuildStick(Transform parent)
    {
        var canvas = UiBuilder.Canvas("HUD Canvas", order: 10, parent);
        var zone = UiBuilder.Fill("Stick Zone", canvas.RectTransform);
        UiBuilder.Image(zone, new Color(1f, 1f, 1f, 0f), raycastTarget: true);
        var area = UiBuilder.Rect("Stick", zone, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 130f), new Vector2(200f, 200f));
        var ring = UiBuilder.Image(area, new Color(1f, 1f, 1f, 0.85f));
        ring.Sprite = SpriteSheet.Default.Get("ring");
        var backdrop = UiBuilder.Rect("Backdrop", area, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20f, -20f));
        UiBuilder.Image(backdrop, new Color(0.1f, 0.15f, 0.2f, 0.25f)).Sprite = SpriteSheet.Default.Get("circle");
        var knob = UiBuilder.Rect("Knob", area, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(84f, 84f));
        UiBuilder.Image(knob, Color.White).Sprite = SpriteSheet.Default.Get("circle");
        var alpha = area.SceneObject.AddComponent<AlphaGroup>();
        alpha.BlocksRaycasts = false;

        var stick = zone.SceneObject.AddComponent<ScreenStick>();
        stick.stickArea = area;
        stick.stickHandle = knob;
        stick.visual = alpha;
    }

    private static SceneObject Shape(string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = shape;
        renderer.Material.Color = color;
        return obj;
    }
}
