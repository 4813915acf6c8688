/*
 * Rasterises surfaces and obstacles into the shared NavGrid, which holds the result, while the
 * baker itself owns only the flood-fill queue. BakeGrid sizes the grid to the surfaces' joint
 * bounds, marks cells, carves out obstacles and ends by labelling regions. RebuildLinks then turns
 * links into per-cell linked lists and merges the regions they connect with a union-find over
 * grid.regionGroups. It relies on the regions and walkable count of the last bake, so it must run
 * after BakeGrid, and can run again alone when only links change.
 */
using System.Numerics;
using Engine.Logging;

namespace Engine.Navigation;

/// <summary>
/// Bakes a <see cref="NavGrid"/>: marks the cells whose centres lie on an enabled surface, clears those under the
/// obstacles' footprints widened by the agent radius, labels the connected regions, then places the off-mesh links
/// and joins the regions they connect. Its buffers grow to the largest grid and are kept.
/// </summary>
internal sealed class NavMeshBaker(NavGrid grid)
{
    /// <summary>
    /// Cell indices awaiting the flood fill. It is grown together with grid.walkable under that
    /// array's length check, so the two must keep equal lengths.
    /// </summary>
    private int[] floodQueue = [];

    /// <summary>Bakes the cells from the surfaces minus the obstacles widened by <paramref name="agentRadius"/>.</summary>
    public void BakeGrid(List<NavMeshSurface> surfaces, List<NavMeshObstacle> obstacles, float cellSize, float agentRadius)
    {
        grid.cellSize = cellSize;
        grid.walkableCount = 0;
        if (surfaces.Count == 0) { grid.width = grid.depth = 0; grid.regionCount = 0; return; }

        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (var i = 0; i < surfaces.Count; i++)
        {
            surfaces[i].RememberBake();
            surfaces[i].GetWorldArea(out var x0, out var z0, out var x1, out var z1, out _);
            minX = MathF.Min(minX, x0); minZ = MathF.Min(minZ, z0);
            maxX = MathF.Max(maxX, x1); maxZ = MathF.Max(maxZ, z1);
        }
        // The small subtraction absorbs float error: a quotient of 100.00005 gives 100 cells, not
        // 101. At least one cell remains even for a flat extent, which GetCellRange needs for its
        // clamps.
        var w = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / grid.cellSize - 1e-4f));
        var d = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / grid.cellSize - 1e-4f));
        // Multiplied as long because 50,000 by 50,000 cells would overflow an int and could slip
        // under the limit.
        if ((long)w * d > NavMesh.MaxCells)
        {
            Log.Error($"The navigation mesh of {maxX - minX} by {maxZ - minZ} m needs {(long)w * d} cells of {grid.cellSize} m, more than {NavMesh.MaxCells}; it is left empty.");
            grid.width = grid.depth = 0;
            grid.regionCount = 0;
            return;
        }
        grid.originX = minX;
        grid.originZ = minZ;
        grid.width = w;
        grid.depth = d;
        var count = w * d;
        if (grid.walkable.Length < count)
        {
            grid.walkable = new byte[count];
            grid.heights = new float[count];
            grid.regions = new int[count];
            floodQueue = new int[count];
            grid.linkFirst = new int[count];
        }
        // The buffers may be longer than this grid, so only the first count entries are used.
        // Heights are not cleared and can hold old values where no surface covers the cell.
        Array.Clear(grid.walkable, 0, count);

        for (var i = 0; i < surfaces.Count; i++)
        {
            surfaces[i].GetWorldArea(out var x0, out var z0, out var x1, out var z1, out var y);
            GetCellRange(x0, z0, x1, z1, 0f, out var ax, out var az, out var bx, out var bz);
            for (var z = az; z <= bz; z++)
            {
                var cz = grid.originZ + (z + 0.5f) * grid.cellSize;
                // The cell range includes cells the surface merely touches; this test and the one
                // on x keep those whose centre lies inside.
                if (cz < z0 || cz > z1) continue;
                for (var x = ax; x <= bx; x++)
                {
                    var cx = grid.originX + (x + 0.5f) * grid.cellSize;
                    if (cx < x0 || cx > x1) continue;
                    var cell = z * w + x;
                    // Where surfaces overlap, the first in the list sets the height.
                    if (grid.walkable[cell] != 0) continue;
                    grid.walkable[cell] = 1;
                    grid.heights[cell] = y;
                }
            }
        }

        for (var i = 0; i < obstacles.Count; i++)
        {
            var obstacle = obstacles[i];
            obstacle.RememberBake();
            obstacle.GetFootprint(out var c, out var half, out var axis);
            // Both half extents grow along the box's own axes, so the widened corners stay square:
            // with a radius of 0.5, a centre 0.7 m diagonally off a corner is still cleared.
            var ex = half.X + agentRadius;
            var ez = half.Y + agentRadius;
            // bounding box of the turned, widened footprint
            var rx = MathF.Abs(axis.X) * ex + MathF.Abs(axis.Y) * ez;
            var rz = MathF.Abs(axis.Y) * ex + MathF.Abs(axis.X) * ez;
            GetCellRange(c.X - rx, c.Y - rz, c.X + rx, c.Y + rz, 0f, out var ax, out var az, out var bx, out var bz);
            for (var z = az; z <= bz; z++)
            {
                var pz = grid.originZ + (z + 0.5f) * grid.cellSize - c.Y;
                for (var x = ax; x <= bx; x++)
                {
                    var px = grid.originX + (x + 0.5f) * grid.cellSize - c.X;
                    // Projects the offset onto the box's x axis and, below, its perpendicular.
                    // With axis (0, 1), the offset (0, 2) becomes lx = 2, lz = 0.
                    var lx = px * axis.X + pz * axis.Y;
                    var lz = -px * axis.Y + pz * axis.X;
                    if (MathF.Abs(lx) <= ex && MathF.Abs(lz) <= ez) grid.walkable[z * w + x] = 0;
                }
            }
        }

        // Summing works as a count because walkable holds only 0 or 1.
        for (var i = 0; i < count; i++) grid.walkableCount += grid.walkable[i];
        LabelRegions();
    }

    /// <summary>
    /// Gives an inclusive cell range clamped to the grid. An area wholly outside still yields
    /// border cells, so callers must test each centre themselves.
    /// </summary>
    private void GetCellRange(float x0, float z0, float x1, float z1, float pad, out int ax, out int az, out int bx, out int bz)
    {
        ax = Math.Clamp((int)MathF.Floor((x0 - pad - grid.originX) / grid.cellSize), 0, grid.width - 1);
        az = Math.Clamp((int)MathF.Floor((z0 - pad - grid.originZ) / grid.cellSize), 0, grid.depth - 1);
        bx = Math.Clamp((int)MathF.Floor((x1 + pad - grid.originX) / grid.cellSize), 0, grid.width - 1);
        bz = Math.Clamp((int)MathF.Floor((z1 + pad - grid.originZ) / grid.cellSize), 0, grid.depth - 1);
    }

    /// <summary>Connected grid.walkable grid.regions (4-neighbourhood, like the paths' no-corner-cutting moves).</summary>
    private void LabelRegions()
    {
        var count = grid.width * grid.depth;
        Array.Fill(grid.regions, -1, 0, count);
        grid.regionCount = 0;
        for (var seed = 0; seed < count; seed++)
        {
            if (grid.walkable[seed] == 0 || grid.regions[seed] >= 0) continue;
            var id = grid.regionCount++;
            var head = 0;
            var tail = 0;
            floodQueue[tail++] = seed;
            // Marked when queued, not when taken out, so a cell enters the queue once and count
            // slots suffice.
            grid.regions[seed] = id;
            while (head < tail)
            {
                var cell = floodQueue[head++];
                var x = cell % grid.width;
                var z = cell / grid.width;
                // The edge checks stop a step from wrapping into another row: at width 5, cell 5
                // minus 1 is the far end of the row before.
                if (x > 0) Visit(cell - 1);
                if (x < grid.width - 1) Visit(cell + 1);
                if (z > 0) Visit(cell - grid.width);
                if (z < grid.depth - 1) Visit(cell + grid.width);
            }

            void Visit(int next)
            {
                if (grid.walkable[next] == 0 || grid.regions[next] >= 0) return;
                grid.regions[next] = id;
                floodQueue[tail++] = next;
            }
        }
        // Unwalkable cells share 0 with the first real region, so a region number means something
        // only on a walkable cell.
        for (var i = 0; i < count; i++) if (grid.walkable[i] == 0) grid.regions[i] = 0;
        // Only makes room; RebuildLinks fills in the groups.
        if (grid.regionGroups.Length < Math.Max(1, grid.regionCount)) grid.regionGroups = new int[Math.Max(1, grid.regionCount) * 2];
    }


    /// <summary>Places the activated links on the baked cells and joins the regions they connect.</summary>
    public void RebuildLinks(List<NavMeshLink> links, float pathEndTolerance)
    {
        grid.linkSlots.Clear();
        // Deactivated links are remembered too, and before the early return, so MovedSinceBake
        // compares against this placement.
        for (var i = 0; i < links.Count; i++) links[i].RememberBake();
        for (var g = 0; g < grid.regionCount; g++) grid.regionGroups[g] = g;
        if (grid.walkableCount == 0) return;
        Array.Fill(grid.linkFirst, -1, 0, grid.width * grid.depth);
        for (var i = 0; i < links.Count; i++)
        {
            var link = links[i];
            if (!link.Activated) continue;
            var a = grid.NearestCell(link.StartPosition, pathEndTolerance, out var pa, out _);
            var b = grid.NearestCell(link.EndPosition, pathEndTolerance, out var pb, out _);
            if (a < 0 || b < 0 || a == b) continue;
            // Straight distance between the placed points, not the authored ends: 5 m costs 10
            // with modifier 2, 5 with -1 and nothing with 0.
            var cost = Vector3.Distance(pa, pb) * (link.CostModifier < 0f ? 1f : link.CostModifier);
            AddSlot(link, a, b, pa, pb, cost);
            if (link.Bidirectional) AddSlot(link, b, a, pb, pa, cost);
            // One-way links join regions as well, so a shared group does not prove a route in both
            // directions.
            Union(grid.regions[a], grid.regions[b]);
        }
        // Flattens the trees so that each entry directly names its group, the lowest region number
        // in it.
        for (var g = 0; g < grid.regionCount; g++) grid.regionGroups[g] = Find(g);
    }

    private void AddSlot(NavMeshLink link, int from, int to, Vector3 fromPoint, Vector3 toPoint, float cost)
    {
        // Prepends to the cell's list, reading the old head before it is replaced. If slots 0 and
        // 3 leave cell 7, linkFirst[7] is 3, slot 3 points to 0 and slot 0 to -1.
        grid.linkSlots.Add(new NavGrid.LinkSlot(link, from, to, fromPoint, toPoint, cost, grid.linkFirst[from]));
        grid.linkFirst[from] = grid.linkSlots.Count - 1;
    }

    /// <summary>
    /// Walks to the root, halving the path on the way: for 3→2→1→0, Find(3) repoints 3 to 1 and
    /// returns 0.
    /// </summary>
    private int Find(int g)
    {
        while (grid.regionGroups[g] != g)
        {
            grid.regionGroups[g] = grid.regionGroups[grid.regionGroups[g]];
            g = grid.regionGroups[g];
        }
        return g;
    }

    private void Union(int a, int b)
    {
        a = Find(a);
        b = Find(b);
        // The larger root hangs under the smaller, so parents never exceed their children and no
        // cycle can form.
        if (a != b) grid.regionGroups[Math.Max(a, b)] = Math.Min(a, b);
    }

    /// <summary>One direction of an off-mesh link, from a cell to a cell.</summary>
    internal readonly record struct LinkSlot(NavMeshLink Link, int From, int To, Vector3 FromPoint, Vector3 ToPoint, float Cost, int Next);
}
