using System.Numerics;
using Engine.Navigation;
using Engine.Scenes;

namespace Bench.Navigation;

/// <summary>
/// Agents for the navigation benchmarks: one floor made of 40 m tiles (five in a row, then the next row), each tile
/// with 12 boxes and 30 agents that walk between six waypoints of their own tile; an agent that arrives is sent to
/// its next waypoint. More agents make more tiles, never a denser crowd, so each agent meets as many others and
/// walks paths as long whatever the size.
/// </summary>
public sealed class AgentCrowd
{
    public const int AgentsPerTile = 30;
    private const float Tile = 40f;
    private const int TilesPerRow = 5;

    private static readonly Vector3[] Waypoints =
    [
        new(-16f, 0f, -16f), new(16f, 0f, 16f), new(-16f, 0f, 16f), new(16f, 0f, -16f), new(0f, 0f, 17f), new(0f, 0f, -17f),
    ];

    private readonly NavMeshAgent[] agents;
    private readonly Vector3[] tileCentres;
    private readonly int[] legs;

    private AgentCrowd(NavMeshAgent[] agents, Vector3[] tileCentres)
    {
        this.agents = agents;
        this.tileCentres = tileCentres;
        legs = new int[agents.Length];
        for (var i = 0; i < legs.Length; i++) legs[i] = i % AgentsPerTile;
    }

    public IReadOnlyList<NavMeshAgent> Agents => agents;

    /// <summary>Builds the floor, the boxes and <paramref name="count"/> agents with the first tile centred on <paramref name="origin"/>.</summary>
    public static AgentCrowd Build(int count, Vector3 origin = default)
    {
        var tiles = Math.Max(1, (count + AgentsPerTile - 1) / AgentsPerTile);
        var columns = Math.Min(tiles, TilesPerRow);
        var rows = (tiles + columns - 1) / columns;
        var floor = new SceneObject("Floor");
        floor.Transform.Position = origin + new Vector3((columns - 1) * Tile * 0.5f, 0f, (rows - 1) * Tile * 0.5f);
        floor.AddComponent<NavMeshSurface>().Size = new Vector2(columns * Tile, rows * Tile);

        var centres = new Vector3[tiles];
        for (var t = 0; t < tiles; t++)
        {
            var centre = origin + new Vector3(t % columns * Tile, 0f, t / columns * Tile);
            centres[t] = centre;
            for (var i = 0; i < 12; i++)
            {
                var box = new SceneObject($"Box{t}.{i}");
                box.Transform.Position = centre + new Vector3(-12f + (i % 4) * 8f, 0f, -8f + (i / 4) * 8f);
                box.AddComponent<NavMeshObstacle>().Size = new Vector3(3f, 1f, 2f);
            }
        }
        var agents = new NavMeshAgent[count];
        for (var i = 0; i < count; i++)
        {
            var tile = i / AgentsPerTile;
            var k = i % AgentsPerTile;
            var obj = new SceneObject($"Agent{i}");
            obj.Transform.Position = centres[tile] + new Vector3(-18f + (k % 10) * 4f, 0f, -18f + (k / 10) * 18f);
            var agent = obj.AddComponent<NavMeshAgent>();
            agent.AvoidancePriority = 30 + k;
            agents[i] = agent;
            agent.SetDestination(centres[tile] + Waypoints[k % Waypoints.Length]);
        }
        return new AgentCrowd(agents, centres);
    }

    /// <summary>Sends every agent that arrived to its next waypoint (call once per frame, before the frame).</summary>
    public void SendOnward()
    {
        for (var i = 0; i < agents.Length; i++)
        {
            var agent = agents[i];
            if (agent.PathPending || agent.RemainingDistance > 0.5f) continue;
            legs[i]++;
            agent.SetDestination(tileCentres[i / AgentsPerTile] + Waypoints[legs[i] % Waypoints.Length]);
        }
    }
}
