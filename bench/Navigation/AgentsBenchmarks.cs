using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Loop;
using Engine.Navigation;
using Engine.Scenes;

namespace Bench.Navigation;

/// <summary>
/// One frame of 30 agents walking paths across a 40 m floor with 12 boxes; an agent that arrives is sent to the
/// next of its waypoints, so paths are also calculated in the measured frames.
/// </summary>
[MemoryDiagnoser]
public class AgentsBenchmarks
{
    private const int AgentCount = 30;
    private TestHost host = null!;
    private readonly NavMeshAgent[] agents = new NavMeshAgent[AgentCount];
    private readonly int[] legs = new int[AgentCount];
    private static readonly Vector3[] Waypoints =
    [
        new(-16f, 0f, -16f), new(16f, 0f, 16f), new(-16f, 0f, 16f), new(16f, 0f, -16f), new(0f, 0f, 17f), new(0f, 0f, -17f),
    ];

    [GlobalSetup]
    public void Setup()
    {
        host = new TestHost(1f / 60f);
        var floor = new SceneObject("Floor").AddComponent<NavMeshSurface>();
        floor.Size = new Vector2(40f, 40f);
        for (var i = 0; i < 12; i++)
        {
            var box = new SceneObject($"Box{i}");
            box.Transform.Position = new Vector3(-12f + (i % 4) * 8f, 0f, -8f + (i / 4) * 8f);
            box.AddComponent<NavMeshObstacle>().Size = new Vector3(3f, 1f, 2f);
        }
        for (var i = 0; i < AgentCount; i++)
        {
            var obj = new SceneObject($"Agent{i}");
            obj.Transform.Position = new Vector3(-18f + (i % 10) * 4f, 0f, -18f + (i / 10) * 18f);
            agents[i] = obj.AddComponent<NavMeshAgent>();
            agents[i].AvoidancePriority = 30 + i;
            legs[i] = i;
            agents[i].SetDestination(Waypoints[i % Waypoints.Length]);
        }
        // warm up: every agent calculates a few paths, buffers reach their size
        for (var i = 0; i < 600; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame()
    {
        for (var i = 0; i < AgentCount; i++)
        {
            var agent = agents[i];
            if (agent.PathPending || agent.RemainingDistance > 0.5f) continue;
            legs[i]++;
            agent.SetDestination(Waypoints[legs[i] % Waypoints.Length]);
        }
        host.Step();
    }
}
