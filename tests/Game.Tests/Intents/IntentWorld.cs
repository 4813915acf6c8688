using System.Numerics;
using Core.Messages;
using Core.PropertyTree;
using Core.Stats;
using Core.Trade;
using Core.UI;
using Engine.Assets;
using Engine.Injection;
using Engine.Localization;
using Engine.Physics;
using Engine.Scenes;
using Engine.UI;
using Game.Characters;
using Game.Entities;
using Game.Intents;
using Game.Scenes;
using Game.Tests.Entities;
using Game.Upgrades;
using Game.World;
using static Game.Tests.Entities.EntityWorld;

namespace Game.Tests.Intents;

/// <summary>
/// A gameplay scene scope on the test host (one frame is one physics step of 0.02 s): the scene entity "Town" holds the
/// coins and gems; a player (a playable character with a kinematic body) stands away from a heap that costs 500
/// coins (or the price given), whose purchase pad is a box trigger 2 wide at (5, 0, 0). Interaction delay 1 s.
/// Coin and gem effects are little templates counted by <see cref="EffectsAlive"/>.
/// </summary>
internal sealed class IntentWorld : IDisposable
{
    public const float Step = 0.02f;
    public static readonly Vector3 PadPosition = new(5f, 0f, 0f);
    public static readonly Vector3 Away = new(-5f, 0f, 0f);

    public readonly EntityWorld World = new();
    public readonly List<GameMessage> Sent = [];
    public readonly StyleInfo Style = DataAsset.Create<StyleInfo>(s => s.interactionDelaySeconds = 1f);
    public SceneScope Scope = null!;
    public SceneEntity Scene = null!;
    public Entity PlayerEntity = null!;
    public Character Character = null!;
    public Entity Heap = null!;
    public GradableEntityBehaviour Gradable = null!;
    public ProximityIntentUpgradeEntity Pad = null!;
    public LocalizedTextBinding PriceLabel = null!;
    public TextLabel PriceText = null!;

    public IntentWorld()
    {
        World.Host.FrameTime = Step;
        World.Stats = DataAsset.Create<StatsInfo>(info =>
        {
            info.stats =
            [
                new StatInfo("Coins", StatInfo.NumberFormat.Precision0, SpriteSheet.Default.Get("coins")),
                new StatInfo("Gems", StatInfo.NumberFormat.Precision0),
            ];
            info.groups = [new StatsGroupInfo("Resources", ["Coins", "Gems"])];
        });
    }

    public IStat Coins => Scene.Create("Coins");

    public IStat Gems => Scene.Create("Gems");

    /// <summary>What the pad's label shows in its variable.</summary>
    public string Price => ((Engine.Localization.StringVariable)PriceLabel.StringReference.Variables["0"]).Value;

    public EntityGrade Grade => Gradable.SelfGrade!;

    public void Dispose()
    {
        EffectMarker.Made.Clear();
        EffectMarker.Flights.Clear();
        World.Dispose();
    }

