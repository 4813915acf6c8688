using System.Numerics;
using Core.PropertyTree;
using Core.Stats;
using Engine.Assets;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;
using Game.Characters;
using Game.Entities;
using Game.Hud;
using Game.Tests.World;
using Game.World;
using static Game.Tests.Entities.EntityWorld;

namespace Game.Tests.Hud;

/// <summary>
/// The vacuum world with a playable character and a head-up display instantiated from the scene's container: a cargo
/// bar (bar, fill label, resource list ignoring "Space"), a coins counter, a level bar (the root entity's player level, levels at 10, 30 and 60 experience) and a
/// cargo-full notice. The space has the
/// "space" icon, coins and bottles are plain numbers.
/// </summary>
internal sealed class HudWorld : IDisposable
{
    public readonly VacuumWorld Vacuum = new();
    public PlayableCharacter Playable = null!;
    public SceneObject Hud = null!;
    public CargoFillIndicator Indicator = null!;
    public CoinsCounter Coins = null!;
    public CargoFullNotice Notice = null!;
    public BarBump Bump = null!;
    public Slider Bar = null!;
    public TextLabel FillLabel = null!;
    public TextLabel Resources = null!;
    public TextLabel CoinsLabel = null!;
    public Image BarFill = null!;

    public HudWorld()
    {
        Vacuum.World.Stats = DataAsset.Create<StatsInfo>(info =>
        {
            info.stats =
            [
                new StatInfo("Coins", StatInfo.NumberFormat.MetricPrefix, SpriteSheet.Default.Get("coins")),
                new StatInfo("Space", StatInfo.NumberFormat.Precision0, SpriteSheet.Default.Get("space")),
                new StatInfo("Bottles", StatInfo.NumberFormat.Precision0),
                new StatInfo(PlayerLevel.IdLevel, StatInfo.NumberFormat.Precision0),
                new StatInfo(PlayerLevel.IdExperience, StatInfo.NumberFormat.MetricPrefix),
            ];
        });
        var config = (PropertyTree)Vacuum.World.Config;
        config.Insert(config.Count, Node("Root", Node(PlayerLevel.IdLevel, Numbers(PlayerLevel.IdExperience, LevelExperience))));
    }

    /// <summary>The experience at which levels 1, 2 and 3 begin.</summary>
    public static readonly double[] LevelExperience = [10, 30, 60];

    public RootEntity Root = null!;
    public PlayerLevel Level = null!;
    public PlayerLevelIndicator LevelIndicator = null!;
    public TextLabel LevelLabel = null!;
    public TextLabel ExperienceLabel = null!;
    public Slider ExperienceBar = null!;

    public Cargo Cargo => Vacuum.Cargo!;

    /// <summary>Builds the world (with or without a cargo, or with one that starts only when enabled) and the display, and runs a frame.</summary>
    /// <param name="levelWithoutRoot">The player level lies on a plain object apart from the root entity.</param>
    /// <param name="levelStartsLater">The root entity with the player level is activated only by <see cref="StartLevel"/>.</param>
    public HudWorld Build(bool cargo = true, double capacity = 8d, float countSeconds = 0.5f, Action<HudWorld>? beforeHud = null, bool cargoStartsLater = false, bool levelStartsLater = false, bool levelWithoutRoot = false)
    {
        Root = AddEntity<RootEntity>("Root");
        Level = levelWithoutRoot ? Add<PlayerLevel>("Level") : Root.SceneObject.AddComponent<PlayerLevel>();
        // the player swallows coins, which take no space
        Vacuum.Build(cargo: cargo, setupCargo: c =>
            {
                c.allowNonCargoCollectables = true;
                if (cargoStartsLater) c.Enabled = false;
            },
            setup: impactor => Playable = impactor.SceneObject.AddComponent<PlayableCharacter>(),
            configure: b =>
            {
                b.RegisterInstance(new InputController(Vacuum.World.Host.Runtime.Input));
                b.RegisterInstance(Playable);
                b.RegisterInstance(Level);
            });
        if (!levelStartsLater) StartLevel();
        Vacuum.Impactor.Power!.Value = 100d;
        if (cargo && !cargoStartsLater) Cargo.SpaceCapacity!.Value = capacity;
        beforeHud?.Invoke(this);
        Hud = Vacuum.Container.Instantiate(Template(countSeconds));
        Indicator = Hud.GetComponent<CargoFillIndicator>()!;
        Coins = Hud.GetComponent<CoinsCounter>()!;
        Notice = Hud.GetComponent<CargoFullNotice>()!;
        Bump = Hud.GetComponent<BarBump>()!;
        Bar = Indicator.fillBar!;
        FillLabel = Indicator.fillLabel!;
        Resources = Indicator.resourcesLabel!;
        CoinsLabel = Coins.valueLabel!;
        LevelIndicator = Hud.GetComponent<PlayerLevelIndicator>()!;
        LevelLabel = LevelIndicator.levelLabel!;
        ExperienceLabel = LevelIndicator.experienceLabel!;
        ExperienceBar = LevelIndicator.progress!;
        BarFill = (Image)Notice.flashGraphic!;
        Vacuum.Steps();
        return this;
    }

