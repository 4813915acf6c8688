/*
 * Runs the same neighbour queries through AgentGrid and through a plain scan of the agent list,
 * and requires identical index lists. A theory case takes a layout name and a cell size from
 * Layouts, Positions turns the name into points, and Place puts agents on a 400 m floor; an
 * agent's place in that list is the index the grid reports. AssertSameNeighbours narrows what the
 * grid gathered with WithinRadius and compares it with Pairwise. The second test also warps agents
 * after Build and tells the grid through Move, without building again.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>The agents' grid finds exactly the neighbours a scan of every pair finds, also after agents moved in it.</summary>
public sealed class AgentGridTests : IDisposable
{
    private readonly TestHost host = new(1f / 30f);

    /// <summary>
    /// The floor spans -200 to 200 on both axes, which holds the widest layout (x from -190 to
    /// 180.5) even after agents are warped.
    /// </summary>
    public AgentGridTests() => NavTestScene.Floor(Vector3.Zero, 400f, 400f);

    public void Dispose() => host.Dispose();

    public static TheoryData<string, float> Layouts => new()
    {
        // name, cell size
        { "on cell borders", 4f },
        { "on the corners of cells", 4f },
        { "a crowd in one cell", 4f },
        { "all on one point", 4f },
        { "a line far wider than the cell budget", 0.5f },
        { "scattered, negative coordinates", 2f },
    };

    private static List<Vector3> Positions(string layout)
    {
        var list = new List<Vector3>();
        // The fixed seed gives both tests the same points on each run.
        var random = new Random(11);
        // The labels must match the names in Layouts: a name without a case yields an empty list,
        // and then nothing is compared.
        switch (layout)
        {
            case "on cell borders":
                // With 4 m cells x falls on multiples of the cell size (-8, -4, 0, 4, 8, 12),
                // while z takes four values 1.3 m apart.
                for (var i = 0; i < 24; i++) list.Add(new Vector3(-8f + (i % 6) * 4f, 0f, -4f + (i / 6) * 1.3f));
                break;
            case "on the corners of cells":
                for (var x = -2; x <= 2; x++)
                    for (var z = -2; z <= 2; z++) list.Add(new Vector3(x * 4f, 0f, z * 4f));
                break;
            case "a crowd in one cell":
                for (var i = 0; i < 30; i++) list.Add(new Vector3(1f + (float)random.NextDouble() * 2f, 0f, 1f + (float)random.NextDouble() * 2f));
                break;
            case "all on one point":
                for (var i = 0; i < 6; i++) list.Add(new Vector3(5f, 0f, 5f));
                break;
            case "a line far wider than the cell budget":
                // The line is 39 × 9.5 = 370.5 m long, which would be 741 columns of 0.5 m.
                for (var i = 0; i < 40; i++) list.Add(new Vector3(-190f + i * 9.5f, 0f, (i % 3) * 0.25f));
                break;
            case "scattered, negative coordinates":
                for (var i = 0; i < 60; i++) list.Add(new Vector3(-30f + (float)random.NextDouble() * 25f, 0f, -40f + (float)random.NextDouble() * 20f));
                break;
        }
        return list;
    }

    private static List<NavMeshAgent> Place(List<Vector3> positions)
    {
        var agents = new List<NavMeshAgent>();
        for (var i = 0; i < positions.Count; i++) agents.Add(NavTestScene.Agent($"A{i}", positions[i]));
        return agents;
    }

    /// <summary>Indices above <paramref name="after"/>, other than <paramref name="except"/>, strictly within the radius, ascending.</summary>
    private static List<int> Pairwise(List<NavMeshAgent> agents, Vector3 at, float radius, int after, int except)
    {
        var found = new List<int>();
        // Starting above after and counting up gives the ascending order that the sequence
        // comparison relies on.
        for (var j = after + 1; j < agents.Count; j++)
        {
            if (j == except) continue;
            var p = agents[j].SimulatedPosition;
            var dx = p.X - at.X;
            var dz = p.Z - at.Z;
            if (dx * dx + dz * dz < radius * radius) found.Add(j);
        }
        return found;
    }

    /// <summary>
    /// Gather may return candidates beyond the radius, so they are filtered with the same strict
    /// test as in Pairwise; an agent exactly 4 m away is dropped at radius 4 and kept at 4.0001.
    /// </summary>
    private static List<int> WithinRadius(List<NavMeshAgent> agents, List<int> gathered, Vector3 at, float radius)
    {
        var kept = new List<int>();
        foreach (var j in gathered)
        {
            var p = agents[j].SimulatedPosition;
            var dx = p.X - at.X;
            var dz = p.Z - at.Z;
            if (dx * dx + dz * dz < radius * radius) kept.Add(j);
        }
        return kept;
    }

    private static void AssertSameNeighbours(AgentGrid grid, List<NavMeshAgent> agents, string layout)
    {
        // One list serves all queries, so Gather has to replace its contents; leftovers would
        // upset the order and the comparison.
        var gathered = new List<int>();
        float[] radii = [0.5f, 1f, 4f, 4.0001f, 11.5f];
        for (var i = 0; i < agents.Count; i++)
        {
            var at = agents[i].SimulatedPosition;
            foreach (var radius in radii)
            {
                // The first pair asks for all agents but i itself, the second for those with a
                // higher index, which visits a pair of agents once.
                foreach (var (after, except) in new[] { (-1, i), (i, -1) })
                {
                    grid.Gather(at.X, at.Z, radius, after, except, gathered);
                    Assert.True(gathered.SequenceEqual(gathered.Order()), $"{layout}: not in order");
                    Assert.DoesNotContain(except, gathered);
                    Assert.All(gathered, j => Assert.True(j > after));
                    var expected = Pairwise(agents, at, radius, after, except);
                    Assert.True(expected.SequenceEqual(WithinRadius(agents, gathered, at, radius)),
                        $"{layout}: agent {i} within {radius} m: expected [{string.Join(", ", expected)}], found [{string.Join(", ", WithinRadius(agents, gathered, at, radius))}]");
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Grid_finds_the_same_neighbours_as_the_pairwise_scan(string layout, float cellSize)
    {
        var agents = Place(Positions(layout));
        var grid = new AgentGrid();
        grid.Build(agents, cellSize);
        Assert.InRange(grid.Columns * grid.Rows, 1, AgentGrid.MaxCells);
        AssertSameNeighbours(grid, agents, layout);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Agents_moved_in_the_grid_are_found_where_they_are_now(string layout, float cellSize)
    {
        var agents = Place(Positions(layout));
        var grid = new AgentGrid();
        grid.Build(agents, cellSize);
        // every third agent walks across cells (some out past the grid's first extent), the way separation pushes them
        for (var i = 0; i < agents.Count; i += 3)
        {
            // Move gets the position read back after Warp, because Warp can snap to the mesh and
            // the grid must hold where the agent really is.
            agents[i].Warp(agents[i].SimulatedPosition + new Vector3(cellSize * 1.5f, 0f, -cellSize * 2f));
            grid.Move(i, agents[i].SimulatedPosition);
        }
        AssertSameNeighbours(grid, agents, layout);
    }
}
