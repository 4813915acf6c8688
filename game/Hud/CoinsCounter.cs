using System.Numerics;
using Core.Disposables;
using Core.Stats;
using Engine.Injection;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Characters;

namespace Game.Hud;

/// <summary>
/// The player's coins in the head-up display: the stat's icon and its formatted amount, taken where the player's
/// collected coins go (its nearest ancestor that holds the stat, else its parent). When coins arrive the number counts
/// up to the new amount and the counter bumps; when coins are spent it shows the new amount at once.
/// </summary>
public sealed class CoinsCounter : Behaviour
{
    public const string IdCoins = "Coins";

    [Authored] public string statId = IdCoins;
    [Authored] public TextLabel? valueLabel;
    [Authored] public Image? icon;
    [Authored] public Transform? bumpTarget;
    [Authored] public float countSeconds = 0.45f;
    [Authored] public float bumpScale = 1.22f;
    [Authored] public float bumpSeconds = 0.09f;

    private PlayableCharacter? character;
    private IStat? stat;
    private double shown;
    private double countFrom;
    private float countElapsed;
    private bool counting;
    private Vector3 restScale;
    private bool restScaleTaken;

    /// <summary>The stat shown, found before the first frame.</summary>
    public IReadOnlyStat? Stat => stat;

    /// <summary>The amount the label shows now (it lags behind the stat while counting up).</summary>
    public double Shown => shown;

    [Inject]
    public void Inject(PlayableCharacter playableCharacter) => character = playableCharacter;

    protected override void Start()
    {
        if (character?.Entity is not { } player) return;
        IStatsManager owner = player.Parent ?? player;
        stat = owner.GetOrCreate(statId);
        if (icon != null && stat.Info.Icon is { } sprite) icon.Sprite = sprite;
        shown = stat.Value;
        Show(shown);
        stat.Listen(OnChanged, this);
    }

    private void OnChanged(double value)
    {
        if (value < shown || countSeconds <= 0f)
        {
            counting = false;
            shown = value;
            Show(value);
            return;
        }
        countFrom = shown;
        countElapsed = 0f;
        counting = true;
        Bump();
    }

    protected override void Update()
    {
        if (!counting || stat is null) return;
        countElapsed += Time.UnscaledDeltaTime;
        var t = MathF.Min(1f, countElapsed / countSeconds);
        var next = t >= 1f ? stat.Value : countFrom + (stat.Value - countFrom) * Easing.Evaluate(Ease.OutQuad, t);
        if (t >= 1f) counting = false;
        // a new text only when the shown whole amount changes
        if (Math.Floor(next) != Math.Floor(shown) || !counting) Show(next);
        shown = next;
    }

    private void Show(double value)
    {
        if (valueLabel != null && stat != null) valueLabel.Text = stat.Info.Format(Math.Floor(value));
    }

    private void Bump()
    {
        var target = bumpTarget ?? (valueLabel != null ? valueLabel.Transform : null);
        if (target is null) return;
        target.KillTweens();
        if (!restScaleTaken)
        {
            restScale = target.LocalScale;
            restScaleTaken = true;
        }
        target.LocalScale = restScale;
        target.ScaleTo(restScale * bumpScale, bumpSeconds).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo).SetUnscaledTime();
    }

}
