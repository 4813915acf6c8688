using System.Numerics;
using Engine.Navigation;

namespace Game.Characters;

/// <summary>Walks to a destination on the navigation mesh (computer-driven walkers); the velocity is the agent's.</summary>
public sealed class MoveDestinationIntent(Character character) : MoveIntent(character)
{
    private readonly NavMeshPath path = new();

    /// <summary>
    /// Sends the agent there: an agent that avoids others (or has a priority) finds its path itself, the others get
    /// a path calculated at once.
    /// </summary>
    public Vector3 Destination
    {
        set
        {
            var agent = Character.Agent;
            if (agent is null) return;
            if (agent.ObstacleAvoidanceType != ObstacleAvoidanceType.None || agent.AvoidancePriority != 0)
            {
                agent.SetDestination(value);
                return;
            }
            if (agent.CalculatePath(value, path)) agent.SetPath(path);
            else agent.ResetPath();
        }
    }

    public override void FrameUpdate() => Character.SetVelocity(Character.Agent?.DesiredVelocity ?? Vector3.Zero);

    public override void Dispose() => Character.Agent?.ResetPath();
}
