using System.Numerics;
using Engine.Injection;
using Engine.Loop;
using Engine.Physics;
using Engine.Scenes;
using Game.Characters;

namespace Game.World;

/// <summary>
/// A piece that has landed high above the player (on a shelf, a machine) hops toward the player now and then, for a
/// while after it appears.
/// </summary>
public sealed class CollectableJumpToPlayer : Behaviour
{
    /// <summary>How far above the player a piece must be to hop.</summary>
    public const float HeightAbovePlayer = 1.618034f;

    [Authored] public float impulse = 1f;
    [Authored] public float period = 1f;

    private PlayableCharacter? player;
    private Rigidbody? body;
    private float t;
    private bool running;

    [Inject]
    public void Inject(PlayableCharacter playableCharacter) => player = playableCharacter;

    protected override void Start()
    {
        body = GetComponent<Rigidbody>();
        running = body != null;
        t = 0f;
    }

    protected override void FixedUpdate()
    {
        if (!running || body is null) return;
        t += Time.FixedDeltaTime;
        if (t >= 5f * period)
        {
            running = false;
            return;
        }
        if (player is null || player.IsDestroyed) return;
        var target = player.Transform.Position;
        var position = body.Position;
        if (target.Y - position.Y >= -HeightAbovePlayer || t <= period) return;
        var toward = target - position;
        var length = toward.Length();
        var direction = length > 1e-5f ? toward / length : Vector3.Zero;
        body.AddForce(direction * impulse, ForceMode.VelocityChange);
        t = 0f;
    }
}
