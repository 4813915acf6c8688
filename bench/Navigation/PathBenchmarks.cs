using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Loop;
using Engine.Navigation;
using Engine.Scenes;

namespace Bench.Navigation;

/// <summary>
/// Path calculation, nearest-point sampling and ray casts on a 60 m floor (57 600 cells) with five 40 m walls
/// that make the way across a zigzag (the worst case: the search visits most of the floor).
/// </summary>
[MemoryDiagnoser]
public class PathBenchmarks
{
    private TestHost host = null!;
    private NavMesh mesh = null!;
    private readonly NavMeshPath path = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new TestHost();
        mesh = host.Runtime.Navigation;
        new SceneObject("Floor").AddComponent<NavMeshSurface>().Size = new Vector2(60f, 60f);
        for (var i = 0; i < 5; i++)
        {
            var wall = new SceneObject($"Wall{i}");
            wall.Transform.Position = new Vector3(-20f + i * 10f, 0f, i % 2 == 0 ? 8f : -8f);
            wall.AddComponent<NavMeshObstacle>().Size = new Vector3(1f, 2f, 40f);
        }
        mesh.Bake();
        mesh.CalculatePath(new Vector3(-28f, 0f, -28f), new Vector3(28f, 0f, 28f), path);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int CalculatePathAcross()
    {
        mesh.CalculatePath(new Vector3(-28f, 0f, -28f), new Vector3(28f, 0f, 28f), path);
        return path.CornerCount;
    }

    [Benchmark]
    public int CalculatePathAroundOneWall()
    {
        mesh.CalculatePath(new Vector3(-25f, 0f, 0f), new Vector3(-15f, 0f, 2f), path);
        return path.CornerCount;
    }

    [Benchmark]
    public bool SampleInsideWall() => mesh.SamplePosition(new Vector3(-20f, 0f, 8f), out _);

    [Benchmark]
    public bool RaycastAcross() => mesh.Raycast(new Vector3(-28f, 0f, 0f), new Vector3(28f, 0f, 0f), out _);
}
