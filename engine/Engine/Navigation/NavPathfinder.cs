using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A* over the cells of a <see cref="NavMesh"/> (eight directions without cutting corners, plus off-mesh links),
/// sped up by jump point search, then string pulling by line of sight. Its buffers are kept between searches, so a search allocates nothing once
/// they have grown to the mesh.
/// </summary>
internal sealed class NavPathfinder
{
    private static readonly int[] StepX = [1, -1, 0, 0, 1, 1, -1, -1];
    private static readonly int[] StepZ = [0, 0, 1, -1, 1, -1, 1, -1];
    private const float Diagonal = 1.41421356f;
    private const float HeuristicWeight = 1.001f;

    private readonly NavMesh mesh;
    private Node[] nodes = [];
    private int stamp;
    private HeapEntry[] heap = [];
    private int heapCount;
    private readonly List<int> cells = [];
    private readonly List<int> cellLinks = [];

    public NavPathfinder(NavMesh mesh) => this.mesh = mesh;

    public bool Find(Vector3 start, Vector3 goal, NavMeshPath path)
    {
        var startCell = mesh.Grid.CellAt(start.X, start.Z);
        var goalCell = mesh.Grid.CellAt(goal.X, goal.Z);
        if (startCell < 0 || goalCell < 0) return false;
        EnsureBuffers();

        var status = NavMeshPathStatus.Complete;
        if (mesh.Grid.GroupOf(startCell) != mesh.Grid.GroupOf(goalCell))
        {
            // unreachable: aim at the reachable cell nearest to the goal
            goalCell = NearestInGroup(mesh.Grid.GroupOf(startCell), goal);
            goal = mesh.Grid.ClosestPointInCell(goalCell, goal.X, goal.Z);
            status = NavMeshPathStatus.Partial;
        }

        if (status == NavMeshPathStatus.Complete && Visible(start, goal))
        {
            // in plain sight: no search needed
            path.ClearCorners();
            path.AddCorner(start, false);
            path.AddCorner(goal, false);
            path.Status = status;
            return true;
        }

        var reached = Search(startCell, goalCell, out var last);
        if (!reached)
        {
            // one-way links can still leave the goal out of reach
            goalCell = last;
            goal = mesh.Grid.ClosestPointInCell(goalCell, goal.X, goal.Z);
            status = NavMeshPathStatus.Partial;
        }

        cells.Clear();
        cellLinks.Clear();
        var width = mesh.Grid.Width;
        for (var c = goalCell; c >= 0; c = nodes[c].Parent)
        {
            var parentCell = nodes[c].Parent;
            var link = nodes[c].Link;
            cells.Add(c);
            cellLinks.Add(link);
            if (c == startCell || parentCell < 0) break;
            if (link >= 0) continue;
            // jump points lie on straight or diagonal lines: fill in the cells between
            var x = c % width;
            var z = c / width;
            var sx = Math.Sign(parentCell % width - x);
            var sz = Math.Sign(parentCell / width - z);
            x += sx;
            z += sz;
            for (var between = z * width + x; between != parentCell; between = z * width + x)
            {
                cells.Add(between);
                cellLinks.Add(-1);
                x += sx;
                z += sz;
            }
        }
        cells.Reverse();
        cellLinks.Reverse();

        path.ClearCorners();
        path.AddCorner(start, false);
        var anchor = start;
        var segmentStart = 0;
        var slots = mesh.Grid.LinkSlots;
        for (var i = 1; i < cells.Count; i++)
        {
            var link = cellLinks[i];
            if (link < 0) continue;
            var slot = slots[link];
            Pull(path, anchor, segmentStart, i - 1, slot.FromPoint);
            path.AddCorner(slot.FromPoint, false);
            path.AddCorner(slot.ToPoint, true);
            anchor = slot.ToPoint;
            segmentStart = i;
        }
        Pull(path, anchor, segmentStart, cells.Count - 1, goal);
        path.AddCorner(goal, false);
        path.Status = status;
        return true;
    }

    private void EnsureBuffers()
    {
        var count = mesh.Grid.CellCount;
        if (nodes.Length >= count) return;
        nodes = new Node[count];
        heap = new HeapEntry[Math.Max(64, count)];
        stamp = 0;
    }

