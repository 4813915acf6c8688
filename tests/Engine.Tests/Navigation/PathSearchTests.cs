/*
 * Scatters turned boxes over a 20 m floor from a seed, bakes once and asks the mesh for paths
 * between random points. GridDistance searches the same floor independently, using nothing from
 * the mesh but IsOnMesh, and its result decides what is expected: a partial path when the grid
 * finds no way, otherwise a complete one with clear segments and about the grid's length. The same
 * random sequence makes both boxes and points, so changing the order of its calls changes the
 * scenes.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>Paths over a cluttered floor checked against a plain grid search made here.</summary>
public sealed class PathSearchTests : IDisposable
{
    private const float Cell = 0.25f;
    private readonly TestHost host = new();
    private readonly NavMesh mesh;

    public PathSearchTests()
    {
        mesh = host.Runtime.Navigation;
        NavTestScene.Floor(Vector3.Zero, 20f, 20f);
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Paths_are_clear_and_as_short_as_the_grid_allows(int seed)
    {
        var random = new Random(seed);
        // Centres are whole metres from -8 to 8, sides 1 to 4 m and turns 0, 30, 60 or 90 degrees,
        // as the upper bound of Next is exclusive.
        for (var i = 0; i < 14; i++)
            NavTestScene.Box(new Vector3(random.Next(-8, 9), 0f, random.Next(-8, 9)), new Vector3(random.Next(1, 5), 1f, random.Next(1, 5)), random.Next(0, 4) * 30f);
        mesh.Bake();
        var path = new NavMeshPath();
        var checkedPaths = 0;
        for (var i = 0; i < 40; i++)
        {
            var from = new Vector3(random.NextSingle() * 19f - 9.5f, 0f, random.NextSingle() * 19f - 9.5f);
            var to = new Vector3(random.NextSingle() * 19f - 9.5f, 0f, random.NextSingle() * 19f - 9.5f);
            // Points inside an obstacle would be moved to its border, and the corner checks below
            // need exact ends.
            if (!mesh.IsOnMesh(from) || !mesh.IsOnMesh(to)) continue;
            Assert.True(mesh.CalculatePath(from, to, path));
            var reference = GridDistance(from, to);
            if (float.IsPositiveInfinity(reference))
            {
                Assert.Equal(NavMeshPathStatus.Partial, path.Status);
                continue;
            }
            checkedPaths++;
            Assert.Equal(NavMeshPathStatus.Complete, path.Status);
            Assert.Equal(from, path.Corners[0]);
            Assert.Equal(to, path.Corners[^1]);
            for (var c = 1; c < path.CornerCount; c++)
                Assert.False(mesh.Raycast(path.Corners[c - 1], path.Corners[c], out _), $"seed {seed} path {i}: segment {c} is blocked");
            // The grid measures between cell centres, which lie up to 0.18 m from the real ends,
            // so the path may be longer by two cells, 0.5 m.
            Assert.True(path.Length <= reference + 2f * Cell, $"seed {seed} path {i}: {path.Length} m against {reference} m on the grid");
        }
        // Guards against a seed that skips or blocks so many pairs that little was compared.
        Assert.True(checkedPaths > 15);
    }

    /// <summary>Dijkstra over the cell centres, eight directions without cutting corners.</summary>
    private float GridDistance(Vector3 from, Vector3 to)
    {
        // 80 cells of 0.25 m cover the 20 m floor from -10 to 10.
        const int n = 80;
        bool Open(int x, int z) => x >= 0 && z >= 0 && x < n && z < n && mesh.IsOnMesh(new Vector3(-10f + (x + 0.5f) * Cell, 0f, -10f + (z + 0.5f) * Cell));
        // Cells are numbered row by row along x: the origin falls into column 40 of row 40, which
        // is 40 × 80 + 40 = 3240.
        int CellOf(Vector3 p) => (int)((p.Z + 10f) / Cell) * n + (int)((p.X + 10f) / Cell);
        var distance = new float[n * n];
        Array.Fill(distance, float.PositiveInfinity);
        var queue = new PriorityQueue<int, float>();
        var start = CellOf(from);
        var goal = CellOf(to);
        distance[start] = 0f;
        queue.Enqueue(start, 0f);
        while (queue.TryDequeue(out var cell, out var d))
        {
            // A cell is queued again when a shorter way to it is found, so older entries with a
            // longer distance are dropped here.
            if (d > distance[cell]) continue;
            // Entries leave the queue by rising distance, so the first time the goal comes out its
            // distance is the shortest.
            if (cell == goal) return d;
            int x = cell % n, z = cell / n;
            for (var dx = -1; dx <= 1; dx++)
            for (var dz = -1; dz <= 1; dz++)
            {
                if ((dx == 0 && dz == 0) || !Open(x + dx, z + dz)) continue;
                // A diagonal step needs both cells beside it open, or the way would cut an
                // obstacle's corner.
                if (dx != 0 && dz != 0 && (!Open(x + dx, z) || !Open(x, z + dz))) continue;
                var next = (z + dz) * n + x + dx;
                var nd = d + (dx != 0 && dz != 0 ? MathF.Sqrt(2f) : 1f) * Cell;
                if (nd >= distance[next]) continue;
                distance[next] = nd;
                queue.Enqueue(next, nd);
            }
        }
        return float.PositiveInfinity;
    }
}
