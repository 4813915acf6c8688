using System.Numerics;
using Engine.Loop;
using Engine.Scenes;

namespace Game.Characters;

/// <summary>
/// Moves its object after a target with critically damped smoothing (the point a following camera looks at), so
/// that the view trails the player a little and settles without overshoot.
/// </summary>
public sealed class SmoothFollow : Behaviour
{
    [Authored] public Transform? target;
    /// <summary>Roughly the seconds it takes to catch up.</summary>
    [Authored] public float smoothTime = 0.25f;

    private Vector3 velocity;

    protected override void Start() => Snap();

    /// <summary>Jumps to the target at once.</summary>
    public void Snap()
    {
        if (target is null || target.IsDestroyed) return;
        Transform.Position = target.Position;
        velocity = Vector3.Zero;
    }

    protected override void LateUpdate()
    {
        if (target is null || target.IsDestroyed) return;
        Transform.Position = SmoothDamp(Transform.Position, target.Position, ref velocity, smoothTime, Time.DeltaTime);
    }

    /// <summary>A critically damped spring step toward <paramref name="goal"/>.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 goal, ref Vector3 velocity, float smoothTime, float dt)
    {
        if (dt <= 0f) return current;
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - goal;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var next = goal + (change + temp) * exp;
        // never pass the goal
        if (Vector3.Dot(goal - current, next - goal) > 0f)
        {
            next = goal;
            velocity = Vector3.Zero;
        }
        return next;
    }
}
