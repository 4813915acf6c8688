using System.Numerics;
using Core.Audio;
using Core.Disposables;
using Core.Trade;
using Engine.Injection;
using Engine.Scenes;
using Engine.Tweening;
using Game.Audio;

namespace Game.Upgrades;

/// <summary>
/// How a purchase in an upgrades window feels, beside its <see cref="GradePanel"/>: a level bought makes the row jump
/// with a coin's ring, a purchase the coins do not cover buzzes.
/// </summary>
public sealed class GradePanelFeedback : Behaviour
{
    [Authored] public Transform? target;
    [Authored] public float bumpScale = 1.05f;
    [Authored] public float bumpSeconds = 0.09f;

    private AudioManager? audio;
    private GameAudio? sounds;
    private int level;
    private Vector3 restScale = Vector3.One;

    /// <summary>How many bought levels made the row jump.</summary>
    public int Bumps { get; private set; }

    [Inject]
    public void Inject(AudioManager audioManager, GameAudio gameAudio)
    {
        audio = audioManager;
        sounds = gameAudio;
    }

    protected override void Start()
    {
        target ??= Transform;
        restScale = target.LocalScale;
        if (!TryGetComponent<GradePanel>(out var panel) || panel.Grade is not { } grade) return;
        level = grade.Level;
        grade.LevelStat.Listen<double>(OnLevel, this);
        if (panel.UpgradeButton is { } button)
        {
            Action<IWealth?, bool> traded = OnTraded;
            button.Traded += traded;
            Own(button, traded, static (b, h) => ((TradeButton)b).Traded -= (Action<IWealth?, bool>)h!);
        }
    }

    private void OnLevel(double value)
    {
        var whole = (int)Math.Floor(value);
        var rose = whole > level;
        level = whole;
        if (!rose || target is null) return;
        Bumps++;
        target.KillTweens();
        target.LocalScale = restScale;
        target.ScaleTo(restScale * bumpScale, bumpSeconds).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo).SetUnscaledTime();
        if (sounds != null) audio?.PlaySound(sounds.Coin, 0.8f);
    }

    private void OnTraded(IWealth? wealth, bool success)
    {
        if (!success && sounds != null) audio?.PlaySound(sounds.Buzz, 0.5f);
    }
}