    /// <summary>Builds the scene with the heap's price nodes (default: 500 coins for level 1) and runs two frames.</summary>
    public IntentWorld Build(Action<PropertyTree>? price = null, double coins = 0d, bool gradable = true, Action<ExchangeConfig>? exchange = null, float speedMultiplier = 1f)
    {
        var grades = Node(Game.Upgrades.Grade.IdGrades);
        if (price is null) grades.Insert(0, Numbers("Coins", 0, 500));
        else price(grades);
        var root = Node(" ", Node("Heap", grades));
        root.UpdateParent(null);
        World.Config = root;
        exchange?.Invoke(World.Exchange);

        var scopeObject = new SceneObject("SceneScope");
        scopeObject.SetActive(false);
        Scope = scopeObject.AddComponent<SceneScope>();
        var input = new InputController(World.Host.Runtime.Input);
        Scope.ParentContainer = World.Container(configure: b =>
        {
            b.RegisterInstance(Style);
            b.RegisterInstance(input);
            b.RegisterInstance(DataAsset.Create<SpawnInfo>(s => s.spawnables = [Effect("Coins"), Effect("Gems")]));
        });
        var rootEntity = AddEntity<RootEntity>("Root", scopeObject.Transform);
        Scene = AddEntity<SceneEntity>("Town", rootEntity.Transform);
        Scope.rootEntity = rootEntity;
        Scope.sceneEntity = Scene;

        PlayerEntity = AddEntity<Entity>("Player", Scene.Transform);
        PlayerEntity.Transform.Position = Away;
        PlayerEntity.SceneObject.AddComponent<Rigidbody>().IsKinematic = true;
        var body = new SceneObject("Body", PlayerEntity.Transform);
        var capsule = body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        capsule.Center = new Vector3(0f, 0.9f, 0f);
        Character = PlayerEntity.SceneObject.AddComponent<Character>();
        PlayerEntity.SceneObject.AddComponent<PlayableCharacter>();

        Heap = AddEntity<Entity>("Heap", Scene.Transform);
        if (gradable) Gradable = Heap.SceneObject.AddComponent<GradableEntityBehaviour>();
        var padObject = new SceneObject("Pad", Heap.Transform);
        padObject.Transform.Position = PadPosition;
        var trigger = padObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(2f, 2f, 2f);
        trigger.Center = new Vector3(0f, 1f, 0f);
        Pad = padObject.AddComponent<ProximityIntentUpgradeEntity>();
        Pad.speedMultiplier = speedMultiplier;
        PriceText = new SceneObject("Price", padObject.Transform, new RectTransform()).AddComponent<TextLabel>();
        PriceLabel = PriceText.SceneObject.AddComponent<LocalizedTextBinding>();
        PriceLabel.Target = PriceText;
        PriceLabel.StringReference.Add("0", new Engine.Localization.StringVariable());
        Pad.priceLabel = PriceLabel;

        scopeObject.SetActive(true);
        World.Host.Step(2);
        Scope.Container!.Resolve<IMessageReceiver<GameMessage>>().Listen(Sent.Add);
        Coins.Value = coins;
        return this;
    }

    private static SpawnableInfo Effect(string id)
    {
        var template = SceneObject.CreateTemplate(id + " Effect");
        template.AddComponent<EffectMarker>().id = id;
        return new SpawnableInfo(id) { visualTemplates = [template] };
    }

    /// <summary>Marks the flying pieces of the payment effects, counting those made and those alive.</summary>
    public sealed class EffectMarker : Behaviour
    {
        [Authored] public string id = string.Empty;
        public static readonly List<EffectMarker> Made = [];
        /// <summary>The id of every piece sent off: a landed piece is reused, so each flight begins with it switched on.</summary>
        public static readonly List<string> Flights = [];

        protected override void Awake() => Made.Add(this);

        protected override void OnEnable() => Flights.Add(id);
    }

    /// <summary>The pieces on their way (landed ones wait switched off, or are gone).</summary>
    public int EffectsAlive => EffectMarker.Made.Count(e => !e.IsDestroyed && e.SceneObject.ActiveInHierarchy);

    /// <summary>The pieces of <paramref name="id"/> sent off so far.</summary>
    public int EffectsMade(string id) => EffectMarker.Flights.Count(f => f == id);

    /// <summary>The pieces made so far, flying or landed.</summary>
    public int EffectPieces => EffectMarker.Made.Count(e => !e.IsDestroyed);

    /// <summary>Puts the player on the pad (standing) and runs a frame so the trigger feels it.</summary>
    public void StepOn()
    {
        PlayerEntity.Transform.Position = PadPosition;
        World.Host.Step();
    }

    public void StepOff()
    {
        PlayerEntity.Transform.Position = Away;
        World.Host.Step();
    }

    /// <summary>Tells the pad the player walks (or stands, with zero).</summary>
    public void Walk(Vector3 velocity)
    {
        // without a move intent nothing overwrites the velocity each frame
        Character.StopMovement();
        Character.SetVelocity(velocity);
    }

    public void Steps(int count = 1) => World.Host.Step(count);

    public T Last<T>() where T : GameMessage => Sent.OfType<T>().Last();
}
