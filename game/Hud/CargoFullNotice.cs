using System.Numerics;
using Core.Disposables;
using Core.Messages;
using Engine.Injection;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Characters;
using Game.World;

namespace Game.Hud;

/// <summary>
/// Tells the player that the cargo is full: when the player's cargo announces it, the notice pops up beside the cargo
/// bar, the bar's fill flashes in the alarm colour, and the notice shrinks away before the cargo can announce it
/// again. Announcements of other cargos (bots) are not the player's.
/// </summary>
public sealed class CargoFullNotice : Behaviour
{
    [Authored] public Transform? notice;
    [Authored] public Graphic? flashGraphic;
    [Authored] public Color flashColor = new(0.95f, 0.25f, 0.2f);
    [Authored] public int flashes = 3;
    [Authored] public float flashSeconds = 0.12f;
    [Authored] public float showSeconds = 0.2f;
    [Authored] public float hideSeconds = 0.15f;

    private const float Hidden = 0.000244140625f;

    private IMessageReceiver<GameMessage>? messages;
    private PlayableCharacter? character;
    private Color restColor;
    private bool restColorTaken;

    /// <summary>How many announcements of the player's cargo the notice has shown.</summary>
    public int Shown { get; private set; }

    [Inject]
    public void Inject(IMessageReceiver<GameMessage> messages, PlayableCharacter playableCharacter)
    {
        this.messages = messages;
        character = playableCharacter;
    }

    protected override void Start() => messages?.Listen(OnMessage, this);

    protected override void Awake()
    {
        if (notice != null) notice.LocalScale = new Vector3(Hidden);
    }

    private void OnMessage(GameMessage message)
    {
        if (message is not CargoFullMessage full || !IsPlayers(full.Sender)) return;
        Shown++;
        Pop(full.MessageCooldown);
        Flash();
    }

    private bool IsPlayers(Cargo cargo) =>
        character != null && !character.IsDestroyed && !cargo.IsDestroyed && cargo.Transform.IsChildOf(character.Transform);

    private void Pop(float cooldown)
    {
        if (notice is null) return;
        notice.KillTweens();
        notice.LocalScale = new Vector3(Hidden);
        var stay = MathF.Max(0f, cooldown - showSeconds - hideSeconds);
        var sequence = Tween.Sequence();
        sequence.Append(notice.ScaleTo(1f, showSeconds).SetEase(Ease.OutBack));
        sequence.AppendInterval(stay);
        sequence.Append(notice.ScaleTo(Hidden, hideSeconds).SetEase(Ease.InQuart));
        sequence.SetTarget(notice).SetUnscaledTime();
    }

    private void Flash()
    {
        if (flashGraphic is null || flashes <= 0) return;
        if (!restColorTaken)
        {
            restColor = flashGraphic.Color;
            restColorTaken = true;
        }
        Tween.KillTweensOf(flashGraphic);
        flashGraphic.Color = restColor;
        flashGraphic.ColorTo(flashColor, flashSeconds).SetLoops(flashes * 2, LoopType.Yoyo).SetUnscaledTime();
    }
}
