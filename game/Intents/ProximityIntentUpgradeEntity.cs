using System.Numerics;
using System.Runtime.CompilerServices;
using Core.Mutables;
using Core.Trade;
using Core.Utility;
using Engine.Injection;
using Engine.Localization;
using Engine.Logging;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Tweening;
using Game.Upgrades;
using Game.World;

namespace Game.Intents;

/// <summary>
/// A purchase pad: while the player stands on it (once the intent is accepted) the entity's own grade is paid little
/// by little, one part per physics step, so that the level stat grows in fractions and a whole level takes about
/// 1 ÷ (2 × <see cref="speedMultiplier"/>) seconds when the player can afford it. What the player cannot afford is left
/// unpaid (the paid fraction stays); the price label shows what remains. Coins fly from the player into the pad.
/// </summary>
public sealed class ProximityIntentUpgradeEntity : ProximityIntent
{
    public const string FailedToPay = "Should be payable, but failed to pay";
    /// <summary>A payable part of at most this pays nothing.</summary>
    public const double PayableTolerance = 0.000244140625;

    /// <summary>Shows the remaining price in its string variable "0".</summary>
    [Authored] public LocalizedTextBinding? priceLabel;
    [Authored] public float speedMultiplier = 1f;
    [Authored] public float fxHeight = 1.5f;
    [Authored] public float fxSpread = 0.6f;
    [Authored] public float fxDuration = 0.6f;

    private static readonly Func<float, float> Jump = Map.GetPolynomial(Vector2.Zero, new Vector2(0.5f, 1f), Vector2.UnitX);

    private Exchange? exchange;
    private SpawnInfo? spawnInfo;
    private GradableEntityBehaviour? gradableEntity;
    private CancellationTokenSource? cancellation;
    private bool isStarted;
    private bool isListening;
    // what remains, as the label and the questions above read it, and the part being paid: kept and refilled, as
    // the price changes with every step paid
    private IWealth? rest;
    private IWealth? payment;
    // the resource pieces that have landed, by template, and the flights ready to go
    private readonly Dictionary<SceneObject, Stack<SceneObject>> landedPieces = [];
    private readonly Stack<PieceFlight> idleFlights = new();

    public GradableEntityBehaviour? GradableEntity => gradableEntity;

    /// <summary>Whether the entity is still to be bought (or finished) and the exchange can pay all that remains now.</summary>
    public bool CanPayRest => gradableEntity?.SelfGrade is { } grade && grade.TryCopyPriceNext(ref rest) && exchange != null && exchange.CanPay(rest);

    /// <summary>The part of what remains that the exchange can pay now (1 for all of it), 0 when nothing is for sale.</summary>
    public double PayablePart => gradableEntity?.SelfGrade is { } grade && grade.TryCopyPriceNext(ref rest) && exchange != null ? exchange.GetPayablePart(rest) : 0d;

    /// <summary>Whether the entity has a level left to buy.</summary>
    public bool IsForSale => gradableEntity?.SelfGrade is { } grade && grade.TryCopyPriceNext(ref rest);

    /// <summary>Whether a payment loop runs.</summary>
    public bool IsPaying => cancellation != null;

    [Inject]
    public void Inject(Exchange sceneExchange, SpawnInfo spawns)
    {
        exchange = sceneExchange;
        spawnInfo = spawns;
    }

