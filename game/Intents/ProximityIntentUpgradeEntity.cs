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

    public GradableEntityBehaviour? GradableEntity => gradableEntity;

    /// <summary>Whether the entity is still to be bought (or finished) and the exchange can pay all that remains now.</summary>
    public bool CanPayRest => gradableEntity?.SelfGrade is { } grade && grade.TryGetPriceNext(out var rest) && exchange != null && exchange.CanPay(rest);

    /// <summary>The part of what remains that the exchange can pay now (1 for all of it), 0 when nothing is for sale.</summary>
    public double PayablePart => gradableEntity?.SelfGrade is { } grade && grade.TryGetPriceNext(out var rest) && exchange != null ? exchange.GetPayablePart(rest) : 0d;

    /// <summary>Whether the entity has a level left to buy.</summary>
    public bool IsForSale => gradableEntity?.SelfGrade is { } grade && grade.TryGetPriceNext(out _);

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
        variable.Value = gradableEntity?.SelfGrade is { } grade && grade.TryGetPriceNext(out var price) && exchange != null
            ? exchange.FormatFull(price)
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
        IWealth? payment = null;
        var paymentRatio = 0d;
        try
        {
            while (!token.IsCancellationRequested)
            {
                var progress = grade.LevelProgress;
                if (payment is null)
                {
                    if (!grade.TryGetPriceNext(out var next)) break;
                    payment = next.Clone();
                    paymentRatio = 1d - progress;
                    var step = Time.FixedDeltaTime * speedMultiplier / (1d - progress);
                    if (paymentRatio > step)
                    {
                        payment.Multiply(step / paymentRatio);
                        paymentRatio = step;
                    }
                }
                var part = exchange?.GetPayablePart(payment) ?? 0d;
                if (part > PayableTolerance)
                {
                    if (part < 1d)
                    {
                        payment.Multiply(part);
                        paymentRatio *= part;
                    }
                    if (await exchange!.PayAsync(payment))
                    {
                        EmitPaymentFx(payment);
                        payment = null;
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
        var target = Transform.Position;
        var instance = SceneObject.Instantiate(template, null, start, Rotation.Euler(random.Next(-180, 180), random.Next(-180, 180), random.Next(-180, 180)));
        var t = instance.Transform;
        var duration = fxDuration;
        t.RotateBy(new Vector3(random.Next(-180, 180), random.Next(-180, 180), random.Next(-180, 180)), duration).SetEase(Ease.InExpo).SetTarget(t);
        t.ScaleTo(0.1f, duration * 0.381966f).SetDelay(duration * 0.618034f).SetEase(Ease.InQuad).SetTarget(t);
        var jump = new Vector3(0f, fxHeight, 0f) + OnUnitSphere(random) * fxSpread;
        Tween.Value(0f, 1f, duration, v =>
            {
                if (t.IsDestroyed) return;
                t.Position = start + (target - start) * v + jump * Jump(MathF.Sqrt(v));
            })
            .SetEase(Ease.InQuad).SetTarget(t)
            .OnComplete(() =>
            {
                if (!instance.IsDestroyed) SceneObject.Destroy(instance);
            });
    }

    private static Vector3 OnUnitSphere(Random random)
    {
        var z = (float)(random.NextDouble() * 2d - 1d);
        var angle = (float)(random.NextDouble() * Math.PI * 2d);
        var r = MathF.Sqrt(1f - z * z);
        return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
    }

    /// <summary>The buy intent's message: the grade that is paid for.</summary>
    public sealed class UpgradeEntityIntentMessage(ProximityIntentUpgradeEntity sender, GradableEntityBehaviour? gradableEntity) : IntentMessage(sender)
    {
        public GradableEntityBehaviour? GradableEntity { get; } = gradableEntity;

        public override string TitleLocalizationId => "Own_Action";
    }
}
