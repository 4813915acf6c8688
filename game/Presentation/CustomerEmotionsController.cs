using Engine.Mathematics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Animation;
using Engine.Logging;
using Engine.Loop;
using Engine.Physics;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Tweening;

namespace Game.Presentation;

/// <summary>
/// Emotion bubbles over a customer: from 8 s after its first frame it keeps asking for a random emotion (1 or 2, after
/// 1 to 6 s, for 3 s) and, while it acts at a heap (the animator bool "Action"), for the happy one (3, at once, for
/// 20 s). Nothing shows while it walks (animator "Speed" not 0), while it is angry, or while another emotion runs. A
/// bump by the player shows emotion 0 for 4 s at once and fires the animator trigger "Bump".
/// </summary>
public sealed class CustomerEmotionsController : Behaviour
{
    public const string PlayerTag = "Player";
    public const float FirstDelay = 8f;
    public const float PopScale = 2f;
    private static readonly string Speed = "Speed";
    private static readonly string Action = "Action";

    [Authored] public Animator? animator;
    [Authored] public Transform[] emojis = [];
    [Authored] public bool isAngry;
    [Authored] public bool isHappy;
    [Authored] public bool isSad;

    private CancellationTokenSource? running;
    private float startTime = float.NaN;

    /// <summary>The emotion showing or waiting to show; −1 for none.</summary>
    public int Current { get; private set; } = -1;

    /// <summary>Whether an emotion is running (waiting, showing or going away).</summary>
    public bool IsRunning => running != null;

    protected override void Start()
    {
        for (var i = 0; i < emojis.Length; i++)
        {
            if (emojis[i] == null) continue;
            emojis[i].LocalScale = Vector3.Zero;
            emojis[i].SceneObject.SetActive(false);
        }
        startTime = Time.TimeSeconds;
    }

    protected override void Update()
    {
        if (Time.TimeSeconds - startTime >= FirstDelay) DelayedEmotions();
    }

    /// <summary>Asks for a random emotion (1 or 2) and then for the happy one (3); each is shown only when it may be.</summary>
    public void DelayedEmotions()
    {
        var random = GameRandom.Shared;
        Request(1 + random.Next(2), 1f + random.NextSingle() * 5f, 3f);
        Request(3, 0f, 20f);
    }

    /// <summary>Shows the emotion <paramref name="type"/> after <paramref name="wait"/> seconds for <paramref name="seconds"/>, when it may.</summary>
    public bool Request(int type, float wait, float seconds)
    {
        if (running != null || isAngry) return false;
        if (animator != null && animator.GetFloat(Speed) != 0f) return false;
        var acting = animator != null && animator.GetBool(Action);
        if (type is 1 or 2 && (acting || isHappy)) return false;
        if (type == 3 && (!acting || isSad)) return false;
        Show(type, wait, seconds);
        return true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Tag != PlayerTag) return;
        Bump();
    }

    /// <summary>The player bumped into the customer: emotion 0 at once, for 4 s.</summary>
    public void Bump()
    {
        animator?.SetTrigger("Bump");
        Log.Info("bam");
        Show(0, 0f, 4f);
    }

    private void Show(int type, float wait, float seconds)
    {
        running?.Cancel();
        running?.Dispose();
        var source = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        running = source;
        Current = type;
        ShowAsync(type, wait, seconds, source).Forget();
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask ShowAsync(int type, float wait, float seconds, CancellationTokenSource source)
    {
        var token = source.Token;
        try
        {
            if (wait > 0f) await FrameTasks.Delay(wait, token: token);
            for (var i = 0; i < emojis.Length; i++)
            {
                if (emojis[i] == null) continue;
                emojis[i].KillTweens();
                emojis[i].SceneObject.SetActive(i == type);
            }
            if (type < emojis.Length && emojis[type] is { } emoji)
            {
                emoji.LocalScale = Vector3.Zero;
                emoji.ScaleTo(PopScale, 0.3f).SetEase(Ease.InOutQuad).OnComplete(() => emoji.ScaleTo(1f, 0.1f));
            }
            await FrameTasks.Delay(0.4f + seconds, token: token);
            for (var i = 0; i < emojis.Length; i++)
            {
                if (emojis[i] == null || !emojis[i].SceneObject.ActiveSelf) continue;
                var shown = emojis[i];
                shown.KillTweens();
                shown.ScaleTo(0f, 0.2f).SetEase(Ease.OutElastic).OnComplete(() => shown.SceneObject.SetActive(false));
            }
            await FrameTasks.Delay(0.2f, token: token);
        }
        catch (OperationCanceledException) { return; }
        if (ReferenceEquals(running, source))
        {
            running = null;
            Current = -1;
            source.Dispose();
        }
    }
}
