using System.Numerics;
using Core.Disposables;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Game.Entities;
using Game.Upgrades;

namespace Game.Presentation;

/// <summary>
/// The look of a purchase pad: a ring of segments around it lights up with the paid part of its entity's price, and
/// the sign over it hops whenever a payment lands.
/// </summary>
public sealed class PurchasePadView : Behaviour
{
    [Authored] public Renderer[] segments = [];
    [Authored] public Color emptyColor = new(0.2f, 0.22f, 0.26f);
    [Authored] public Color paidColor = new(1f, 0.8f, 0.2f);
    [Authored] public Transform? sign;

    private const float HopSeconds = 0.18f;
    private Core.Stats.IStat? level;
    private int lit = -1;
    private float hopUntil;
    private Vector3 signScale = Vector3.One;

    /// <summary>How many segments are lit.</summary>
    public int Lit => lit;

    protected override void Start()
    {
        if (sign != null) signScale = sign.LocalScale;
    }

    protected override void Update()
    {
        if (level != null) return;
        // the grade is made in its behaviour's first frame
        if (GetComponentInParent<Entity>() is not { } entity || !entity.TryGetBehaviour<GradableEntityBehaviour>(out var gradable) || gradable.SelfGrade is not { } grade) return;
        level = grade.LevelStat;
        level.Listen(OnLevel, this);
        Show(level.Value, hop: false);
        Enabled = false;
    }

    private void OnLevel(double value) => Show(value, hop: true);

    private void Show(double value, bool hop)
    {
        var paid = value >= 1d ? 1d : Math.Max(0d, value - Math.Floor(value));
        var count = (int)Math.Round(paid * segments.Length);
        if (count != lit)
        {
            for (var i = 0; i < segments.Length; i++)
                if (segments[i] is { IsDestroyed: false } segment) segment.Material.Color = i < count ? paidColor : emptyColor;
            lit = count;
        }
        if (!hop || sign is not { IsDestroyed: false } s || Engine.Loop.Time.TimeSeconds < hopUntil) return;
        hopUntil = Engine.Loop.Time.TimeSeconds + HopSeconds;
        s.KillTweens(complete: true);
        s.ScaleTo(signScale * 1.2f, HopSeconds * 0.5f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo).SetTarget(s);
    }
}