    private static SceneObject Template(float countSeconds)
    {
        var root = SceneObject.CreateTemplate("HUD", new RectTransform());
        root.AddComponent<Canvas>();
        var bar = Rect("Bar", root.Transform);
        var fill = Rect("Fill", bar.Transform);
        var slider = bar.AddComponent<Slider>();
        slider.FillRect = (RectTransform)fill.Transform;
        var fillImage = fill.AddComponent<Image>();
        fillImage.Color = new Engine.Mathematics.Color(0f, 1f, 0f);
        var bump = root.AddComponent<BarBump>();
        bump.slider = slider;
        var indicator = root.AddComponent<CargoFillIndicator>();
        indicator.fillBar = slider;
        indicator.fillLabel = Rect("Fill Label", root.Transform).AddComponent<TextLabel>();
        indicator.resourcesLabel = Rect("Resources", root.Transform).AddComponent<TextLabel>();
        indicator.ignoreResources = ["space"];
        var counter = root.AddComponent<CoinsCounter>();
        counter.valueLabel = Rect("Coins", root.Transform).AddComponent<TextLabel>();
        counter.icon = Rect("Coin", root.Transform).AddComponent<Image>();
        counter.countSeconds = countSeconds;
        var level = root.AddComponent<PlayerLevelIndicator>();
        level.levelLabel = Rect("Level", root.Transform).AddComponent<TextLabel>();
        level.experienceLabel = Rect("Experience", root.Transform).AddComponent<TextLabel>();
        var experienceBar = Rect("Experience Bar", root.Transform);
        level.progress = experienceBar.AddComponent<Slider>();
        level.progress.FillRect = (RectTransform)Rect("Experience Fill", experienceBar.Transform).Transform;
        var notice = root.AddComponent<CargoFullNotice>();
        notice.notice = Rect("Notice", root.Transform).Transform;
        notice.flashGraphic = fillImage;
        return root;
    }

    private static SceneObject Rect(string name, Transform parent)
    {
        var obj = new SceneObject(name, parent, new RectTransform());
        ((RectTransform)obj.Transform).SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        return obj;
    }

    /// <summary>Activates the player level's object (the root entity), starting it (and runs a frame).</summary>
    public void StartLevel() => Vacuum.World.Activate(Level.SceneObject, Vacuum.Container);

    public IStat Experience => Level.Experience!;

    /// <summary>A piece at the vacuum's centre; it is swallowed within a few steps.</summary>
    public Piece Swallow(params (string Stat, double Amount)[] amounts) => Vacuum.Spawn(Vector3.Zero, rank: 0, amounts: amounts);

    public void Steps(int count = 1) => Vacuum.Steps(count);

    /// <summary>The main camera, 10 m up and 8 m back, looking at the origin; returns its transform.</summary>
    public static Transform AddMainCamera()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, 10f, -8f);
        cameraObject.Transform.LookAt(Vector3.Zero);
        cameraObject.AddComponent<Engine.Cameras.Camera>();
        return cameraObject.Transform;
    }

    public void Dispose() => Vacuum.Dispose();
}
