using System.Runtime.CompilerServices;
using Engine.Injection;
using Engine.Scenes;
using Engine.Tasks;
using Game.Characters;
using Game.World;

namespace Game.Presentation;

/// <summary>
/// The one source of the interface's flying coins: it follows the player's cargo, easing a value halfway toward the
/// cargo's whole "Space" (clamped to 0…1) every second, and lets a <see cref="CoinSpawner"/> spawn only while that
/// value is above one half (something was carried).
/// </summary>
public sealed class CoinCollection : Behaviour
{
    private PlayableCharacter? player;
    private Cargo? cargo;

    public float Smoothed { get; private set; }

    [Inject]
    public void Inject(PlayableCharacter playableCharacter) => player = playableCharacter;

    protected override void Start()
    {
        cargo = player != null ? player.GetComponent<Cargo>() : null;
        Smoothed = (float)Math.Floor(cargo?.Space?.Value ?? 0d);
        FollowAsync(DestroyCancellationToken).Forget();
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask FollowAsync(CancellationToken token)
    {
        try
        {
            while (!token.IsCancellationRequested)
            {
                await FrameTasks.Delay(1f, token: token);
                var target = Math.Clamp((float)Math.Floor(cargo?.Space?.Value ?? 0d), 0f, 1f);
                Smoothed += (target - Smoothed) * 0.5f;
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>Whether coins may fly now.</summary>
    public bool MaySpawn => Smoothed > 0.5f;
}
