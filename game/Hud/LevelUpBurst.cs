using System.Runtime.CompilerServices;
using Core.Disposables;
using Engine;
using Engine.Audio;
using Engine.Injection;
using Engine.Localization;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Tweening;
using Engine.UI;
using Game.Audio;
using Game.World;

namespace Game.Hud;

/// <summary>
/// Celebrates a new player level on the head-up display: the level badge bounces and a colour burst (a template with a
/// <see cref="FlatRainbowFill"/>) plays over it, removed when it is over; a banner naming the new level pops in under
/// the level bar and fades away, and a chime rings. The level at start is not celebrated.
/// </summary>
public sealed class LevelUpBurst : Behaviour
{
    [Authored] public SceneObject? burstTemplate;
    [Authored] public Transform? badge;
    [Authored] public float burstSeconds = 1.2f;
    /// <summary>The banner's group, hidden (alpha 0) between level-ups; its transform pops in.</summary>
    [Authored] public AlphaGroup? banner;
    /// <summary>The banner's text: a string with the integer variable "0", the new level.</summary>
    [Authored] public LocalizedTextBinding? bannerLabel;
    /// <summary>How long the banner stays fully shown before it fades.</summary>
    [Authored] public float bannerSeconds = 1.6f;

    public const string LevelVariable = "0";
    public const float ChimeVolume = 0.7f;

    private PlayerLevel? playerLevel;
    private IResolver? container;
    private GameAudio? audio;
    private AudioSource? source;

    /// <summary>How many level-ups it has celebrated.</summary>
    public int Bursts { get; private set; }

    /// <summary>How many chimes it has rung (none without the world's sounds).</summary>
    public int Chimes { get; private set; }

    [Inject]
    public void Inject(PlayerLevel level, IResolver resolver)
    {
        playerLevel = level;
        container = resolver;
        audio = resolver.TryResolve<GameAudio>(out var sounds) ? sounds : null;
    }

    protected override void Start()
    {
        if (banner != null) banner.Alpha = 0f;
        if (audio != null)
        {
            source = SceneObject.AddComponent<AudioSource>();
            source.OutputGroup = audio.Sound;
        }
        if (playerLevel is null || playerLevel.IsDestroyed) return;
        BindAsync(playerLevel, DestroyCancellationToken).Forget();
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask BindAsync(PlayerLevel level, CancellationToken token)
    {
        try { await FrameTasks.WaitUntil(level, static l => l.HasStarted || l.IsDestroyed, token: token); }
        catch (OperationCanceledException) { return; }
        level.Level?.Listen(OnLevel, this);
    }

    private void OnLevel(double level)
    {
        Bursts++;
        ShowBanner((int)level);
        if (source != null && audio != null)
        {
            Chimes++;
            source.PlayOneShot(audio.Chime, ChimeVolume);
        }
        if (badge != null)
        {
            badge.KillTweens();
            badge.LocalScale = System.Numerics.Vector3.One;
            badge.ScaleTo(1.35f, 0.15f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
        }
        if (burstTemplate is null || container is null || badge is null) return;
        var burst = container.Instantiate(burstTemplate, badge);
        // under the badge's label
        burst.Transform.SetAsFirstSibling();
        DestroyLaterAsync(burst, burstSeconds, DestroyCancellationToken).Forget();
    }

    /// <summary>The banner with <paramref name="level"/>: it pops in over 0.35 s, stays, and fades out over 0.4 s.</summary>
    private void ShowBanner(int level)
    {
        if (banner is null) return;
        if (bannerLabel != null && bannerLabel.StringReference.TryGetVariable<IntVariable>(LevelVariable, out var variable)) variable.Value = level;
        var t = banner.Transform;
        t.KillTweens();
        Tween.KillTweensOf(banner);
        t.LocalScale = new System.Numerics.Vector3(0.6f);
        t.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack);
        banner.Alpha = 0f;
        banner.FadeTo(1f, 0.15f);
        banner.FadeTo(0f, 0.4f).SetDelay(0.15f + bannerSeconds);
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private static async ValueTask DestroyLaterAsync(SceneObject burst, float seconds, CancellationToken token)
    {
        try { await FrameTasks.Delay(seconds, ignoreTimeScale: true, token: token); }
        catch (OperationCanceledException) { }
        if (!burst.IsDestroyed) EngineObject.Destroy(burst);
    }
}
