using System.Numerics;
using Engine.Logging;
using Engine.Loop;

namespace Engine.Navigation;

/// <summary>
/// Moves the agents of a <see cref="NavMesh"/> once per frame, after the behaviours' Update: each agent prepares its
/// step (following a moved transform, taking a path from the frame's budget, aiming at its next corner), turns aside
/// from the agents it would run into, moves, is pushed out of the agents it overlaps, and writes its transform.
/// Neighbours come from one <see cref="AgentGrid"/>, built before avoidance and again before separation, so the
/// cost grows with the number of agents and not with the number of pairs.
/// </summary>
internal sealed class NavAgentPass(NavMesh mesh, TimeState time)
{
    private readonly AgentGrid grid = new();
    private readonly List<int> near = [];
    private int maxPathsPerFrame = 16;
    private int pathBudget;
    // agents that waited for a path go first in the next frame
    private int pathCursor;
    private int bakeSeen;

    public List<NavMeshAgent> Agents { get; } = [];

    public int MaxPathsPerFrame
    {
        get => maxPathsPerFrame;
        set => maxPathsPerFrame = value;
    }

    public bool TryTakePathBudget()
    {
        if (pathBudget <= 0) return false;
        pathBudget--;
        return true;
    }

    public void Run()
    {
        var agents = Agents;
        if (agents.Count == 0) return;
        mesh.EnsureBaked();
        if (bakeSeen != mesh.BakeCount)
        {
            // a changed mesh (an obstacle moved, a gate's barrier lifted) may open or close ways: paths are found again
            bakeSeen = mesh.BakeCount;
            for (var i = 0; i < agents.Count; i++) agents[i].RepathAfterBake();
        }
        var dt = time.DeltaTime;
        pathBudget = maxPathsPerFrame;
        var count = agents.Count;
        if (pathCursor >= count) pathCursor = 0;
        var firstWaiting = -1;
        for (var n = 0; n < count; n++)
        {
            // start where the path budget ran out last frame, so every agent gets its turn
            var i = (pathCursor + n) % count;
            var agent = agents[i];
            try
            {
                agent.PrepareStep(dt);
                if (firstWaiting < 0 && agent.PathPending) firstWaiting = i;
            }
            catch (Exception e) { Log.Exception(e, $"Navigation agent {agent.Name} failed", agent); }
        }
        pathCursor = firstWaiting < 0 ? 0 : firstWaiting;
        AvoidAgents();
        for (var i = 0; i < agents.Count; i++)
        {
            try { agents[i].Integrate(dt); }
            catch (Exception e) { Log.Exception(e, $"Navigation agent {agents[i].Name} failed", agents[i]); }
        }
        if (dt > 0f) SeparateAgents();
        for (var i = 0; i < agents.Count; i++) agents[i].WriteTransform(dt);
    }

    /// <summary>
    /// Each agent that avoids looks at the agents it could meet within the avoidance horizon: no nearer than the
    /// two radii and the margin plus the distance both can close in that time at their preferred speeds.
    /// </summary>
    private void AvoidAgents()
    {
        var agents = Agents;
        float maxRadius = 0f, maxPreferred = 0f;
        var anyAvoids = false;
        for (var i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            maxRadius = MathF.Max(maxRadius, agent.Radius);
            maxPreferred = MathF.Max(maxPreferred, agent.PreferredSpeed);
            anyAvoids |= agent.AvoidingSpeed >= NavMeshAgent.MinimumAvoidingSpeed;
        }
        if (!anyAvoids) return;
        // cells about half the widest search: a search covers a few cells
        grid.Build(agents, MathF.Max(1f, maxRadius + NavMeshAgent.AvoidanceMargin * 0.5f + maxPreferred * NavMeshAgent.AvoidanceHorizon));
        for (var i = 0; i < agents.Count; i++)
        {
            var agent = agents[i];
            var speed = agent.AvoidingSpeed;
            if (speed < NavMeshAgent.MinimumAvoidingSpeed) continue;
            var reach = agent.Radius + maxRadius + NavMeshAgent.AvoidanceMargin + (speed + maxPreferred) * NavMeshAgent.AvoidanceHorizon;
            var p = agent.SimulatedPosition;
            grid.Gather(p.X, p.Z, reach * 1.001f + 1e-3f, -1, i, near);
            agent.Avoid(agents, near);
        }
    }

    /// <summary>
    /// Pushes overlapping agents apart; the less important one (higher priority number) gives way. Pairs are taken
    /// in the order of the agent list, each push seen by the pairs after it, as if every pair were tested.
    /// </summary>
    private void SeparateAgents()
    {
        var agents = Agents;
        var maxRadius = 0f;
        for (var i = 0; i < agents.Count; i++) maxRadius = MathF.Max(maxRadius, agents[i].Radius);
        grid.Build(agents, MathF.Max(1f, 4f * maxRadius));
        // how far an agent may be pushed before the neighbours found for it are looked up again
        var slack = MathF.Max(maxRadius, 0.05f);
        for (var i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.CanBePushedOrPushes) continue;
            var from = a.SimulatedPosition;
            var range = (a.Radius + maxRadius + slack) * 1.001f + 1e-3f;
            grid.Gather(from.X, from.Z, range, i, -1, near);
            for (var k = 0; k < near.Count; k++)
            {
                var j = near[k];
                var pa = a.SimulatedPosition;
                if (FlatDistanceSquared(pa, from) > slack * slack)
                {
                    // pushed far: look again from here for the agents not tested yet
                    from = pa;
                    grid.Gather(from.X, from.Z, range, j - 1, -1, near);
                    k = -1;
                    continue;
                }
                var b = agents[j];
                if (!b.CanBePushedOrPushes) continue;
                var shareA = NavMeshAgent.GiveWayShare(a, b);
                if (shareA < 0f) continue;
                var delta = new Vector2(b.SimulatedPosition.X - pa.X, b.SimulatedPosition.Z - pa.Z);
                var minimum = a.Radius + b.Radius;
                var sq = delta.LengthSquared();
                if (sq >= minimum * minimum) continue;
                var distance = MathF.Sqrt(sq);
                var normal = distance > 1e-5f ? delta / distance : new Vector2(1f, 0f);
                var overlap = minimum - distance + 1e-4f;
                a.PushBy(-normal * (overlap * shareA));
                b.PushBy(normal * (overlap * (1f - shareA)));
                grid.Move(i, a.SimulatedPosition);
                grid.Move(j, b.SimulatedPosition);
            }
        }
    }

    private static float FlatDistanceSquared(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }
}