    protected override void Start()
    {
        isStarted = true;
        EnableNextFrameAsync(DestroyCancellationToken).Forget();
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask EnableNextFrameAsync(CancellationToken token)
    {
        try { await FrameTasks.NextFrame(token); }
        catch (OperationCanceledException) { return; }
        if (IsActiveAndEnabled) OnEnable();
    }

    protected override void OnEnable()
    {
        if (!isStarted || isListening) return;
        if (entity is null || !entity.TryGetBehaviour(out gradableEntity) || gradableEntity.SelfGrade is null)
        {
            gradableEntity = null;
            SceneObject.SetActive(false);
            return;
        }
        isListening = true;
        gradableEntity.SelfGrade.LevelStat.ListenNow(UpdatePrice);
    }

    protected override void OnDisable()
    {
        EndPay();
        if (Player != null) DiscardIntent();
        if (isListening && gradableEntity?.SelfGrade is { } grade) grade.LevelStat.Forget(UpdatePrice);
        isListening = false;
    }

    protected override IntentMessage CreateIntent()
    {
        var message = new UpgradeEntityIntentMessage(this, gradableEntity);
        message.Accepted += BeginPay;
        message.Unaccepted += EndPay;
        message.Discarded += EndPay;
        return message;
    }

    /// <summary>Writes the remaining price (or nothing at the last level) into the label's variable "0".</summary>
    public void UpdatePrice(double levelStatValue)
    {
        if (priceLabel is null || !priceLabel.StringReference.TryGetVariable<StringVariable>("0", out var variable)) return;
        variable.Value = gradableEntity?.SelfGrade is { } grade && grade.TryCopyPriceNext(ref rest) && exchange != null
            ? exchange.FormatFull(rest)
            : string.Empty;
    }

    public void BeginPay()
    {
        if (cancellation != null || gradableEntity?.SelfGrade is null) return;
        cancellation = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        PayAsync(gradableEntity.SelfGrade, cancellation.Token).Forget();
    }

    public void EndPay()
    {
        if (cancellation is null) return;
        var source = cancellation;
        cancellation = null;
        source.Cancel();
        source.Dispose();
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask PayAsync(EntityGrade grade, CancellationToken token)
    {
        var pending = false;
        var paymentRatio = 0d;
        try
        {
            while (!token.IsCancellationRequested)
            {
                var progress = grade.LevelProgress;
                if (!pending)
                {
                    if (!grade.TryCopyPriceNext(ref payment)) break;
                    pending = true;
                    paymentRatio = 1d - progress;
                    var step = Time.FixedDeltaTime * speedMultiplier / (1d - progress);
                    if (paymentRatio > step)
                    {
                        payment!.Multiply(step / paymentRatio);
                        paymentRatio = step;
                    }
                }
                var part = exchange?.GetPayablePart(payment!) ?? 0d;
                if (part > PayableTolerance)
                {
                    if (part < 1d)
                    {
                        payment!.Multiply(part);
                        paymentRatio *= part;
                    }
                    if (await exchange!.PayAsync(payment))
                    {
                        EmitPaymentFx(payment!);
                        pending = false;
                        grade.LevelStat.Value += paymentRatio;
                    }
                    else Log.Error(FailedToPay, this);
                }
                await FrameTasks.NextFixedStep(token);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested) { }
        // bought to the last level: the loop ends by itself
        if (cancellation != null && cancellation.Token == token) EndPay();
    }

    /// <summary>One resource effect per stat of the payment (each part of a composite, in order).</summary>
    public void EmitPaymentFx(IWealth payment)
    {
        switch (payment)
        {
            case StatWealth stat:
                EmitResourceFx(stat.Id);
                break;
            case CompositeWealth composite:
                for (var i = 0; i < composite.Count; i++) EmitPaymentFx(composite[i]);
                break;
        }
    }

    /// <summary>A piece of the resource flies from the player's chest into the pad, tumbling and shrinking.</summary>
    public void EmitResourceFx(string resourceId)
    {
        if (Player?.Character is not { IsDestroyed: false } character || spawnInfo is null) return;
        if (!spawnInfo.TryGetOrDefault(resourceId, out var spawnable) || spawnable?.RandomVisualTemplate is not { } template) return;
        var random = GameRandom.Shared;
        var start = character.ChestWorldPosition;
        var rotation = Rotation.Euler(random.Next(-180, 180), random.Next(-180, 180), random.Next(-180, 180));
        SceneObject instance;
        if (landedPieces.TryGetValue(template, out var landed) && landed.TryPop(out var piece) && !piece.IsDestroyed)
        {
            instance = piece;
            Tween.KillTweensOf(instance.Transform);
            instance.Transform.Position = start;
            instance.Transform.Rotation = rotation;
            instance.Transform.LocalScale = template.Transform.LocalScale;
            instance.SetActive(true);
        }
        else instance = SceneObject.Instantiate(template, null, start, rotation);
        var t = instance.Transform;
        var duration = fxDuration;
        t.RotateBy(new Vector3(random.Next(-180, 180), random.Next(-180, 180), random.Next(-180, 180)), duration).SetEase(Ease.InExpo).SetTarget(t);
        t.ScaleTo(0.1f, duration * 0.381966f).SetDelay(duration * 0.618034f).SetEase(Ease.InQuad).SetTarget(t);
        var flight = idleFlights.TryPop(out var idle) ? idle : new PieceFlight(this);
        flight.Begin(template, instance, start, Transform.Position, new Vector3(0f, fxHeight, 0f) + OnUnitSphere(random) * fxSpread);
        Tween.Value(0f, 1f, duration, flight.Move).SetEase(Ease.InQuad).SetTarget(t).OnComplete(flight.Land);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        foreach (var pieces in landedPieces.Values)
            while (pieces.TryPop(out var piece))
                if (!piece.IsDestroyed) SceneObject.Destroy(piece);
    }

    /// <summary>Puts a piece that has landed aside for the next payment (or away, once the pad is gone).</summary>
    private void Landed(PieceFlight flight)
    {
        var piece = flight.Piece!;
        var template = flight.Template!;
        flight.End();
        if (!IsDestroyed) idleFlights.Push(flight);
        if (piece.IsDestroyed) return;
        if (IsDestroyed)
        {
            SceneObject.Destroy(piece);
            return;
        }
        piece.SetActive(false);
        if (!landedPieces.TryGetValue(template, out var pieces)) landedPieces[template] = pieces = new Stack<SceneObject>();
        pieces.Push(piece);
    }

    private static Vector3 OnUnitSphere(Random random)
    {
        var z = (float)(random.NextDouble() * 2d - 1d);
        var angle = (float)(random.NextDouble() * Math.PI * 2d);
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    /// <summary>One piece's way from the player into the pad, its callbacks made once and reused.</summary>
    private sealed class PieceFlight
    {
        private readonly ProximityIntentUpgradeEntity pad;
        private Vector3 start, target, jump;

        public PieceFlight(ProximityIntentUpgradeEntity pad)
        {
            this.pad = pad;
            Move = MoveTo;
            Land = OnLand;
        }

        public Action<float> Move { get; }
        public Action Land { get; }
        public SceneObject? Template { get; private set; }
        public SceneObject? Piece { get; private set; }

        public void Begin(SceneObject template, SceneObject piece, Vector3 from, Vector3 to, Vector3 arc)
        {
            Template = template;
            Piece = piece;
            start = from;
            target = to;
            jump = arc;
        }

        public void End()
        {
            Template = null;
            Piece = null;
        }

        private void MoveTo(float v)
        {
            if (Piece is not { IsDestroyed: false } piece) return;
            piece.Transform.Position = start + (target - start) * v + jump * Jump(MathF.Sqrt(v));
        }

        private void OnLand()
        {
            if (Piece != null) pad.Landed(this);
        }
    }

    /// <summary>The buy intent's message: the grade that is paid for.</summary>
    public sealed class UpgradeEntityIntentMessage(ProximityIntentUpgradeEntity sender, GradableEntityBehaviour? gradableEntity) : IntentMessage(sender)
    {
        public GradableEntityBehaviour? GradableEntity { get; } = gradableEntity;

        public override string TitleLocalizationId => "Own_Action";
    }
}