    private int NearestInGroup(int group, Vector3 goal)
    {
        var best = -1;
        var bestSq = float.PositiveInfinity;
        var walkable = mesh.Grid.Walkable;
        var count = mesh.Grid.CellCount;
        for (var c = 0; c < count; c++)
        {
            if (walkable[c] == 0 || mesh.Grid.GroupOf(c) != group) continue;
            var p = mesh.Grid.ClosestPointInCell(c, goal.X, goal.Z);
            var dx = p.X - goal.X;
            var dz = p.Z - goal.Z;
            var sq = dx * dx + dz * dz;
            if (sq < bestSq) { bestSq = sq; best = c; }
        }
        return best;
    }

    /// <summary>
    /// Jump point search from start to goal: straight and diagonal runs over open cells are skipped in one step and
    /// only cells where the way may turn (beside an obstacle's corner), cells with off-mesh links and the goal enter
    /// the open list. Without a way there, <paramref name="nearest"/> is the closed cell nearest to the goal.
    /// </summary>
    private bool Search(int start, int goal, out int nearest)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(nodes);
            stamp = 1;
        }
        width = mesh.Grid.Width;
        depth = mesh.Grid.Depth;
        walkable = mesh.Grid.Walkable;
        linkFirst = mesh.Grid.LinkFirst;
        goalCell = goal;
        var slots = mesh.Grid.LinkSlots;
        var size = mesh.Grid.CellSizeValue;
        var gx = goal % width;
        var gz = goal / width;
        heapCount = 0;
        nodes[start] = new Node { Cost = 0f, Parent = -1, Link = -1, Seen = stamp };
        Push(start, Heuristic(start % width, start / width, gx, gz, size));
        nearest = start;
        var nearestH = float.PositiveInfinity;

        while (heapCount > 0)
        {
            var cell = Pop();
            ref var node = ref nodes[cell];
            if (node.Closed == stamp) continue;
            node.Closed = stamp;
            if (cell == goal) { nearest = goal; return true; }
            var x = cell % width;
            var z = cell / width;
            var h = Heuristic(x, z, gx, gz, size);
            if (h < nearestH) { nearestH = h; nearest = cell; }
            var g = node.Cost;

            if (node.Parent < 0 || node.Link >= 0)
            {
                // the start, or the end of a link: every direction
                for (var k = 0; k < 8; k++) Explore(cell, x, z, StepX[k], StepZ[k], g, gx, gz, size);
            }
            else
            {
                var dx = Math.Sign(x - node.Parent % width);
                var dz = Math.Sign(z - node.Parent / width);
                if (dx != 0 && dz != 0)
                {
                    Explore(cell, x, z, 0, dz, g, gx, gz, size);
                    Explore(cell, x, z, dx, 0, g, gx, gz, size);
                    Explore(cell, x, z, dx, dz, g, gx, gz, size);
                }
                else if (dx != 0)
                {
                    Explore(cell, x, z, dx, 0, g, gx, gz, size);
                    Explore(cell, x, z, dx, 1, g, gx, gz, size);
                    Explore(cell, x, z, dx, -1, g, gx, gz, size);
                    Explore(cell, x, z, 0, 1, g, gx, gz, size);
                    Explore(cell, x, z, 0, -1, g, gx, gz, size);
                }
                else
                {
                    Explore(cell, x, z, 0, dz, g, gx, gz, size);
                    Explore(cell, x, z, 1, dz, g, gx, gz, size);
                    Explore(cell, x, z, -1, dz, g, gx, gz, size);
                    Explore(cell, x, z, 1, 0, g, gx, gz, size);
                    Explore(cell, x, z, -1, 0, g, gx, gz, size);
                }
            }
            for (var s = linkFirst[cell]; s >= 0; s = slots[s].Next)
            {
                var slot = slots[s];
                Relax(cell, slot.To, s, g + slot.Cost, slot.To % width, slot.To / width, gx, gz, size);
            }
        }
        return false;
    }

    // the grid of the running search
    private int width, depth, goalCell;
    private byte[] walkable = [];
    private int[] linkFirst = [];

    private bool Open(int x, int z) => (uint)x < (uint)width && (uint)z < (uint)depth && walkable[z * width + x] != 0;

    /// <summary>Jumps from the cell in direction (dx, dz) and relaxes the jump point found, if any.</summary>
    private void Explore(int cell, int x, int z, int dx, int dz, float g, int gx, int gz, float size)
    {
        var nx = x + dx;
        var nz = z + dz;
        if (!Open(nx, nz)) return;
        // no corner cutting: a diagonal step needs both side cells open
        if (dx != 0 && dz != 0 && (!Open(nx, z) || !Open(x, nz))) return;
        var jump = Jump(nx, nz, dx, dz);
        if (jump < 0) return;
        var jx = jump % width;
        var jz = jump / width;
        var ax = Math.Abs(jx - x);
        var az = Math.Abs(jz - z);
        var length = (Math.Max(ax, az) - Math.Min(ax, az) + Diagonal * Math.Min(ax, az)) * size;
        Relax(cell, jump, -1, g + length, jx, jz, gx, gz, size);
    }

    /// <summary>From the open cell (x, z), entered moving (dx, dz): the next jump point along that way, or -1.</summary>
    private int Jump(int x, int z, int dx, int dz)
    {
        if (dx == 0 || dz == 0) return JumpStraight(x, z, dx, dz);
        while (true)
        {
            var cell = z * width + x;
            if (cell == goalCell || linkFirst[cell] >= 0) return cell;
            // a diagonal run stops where a straight run from it finds something
            if (JumpStraight(x + dx, z, dx, 0) >= 0 || JumpStraight(x, z + dz, 0, dz) >= 0) return cell;
            if (!Open(x + dx, z) || !Open(x, z + dz) || !Open(x + dx, z + dz)) return -1;
            x += dx;
            z += dz;
        }
    }

    private int JumpStraight(int x, int z, int dx, int dz)
    {
        while (true)
        {
            if (!Open(x, z)) return -1;
            var cell = z * width + x;
            if (cell == goalCell || linkFirst[cell] >= 0) return cell;
            if (dx != 0)
            {
                // a side cell that could not be reached diagonally from behind: the way may turn here
                if ((Open(x, z - 1) && !Open(x - dx, z - 1)) || (Open(x, z + 1) && !Open(x - dx, z + 1))) return cell;
            }
            else if ((Open(x - 1, z) && !Open(x - 1, z - dz)) || (Open(x + 1, z) && !Open(x + 1, z - dz))) return cell;
            x += dx;
            z += dz;
        }
    }

    private void Relax(int from, int next, int link, float g, int nx, int nz, int gx, int gz, float size)
    {
        ref var node = ref nodes[next];
        if (node.Closed == stamp) return;
        if (node.Seen == stamp && node.Cost <= g) return;
        node.Seen = stamp;
        node.Cost = g;
        node.Parent = from;
        node.Link = link;
        Push(next, g + Heuristic(nx, nz, gx, gz, size));
    }

    private static float Heuristic(int x, int z, int gx, int gz, float size)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        var min = Math.Min(dx, dz);
        var max = Math.Max(dx, dz);
        // a hair above the true distance: among equal estimates the cell nearer the goal goes first
        return (max - min + Diagonal * min) * size * HeuristicWeight;
    }

    /// <summary>Adds the corners between <paramref name="from"/> and <paramref name="to"/> along cells[first..last].</summary>
    private void Pull(NavMeshPath path, Vector3 from, int first, int last, Vector3 to)
    {
        var anchor = from;
        for (var k = first + 1; k <= last; k++)
        {
            var center = mesh.Grid.CellCenter(cells[k]);
            if (Visible(anchor, center)) continue;
            var corner = mesh.Grid.CellCenter(cells[k - 1]);
            path.AddCorner(corner, false);
            anchor = corner;
        }
        if (!Visible(anchor, to) && last > first)
        {
            var corner = mesh.Grid.CellCenter(cells[last]);
            path.AddCorner(corner, false);
        }
    }

    private bool Visible(Vector3 a, Vector3 b) => mesh.Grid.Trace(a.X, a.Z, b.X, b.Z, out _, out _) > 1f;

    private void Push(int cell, float key)
    {
        if (heapCount == heap.Length) Array.Resize(ref heap, heap.Length * 2);
        var i = heapCount++;
        while (i > 0)
        {
            var up = (i - 1) >> 1;
            if (heap[up].Key <= key) break;
            heap[i] = heap[up];
            i = up;
        }
        heap[i] = new HeapEntry(key, cell);
    }

    private int Pop()
    {
        var top = heap[0].Cell;
        var count = --heapCount;
        if (count == 0) return top;
        var last = heap[count];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && heap[child + 1].Key < heap[child].Key) child++;
            if (heap[child].Key >= last.Key) break;
            heap[i] = heap[child];
            i = child;
        }
        heap[i] = last;
        return top;
    }

    private struct Node
    {
        public float Cost;
        public int Parent;
        public int Link;
        public int Seen;
        public int Closed;
    }

    private readonly record struct HeapEntry(float Key, int Cell);
}
