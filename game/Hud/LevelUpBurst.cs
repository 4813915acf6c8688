using System.Runtime.CompilerServices;
using Core.Disposables;
using Engine;
using Engine.Injection;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Tweening;
using Game.World;

namespace Game.Hud;

/// <summary>
/// Celebrates a new player level on the head-up display: the level badge bounces and a colour burst (a template with a
/// <see cref="FlatRainbowFill"/>) plays over it, removed when it is over. The level at start is not celebrated.
/// </summary>
public sealed class LevelUpBurst : Behaviour
{
    [Authored] public SceneObject? burstTemplate;
    [Authored] public Transform? badge;
    [Authored] public float burstSeconds = 1.2f;

    private PlayerLevel? playerLevel;
    private IResolver? container;

    /// <summary>How many level-ups it has celebrated.</summary>
    public int Bursts { get; private set; }

    [Inject]
    public void Inject(PlayerLevel level, IResolver resolver)
    {
        playerLevel = level;
        container = resolver;
    }

    protected override void Start()
    {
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

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private static async ValueTask DestroyLaterAsync(SceneObject burst, float seconds, CancellationToken token)
    {
        try { await FrameTasks.Delay(seconds, ignoreTimeScale: true, token: token); }
        catch (OperationCanceledException) { }
        if (!burst.IsDestroyed) EngineObject.Destroy(burst);
    }
}
