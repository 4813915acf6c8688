using System.Numerics;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Navigation;

namespace Game.Characters;

/// <summary>
/// Walks along a world direction (the player's stick) at the agent's speed, kept on the navigation mesh, turning
/// the body toward the direction when the character asks for it.
/// </summary>
public sealed class MoveDirectionIntent : MoveIntent
{
    private const float TinySquared = 1f / 4096f;

    private Vector3 visualPosition;

    public MoveDirectionIntent(Character character) : base(character) => character.Agent?.ResetPath();

    /// <summary>World direction; its length scales the speed (a stick pushed half way walks at half speed).</summary>
    public Vector3 Direction { get; set; }

    public override void FrameUpdate()
    {
        var agent = Character.Agent;
        var dt = Time.DeltaTime;
        var velocity = Direction * (agent?.Speed ?? 0f);
        Character.SetVelocity(velocity);
        if (agent is null) return;

        var transform = Character.Transform;
        visualPosition = transform.Position + velocity * dt;
        if (Character.NavMesh is { } mesh && mesh.SamplePosition(visualPosition, out var hit)) visualPosition = hit.Position;
        agent.NextPosition = visualPosition;

        if (Character.rotateToDirection && Direction.LengthSquared() > TinySquared)
        {
            var fraction = MathF.Min(agent.AngularSpeed * dt / 90f, 1f);
            transform.Rotation = Quaternion.Slerp(transform.Rotation, Rotation.LookRotation(Direction), fraction);
        }
    }
}
