using System.Numerics;
using Core.Disposables;
using Core.Messages;
using Engine.Cameras;
using Engine.Injection;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;
using Game.Characters;
using Game.World;

namespace Game.Hud;

/// <summary>
/// Tells the player that the cargo is full: when the player's cargo announces it, the notice pops up (over the player's
/// head when it follows the player, else where it is authored), the bar's fill flashes in the alarm colour, and the
/// notice shrinks away before the cargo can announce it again. Announcements of other cargos (bots) are not the player's.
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
    /// <summary>Whether the notice (a rectangle of a full-screen parent) is placed over the player while shown.</summary>
    [Authored] public bool followPlayer;
    /// <summary>The point over the player the notice is centred on, from the player's feet.</summary>
    [Authored] public Vector3 worldOffset = new(0f, 3.2f, 0f);

    private const float Hidden = 0.000244140625f;

    private IMessageReceiver<GameMessage>? messages;
    private PlayableCharacter? character;
    private Color restColor;
    private bool restColorTaken;
    private Camera? camera;
    private bool following;
    private Action? stopFollowing;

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
        if (!followPlayer) return;
        camera ??= Camera.Main;
        following = true;
        sequence.OnComplete(stopFollowing ??= () => following = false);
        Follow();
    }

    protected override void LateUpdate()
    {
        if (following) Follow();
    }

    /// <summary>Puts the notice's anchors on the screen point over the player (left alone while it is behind the camera).</summary>
    private void Follow()
    {
        if (notice is not RectTransform rect || camera is null || camera.IsDestroyed || character is null || character.IsDestroyed) return;
        var point = camera.WorldToViewportPoint(character.Transform.Position + worldOffset);
        if (point.Z <= 0f) return;
        var anchor = new Vector2(point.X, point.Y);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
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
