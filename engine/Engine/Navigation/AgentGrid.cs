using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A uniform grid over the agents' ground positions, by their index in the agent list, so that the agents' pass
/// finds the neighbours within a distance without testing every pair. Agents moved after it was built are moved
/// in it (<see cref="Move"/>), so it stays exact while the separation pushes them. Its buffers grow and are kept.
/// </summary>
internal sealed class AgentGrid
{
    /// <summary>The most cells a grid uses; a wider spread gets wider cells.</summary>
    internal const int MaxCells = 1 << 16;

    private float originX, originZ, inverseCell;
    private int columns, rows;
    private int[] heads = [];
    private int[] next = [];
    private int[] previous = [];
    private int[] cellOf = [];
    private float[] xs = [];
    private float[] zs = [];
    private int count;

    internal int Columns => columns;
    internal int Rows => rows;

    /// <summary>Puts every agent into the cell under its simulated position; cells are at least <paramref name="cellSize"/> wide.</summary>
    public void Build(List<NavMeshAgent> agents, float cellSize)
    {
        count = agents.Count;
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (var i = 0; i < count; i++)
        {
            var p = agents[i].SimulatedPosition;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) continue;
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        if (minX > maxX) { minX = maxX = minZ = maxZ = 0f; }
        var spanX = maxX - minX;
        var spanZ = maxZ - minZ;
        // keep the grid within its cell budget however far apart the agents are
        cellSize = MathF.Max(cellSize, MathF.Sqrt(spanX * spanZ / (MaxCells / 2)));
        cellSize = MathF.Max(cellSize, MathF.Max(spanX, spanZ) / (MaxCells / 4));
        originX = minX;
        originZ = minZ;
        inverseCell = 1f / cellSize;
        columns = (int)(spanX * inverseCell) + 1;
        rows = (int)(spanZ * inverseCell) + 1;
        var cells = columns * rows;
        if (heads.Length < cells) heads = new int[Math.Max(cells, heads.Length * 2)];
        Array.Fill(heads, -1, 0, cells);
        if (next.Length < count)
        {
            var size = Math.Max(count, next.Length * 2);
            next = new int[size];
            previous = new int[size];
            cellOf = new int[size];
            xs = new float[size];
            zs = new float[size];
        }
        for (var i = 0; i < count; i++)
        {
            var p = agents[i].SimulatedPosition;
            xs[i] = p.X;
            zs[i] = p.Z;
            Link(i, CellOf(p));
        }
    }

    /// <summary>Moves agent <paramref name="index"/> to the cell under <paramref name="position"/>.</summary>
    public void Move(int index, Vector3 position)
    {
        xs[index] = position.X;
        zs[index] = position.Z;
        var cell = CellOf(position);
        if (cell == cellOf[index]) return;
        Unlink(index);
        Link(index, cell);
    }

    /// <summary>
    /// Fills <paramref name="result"/> (cleared first) with the indices above <paramref name="after"/> and other
    /// than <paramref name="except"/> of the agents nearer than <paramref name="radius"/> to (x, z) on the ground,
    /// in ascending order.
    /// </summary>
    public void Gather(float x, float z, float radius, int after, int except, List<int> result)
    {
        result.Clear();
        var x0 = Column(x - radius);
        var x1 = Column(x + radius);
        var z0 = Row(z - radius);
        var z1 = Row(z + radius);
        var radiusSquared = radius * radius;
        for (var row = z0; row <= z1; row++)
        {
            for (var column = x0; column <= x1; column++)
            {
                for (var i = heads[row * columns + column]; i >= 0; i = next[i])
                {
                    if (i <= after || i == except) continue;
                    var dx = xs[i] - x;
                    var dz = zs[i] - z;
                    if (dx * dx + dz * dz < radiusSquared) result.Add(i);
                }
            }
        }
        if (result.Count > 1) result.Sort();
    }

    private int CellOf(Vector3 p) => Row(p.Z) * columns + Column(p.X);

    // clamping keeps a point outside the grid (or pushed out of it) in the edge cell, and the search still finds it
    private int Column(float x)
    {
        var f = (x - originX) * inverseCell;
        return f >= 0f ? (f < columns ? (int)f : columns - 1) : 0;
    }

    private int Row(float z)
    {
        var f = (z - originZ) * inverseCell;
        return f >= 0f ? (f < rows ? (int)f : rows - 1) : 0;
    }

    private void Link(int index, int cell)
    {
        cellOf[index] = cell;
        var head = heads[cell];
        next[index] = head;
        previous[index] = -1;
        if (head >= 0) previous[head] = index;
        heads[cell] = index;
    }

    private void Unlink(int index)
    {
        var before = previous[index];
        var after = next[index];
        if (before >= 0) next[before] = after;
        else heads[cellOf[index]] = after;
        if (after >= 0) previous[after] = before;
    }
}
