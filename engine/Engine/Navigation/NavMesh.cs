using System.Numerics;
using Engine.Logging;
using Engine.Loop;

namespace Engine.Navigation;

/// <summary>
/// The navigation mesh of the running engine and the system that moves its agents. The mesh is a grid of square
/// cells baked from the enabled <see cref="NavMeshSurface"/> areas minus the <see cref="NavMeshObstacle"/> boxes
/// widened by <see cref="AgentRadius"/>; it is baked again at the start of the frame after a source changed (and
/// before any query made while it is out of date). Agents move after the behaviours' Update.
/// </summary>
public sealed class NavMesh
{
    /// <summary>The largest grid a bake accepts.</summary>
    public const int MaxCells = 16_000_000;

    private readonly Runtime runtime;
    private readonly List<NavMeshSurface> surfaces = [];
    private readonly List<NavMeshObstacle> obstacles = [];
    private readonly List<NavMeshLink> links = [];
    private readonly List<NavMeshAgent> agents = [];
    private readonly NavPathfinder pathfinder;

    private float cellSize = 0.25f;
    private float agentRadius = 0.5f;
    private bool dirty;
    private bool linksDirty;

    // grid
    private float originX, originZ;
    private int width, depth;
    private byte[] walkable = [];
    private float[] heights = [];
    private int[] regions = [];
    private int[] floodQueue = [];
    private int regionCount;
    private int[] regionGroups = [];

    // links: per cell the first link slot leaving it, then a chain
    private int[] linkFirst = [];
    private readonly List<LinkSlot> linkSlots = [];

    internal NavMesh(Runtime runtime)
    {
        this.runtime = runtime;
        pathfinder = new NavPathfinder(this);
        runtime.Hooks.Add(LoopPhase.FrameStart, RefreshIfChanged);
        runtime.Hooks.Add(LoopPhase.Update, UpdateAgents);
    }

    /// <summary>The mesh of the running engine.</summary>
    public static NavMesh Current => Runtime.Current.Navigation;

    /// <summary>Side of one grid cell in metres.</summary>
    public float CellSize
    {
        get => cellSize;
        set
        {
            if (!(value >= 0.01f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The cell size must be at least 0.01 m.");
            cellSize = value;
            dirty = true;
        }
    }

    /// <summary>How far obstacles are widened: the radius of the agents the mesh is baked for.</summary>
    public float AgentRadius
    {
        get => agentRadius;
        set
        {
            if (!(value >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "The agent radius cannot be negative.");
            agentRadius = value;
            dirty = true;
        }
    }

    /// <summary>How far the ends of a path may lie from the mesh before they are placed on it.</summary>
    public float PathEndTolerance { get; set; } = 2f;

    /// <summary>
    /// At most this many agents' pending paths are calculated in one frame; the others stay pending until a later
    /// frame, so many agents sent off at once do not stall a frame.
    /// </summary>
    public int MaxAgentPathsPerFrame
    {
        get => maxAgentPathsPerFrame;
        set => maxAgentPathsPerFrame = Math.Max(1, value);
    }

    private int maxAgentPathsPerFrame = 16;
    private int pathBudget;
    // agents that waited for a path go first in the next frame
    private int pathCursor;

    internal bool TryTakePathBudget()
    {
        if (pathBudget <= 0) return false;
        pathBudget--;
        return true;
    }

    /// <summary>True when the baked mesh has at least one walkable cell.</summary>
    public bool HasMesh
    {
        get
        {
            EnsureBaked();
            return walkableCount > 0;
        }
    }

    private int walkableCount;

    /// <summary>Number of times the mesh was baked (for diagnostics).</summary>
    public int BakeCount { get; private set; }

    public IReadOnlyList<NavMeshAgent> Agents => agents;

    public IReadOnlyList<NavMeshLink> Links => links;

    internal int Width => width;
    internal int Depth => depth;
    internal int CellCount => width * depth;
    internal byte[] Walkable => walkable;
    internal List<LinkSlot> LinkSlots => linkSlots;
    internal int[] LinkFirst => linkFirst;

    internal void Register(NavMeshSurface surface) { surfaces.Add(surface); dirty = true; }
    internal void Unregister(NavMeshSurface surface) { if (surfaces.Remove(surface)) dirty = true; }
    internal void Register(NavMeshObstacle obstacle) { obstacles.Add(obstacle); dirty = true; }
    internal void Unregister(NavMeshObstacle obstacle) { if (obstacles.Remove(obstacle)) dirty = true; }
    internal void Register(NavMeshLink link) { links.Add(link); linksDirty = true; }
    internal void Unregister(NavMeshLink link) { if (links.Remove(link)) linksDirty = true; }
    internal void Register(NavMeshAgent agent) => agents.Add(agent);
    internal void Unregister(NavMeshAgent agent) => agents.Remove(agent);
    internal void MarkDirty() => dirty = true;
    internal void MarkLinksDirty() => linksDirty = true;

    /// <summary>Bakes the mesh now from the enabled sources.</summary>
    public void Bake()
    {
        BakeGrid();
        RebuildLinks();
    }

    // ---------------------------------------------------------------- queries

    /// <summary>
    /// The nearest point of the mesh to <paramref name="point"/> within <paramref name="maxDistance"/>
    /// (infinity searches the whole mesh). A point inside an obstacle finds the obstacle's widened border.
    /// </summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance = float.PositiveInfinity)
    {
        EnsureBaked();
        hit = default;
        if (walkableCount == 0 || float.IsNaN(point.X) || float.IsNaN(point.Z) || !(maxDistance >= 0f)) return false;
        var cell = NearestCell(point, maxDistance, out var position, out var distance);
        if (cell < 0) return false;
        hit.Position = position;
        hit.Distance = distance;
        hit.Normal = Vector3.UnitY;
        hit.Hit = true;
        return true;
    }

    /// <summary>Whether the point stands on a walkable cell (its height within <paramref name="maxHeightDifference"/>).</summary>
    public bool IsOnMesh(Vector3 point, float maxHeightDifference = 1f)
    {
        EnsureBaked();
        var cell = CellAt(point.X, point.Z);
        return cell >= 0 && walkable[cell] != 0 && MathF.Abs(point.Y - heights[cell]) <= maxHeightDifference;
    }

    /// <summary>
    /// Traces a straight line along the mesh from <paramref name="from"/> toward <paramref name="to"/>. Returns true
    /// when it is blocked (an obstacle, the mesh's edge), with the last point reached in <paramref name="hit"/>;
    /// otherwise false, with the target in it. A start off the mesh is blocked at once.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        EnsureBaked();
        hit = default;
        hit.Position = from;
        if (walkableCount == 0 || !float.IsFinite(from.X) || !float.IsFinite(from.Z)) { hit.Hit = true; return true; }
        var start = CellAt(from.X, from.Z);
        var source = from;
        if (start < 0 || walkable[start] == 0)
        {
            // a start a hair off the mesh (on an edge) begins at the nearest point
            start = NearestCell(from, cellSize, out source, out _);
            if (start < 0) { hit.Hit = true; return true; }
        }
        if (!float.IsFinite(to.X) || !float.IsFinite(to.Z)) to = source;
        var t = Trace(source.X, source.Z, to.X, to.Z, out var normal, out var lastCell);
        if (t > 1f)
        {
            hit.Position = new Vector3(to.X, heights[lastCell], to.Z);
            hit.Distance = HorizontalDistance(source, to);
            return false;
        }
        var length = HorizontalDistance(source, to);
        // step back a hair so the hit point stays on the walkable side
        var back = length > 1e-6f ? MathF.Max(0f, t - 1e-4f * cellSize / length) : 0f;
        var x = source.X + (to.X - source.X) * back;
        var z = source.Z + (to.Z - source.Z) * back;
        hit.Position = new Vector3(x, heights[lastCell], z);
        hit.Normal = normal;
        hit.Distance = length * back;
        hit.Hit = true;
        return true;
    }

    /// <summary>
    /// Calculates a path from <paramref name="from"/> to <paramref name="to"/> into <paramref name="path"/>
    /// (corners from the start to the end). Returns false when no path exists (status invalid). An unreachable
    /// end gives a partial path to the reachable point nearest to it.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        EnsureBaked();
        path.ClearCorners();
        if (walkableCount == 0) return false;
        if (!SamplePosition(from, out var start, PathEndTolerance)) return false;
        if (!SamplePosition(to, out var end, PathEndTolerance)) return false;
        return pathfinder.Find(start.Position, end.Position, path);
    }

    /// <summary>Like <see cref="CalculatePath"/> with ends already on the mesh (no tolerance check on the end).</summary>
    internal bool CalculatePathFromMeshPoint(Vector3 from, Vector3 to, NavMeshPath path)
    {
        path.ClearCorners();
        if (walkableCount == 0) return false;
        if (!SamplePosition(from, out var start, PathEndTolerance)) return false;
        if (!SamplePosition(to, out var end)) return false;
        return pathfinder.Find(start.Position, end.Position, path);
    }

    // ---------------------------------------------------------------- grid helpers

    internal int CellAt(float x, float z)
    {
        var fx = (x - originX) / cellSize;
        var fz = (z - originZ) / cellSize;
        if (!(fx >= 0f) || !(fz >= 0f)) return -1;
        var cx = (int)fx;
        var cz = (int)fz;
        if (cx >= width || cz >= depth) return -1;
        return cz * width + cx;
    }

    internal Vector3 CellCenter(int cell)
    {
        var cx = cell % width;
        var cz = cell / width;
        return new Vector3(originX + (cx + 0.5f) * cellSize, heights[cell], originZ + (cz + 0.5f) * cellSize);
    }

    internal float HeightOf(int cell) => heights[cell];

    internal int GroupOf(int cell) => regionGroups[regions[cell]];

    internal float CellSizeValue => cellSize;

    /// <summary>The point of a cell nearest to (x, z), kept a hair inside the cell.</summary>
    internal Vector3 ClosestPointInCell(int cell, float x, float z)
    {
        if (CellAt(x, z) == cell) return new Vector3(x, heights[cell], z);
        var cx = cell % width;
        var cz = cell / width;
        var inset = cellSize * 1e-3f;
        var minX = originX + cx * cellSize + inset;
        var minZ = originZ + cz * cellSize + inset;
        var maxX = minX + cellSize - 2f * inset;
        var maxZ = minZ + cellSize - 2f * inset;
        return new Vector3(Math.Clamp(x, minX, maxX), heights[cell], Math.Clamp(z, minZ, maxZ));
    }

    /// <summary>The walkable cell nearest to the point within the distance, or -1.</summary>
    internal int NearestCell(Vector3 point, float maxDistance, out Vector3 position, out float distance)
    {
        position = default;
        distance = float.PositiveInfinity;
        if (walkableCount == 0) return -1;
        var own = CellAt(point.X, point.Z);
        if (own >= 0 && walkable[own] != 0)
        {
            // on the mesh: only the height may differ, and no other cell is nearer horizontally
            var dy = MathF.Abs(point.Y - heights[own]);
            if (dy <= cellSize * 0.5f || dy <= 1e-4f)
            {
                position = new Vector3(point.X, heights[own], point.Z);
                distance = dy;
                if (distance > maxDistance) { position = default; distance = float.PositiveInfinity; return -1; }
                return own;
            }
        }
        var sx = Math.Clamp((int)MathF.Floor((point.X - originX) / cellSize), 0, width - 1);
        var sz = Math.Clamp((int)MathF.Floor((point.Z - originZ) / cellSize), 0, depth - 1);
        var maxRing = Math.Max(width, depth);
        var bestCell = -1;
        var bestSq = float.PositiveInfinity;
        for (var r = 0; r <= maxRing; r++)
        {
            var lower = (r - 1) * cellSize;
            if (lower > 0f && (lower * lower > bestSq || lower > maxDistance)) break;
            for (var dz = -r; dz <= r; dz++)
            {
                var z = sz + dz;
                if (z < 0 || z >= depth) continue;
                var edgeRow = dz == -r || dz == r;
                var step = edgeRow || r == 0 ? 1 : 2 * r;
                for (var dx = -r; dx <= r; dx += step)
                {
                    var x = sx + dx;
                    if (x < 0 || x >= width) continue;
                    var cell = z * width + x;
                    if (walkable[cell] == 0) continue;
                    var p = ClosestPointInCell(cell, point.X, point.Z);
                    var sq = Vector3.DistanceSquared(p, point);
                    if (sq < bestSq)
                    {
                        bestSq = sq;
                        bestCell = cell;
                        position = p;
                    }
                }
            }
        }
        if (bestCell < 0) return -1;
        distance = MathF.Sqrt(bestSq);
        if (distance > maxDistance) { position = default; distance = float.PositiveInfinity; return -1; }
        return bestCell;
    }

    /// <summary>
    /// Walks the cells under the segment (both neighbours where it passes a cell corner). Returns 2 when every cell
    /// is walkable, otherwise the fraction of the segment at which the first blocked cell is entered, with the
    /// blocking face's normal and the last walkable cell.
    /// </summary>
    internal float Trace(float x0, float z0, float x1, float z1, out Vector3 normal, out int lastCell)
    {
        normal = Vector3.Zero;
        var fx = (x0 - originX) / cellSize;
        var fz = (z0 - originZ) / cellSize;
        var cx = (int)MathF.Floor(fx);
        var cz = (int)MathF.Floor(fz);
        lastCell = cz * width + cx;
        var dx = (x1 - x0) / cellSize;
        var dz = (z1 - z0) / cellSize;
        var stepX = dx > 0f ? 1 : dx < 0f ? -1 : 0;
        var stepZ = dz > 0f ? 1 : dz < 0f ? -1 : 0;
        var tDeltaX = stepX != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        var tDeltaZ = stepZ != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        var tMaxX = stepX > 0 ? (cx + 1 - fx) * tDeltaX : stepX < 0 ? (fx - cx) * tDeltaX : float.PositiveInfinity;
        var tMaxZ = stepZ > 0 ? (cz + 1 - fz) * tDeltaZ : stepZ < 0 ? (fz - cz) * tDeltaZ : float.PositiveInfinity;
        while (true)
        {
            float t;
            var corner = MathF.Abs(tMaxX - tMaxZ) < 1e-6f;
            if (corner)
            {
                t = tMaxX;
                if (t > 1f) return 2f;
                // passing a cell corner: both side cells must be open, as for a diagonal step
                if (!IsOpen(cx + stepX, cz)) { normal = new Vector3(-stepX, 0f, 0f); return t; }
                if (!IsOpen(cx, cz + stepZ)) { normal = new Vector3(0f, 0f, -stepZ); return t; }
                cx += stepX;
                cz += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
                normal = new Vector3(-stepX, 0f, 0f);
            }
            else if (tMaxX < tMaxZ)
            {
                t = tMaxX;
                if (t > 1f) return 2f;
                cx += stepX;
                tMaxX += tDeltaX;
                normal = new Vector3(-stepX, 0f, 0f);
            }
            else
            {
                t = tMaxZ;
                if (t > 1f) return 2f;
                cz += stepZ;
                tMaxZ += tDeltaZ;
                normal = new Vector3(0f, 0f, -stepZ);
            }
            if (!IsOpen(cx, cz)) return t;
            lastCell = cz * width + cx;
        }
    }

    private bool IsOpen(int x, int z) => x >= 0 && z >= 0 && x < width && z < depth && walkable[z * width + x] != 0;

    private static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // ---------------------------------------------------------------- baking

    internal void EnsureBaked()
    {
        if (dirty) BakeGrid();
        if (linksDirty || LinksMoved()) RebuildLinks();
    }

    private void RefreshIfChanged()
    {
        if (!dirty)
        {
            for (var i = 0; i < surfaces.Count && !dirty; i++)
                if (surfaces[i].MovedSinceBake()) dirty = true;
            for (var i = 0; i < obstacles.Count && !dirty; i++)
                if (obstacles[i].MovedSinceBake()) dirty = true;
        }
        EnsureBaked();
    }

    private void BakeGrid()
    {
        dirty = false;
        linksDirty = true;
        BakeCount++;
        walkableCount = 0;
        if (surfaces.Count == 0) { width = depth = 0; regionCount = 0; return; }

        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (var i = 0; i < surfaces.Count; i++)
        {
            surfaces[i].RememberBake();
            surfaces[i].GetWorldArea(out var x0, out var z0, out var x1, out var z1, out _);
            minX = MathF.Min(minX, x0); minZ = MathF.Min(minZ, z0);
            maxX = MathF.Max(maxX, x1); maxZ = MathF.Max(maxZ, z1);
        }
        var w = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cellSize - 1e-4f));
        var d = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cellSize - 1e-4f));
        if ((long)w * d > MaxCells)
        {
            Log.Error($"The navigation mesh of {maxX - minX} by {maxZ - minZ} m needs {(long)w * d} cells of {cellSize} m, more than {MaxCells}; it is left empty.");
            width = depth = 0;
            regionCount = 0;
            return;
        }
        originX = minX;
        originZ = minZ;
        width = w;
        depth = d;
        var count = w * d;
        if (walkable.Length < count)
        {
            walkable = new byte[count];
            heights = new float[count];
            regions = new int[count];
            floodQueue = new int[count];
            linkFirst = new int[count];
        }
        Array.Clear(walkable, 0, count);

        for (var i = 0; i < surfaces.Count; i++)
        {
            surfaces[i].GetWorldArea(out var x0, out var z0, out var x1, out var z1, out var y);
            GetCellRange(x0, z0, x1, z1, 0f, out var ax, out var az, out var bx, out var bz);
            for (var z = az; z <= bz; z++)
            {
                var cz = originZ + (z + 0.5f) * cellSize;
                if (cz < z0 || cz > z1) continue;
                for (var x = ax; x <= bx; x++)
                {
                    var cx = originX + (x + 0.5f) * cellSize;
                    if (cx < x0 || cx > x1) continue;
                    var cell = z * w + x;
                    if (walkable[cell] != 0) continue;
                    walkable[cell] = 1;
                    heights[cell] = y;
                }
            }
        }

        for (var i = 0; i < obstacles.Count; i++)
        {
            var obstacle = obstacles[i];
            obstacle.RememberBake();
            obstacle.GetFootprint(out var c, out var half, out var axis);
            var ex = half.X + agentRadius;
            var ez = half.Y + agentRadius;
            // bounding box of the turned, widened footprint
            var rx = MathF.Abs(axis.X) * ex + MathF.Abs(axis.Y) * ez;
            var rz = MathF.Abs(axis.Y) * ex + MathF.Abs(axis.X) * ez;
            GetCellRange(c.X - rx, c.Y - rz, c.X + rx, c.Y + rz, 0f, out var ax, out var az, out var bx, out var bz);
            for (var z = az; z <= bz; z++)
            {
                var pz = originZ + (z + 0.5f) * cellSize - c.Y;
                for (var x = ax; x <= bx; x++)
                {
                    var px = originX + (x + 0.5f) * cellSize - c.X;
                    var lx = px * axis.X + pz * axis.Y;
                    var lz = -px * axis.Y + pz * axis.X;
                    if (MathF.Abs(lx) <= ex && MathF.Abs(lz) <= ez) walkable[z * w + x] = 0;
                }
            }
        }

        for (var i = 0; i < count; i++) walkableCount += walkable[i];
        LabelRegions();
    }

    private void GetCellRange(float x0, float z0, float x1, float z1, float pad, out int ax, out int az, out int bx, out int bz)
    {
        ax = Math.Clamp((int)MathF.Floor((x0 - pad - originX) / cellSize), 0, width - 1);
        az = Math.Clamp((int)MathF.Floor((z0 - pad - originZ) / cellSize), 0, depth - 1);
        bx = Math.Clamp((int)MathF.Floor((x1 + pad - originX) / cellSize), 0, width - 1);
        bz = Math.Clamp((int)MathF.Floor((z1 + pad - originZ) / cellSize), 0, depth - 1);
    }

    /// <summary>Connected walkable regions (4-neighbourhood, like the paths' no-corner-cutting moves).</summary>
    private void LabelRegions()
    {
        var count = width * depth;
        Array.Fill(regions, -1, 0, count);
        regionCount = 0;
        for (var seed = 0; seed < count; seed++)
        {
            if (walkable[seed] == 0 || regions[seed] >= 0) continue;
            var id = regionCount++;
            var head = 0;
            var tail = 0;
            floodQueue[tail++] = seed;
            regions[seed] = id;
            while (head < tail)
            {
                var cell = floodQueue[head++];
                var x = cell % width;
                var z = cell / width;
                if (x > 0) Visit(cell - 1);
                if (x < width - 1) Visit(cell + 1);
                if (z > 0) Visit(cell - width);
                if (z < depth - 1) Visit(cell + width);
            }

            void Visit(int next)
            {
                if (walkable[next] == 0 || regions[next] >= 0) return;
                regions[next] = id;
                floodQueue[tail++] = next;
            }
        }
        for (var i = 0; i < count; i++) if (walkable[i] == 0) regions[i] = 0;
        if (regionGroups.Length < Math.Max(1, regionCount)) regionGroups = new int[Math.Max(1, regionCount) * 2];
    }

    private bool LinksMoved()
    {
        for (var i = 0; i < links.Count; i++)
            if (links[i].MovedSinceBake()) return true;
        return false;
    }

    private void RebuildLinks()
    {
        linksDirty = false;
        linkSlots.Clear();
        for (var i = 0; i < links.Count; i++) links[i].RememberBake();
        for (var g = 0; g < regionCount; g++) regionGroups[g] = g;
        if (walkableCount == 0) return;
        Array.Fill(linkFirst, -1, 0, width * depth);
        for (var i = 0; i < links.Count; i++)
        {
            var link = links[i];
            if (!link.Activated) continue;
            var a = NearestCell(link.StartPosition, PathEndTolerance, out var pa, out _);
            var b = NearestCell(link.EndPosition, PathEndTolerance, out var pb, out _);
            if (a < 0 || b < 0 || a == b) continue;
            var cost = Vector3.Distance(pa, pb) * (link.CostModifier < 0f ? 1f : link.CostModifier);
            AddSlot(link, a, b, pa, pb, cost);
            if (link.Bidirectional) AddSlot(link, b, a, pb, pa, cost);
            Union(regions[a], regions[b]);
        }
        for (var g = 0; g < regionCount; g++) regionGroups[g] = Find(g);
    }

    private void AddSlot(NavMeshLink link, int from, int to, Vector3 fromPoint, Vector3 toPoint, float cost)
    {
        linkSlots.Add(new LinkSlot(link, from, to, fromPoint, toPoint, cost, linkFirst[from]));
        linkFirst[from] = linkSlots.Count - 1;
    }

    private int Find(int g)
    {
        while (regionGroups[g] != g)
        {
            regionGroups[g] = regionGroups[regionGroups[g]];
            g = regionGroups[g];
        }
        return g;
    }

    private void Union(int a, int b)
    {
        a = Find(a);
        b = Find(b);
        if (a != b) regionGroups[Math.Max(a, b)] = Math.Min(a, b);
    }

    /// <summary>One direction of an off-mesh link, from a cell to a cell.</summary>
    internal readonly record struct LinkSlot(NavMeshLink Link, int From, int To, Vector3 FromPoint, Vector3 ToPoint, float Cost, int Next);

    // ---------------------------------------------------------------- agents

    private void UpdateAgents()
    {
        if (agents.Count == 0) return;
        EnsureBaked();
        var dt = runtime.Time.DeltaTime;
        pathBudget = maxAgentPathsPerFrame;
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
        for (var i = 0; i < agents.Count; i++) agents[i].Avoid(agents, i);
        for (var i = 0; i < agents.Count; i++)
        {
            try { agents[i].Integrate(dt); }
            catch (Exception e) { Log.Exception(e, $"Navigation agent {agents[i].Name} failed", agents[i]); }
        }
        if (dt > 0f) SeparateAgents();
        for (var i = 0; i < agents.Count; i++) agents[i].WriteTransform(dt);
    }

    /// <summary>Pushes overlapping agents apart; the less important one (higher priority number) gives way.</summary>
    private void SeparateAgents()
    {
        for (var i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (!a.CanBePushedOrPushes) continue;
            for (var j = i + 1; j < agents.Count; j++)
            {
                var b = agents[j];
                if (!b.CanBePushedOrPushes) continue;
                var shareA = NavMeshAgent.GiveWayShare(a, b);
                if (shareA < 0f) continue;
                var delta = new Vector2(b.SimulatedPosition.X - a.SimulatedPosition.X, b.SimulatedPosition.Z - a.SimulatedPosition.Z);
                var minimum = a.Radius + b.Radius;
                var sq = delta.LengthSquared();
                if (sq >= minimum * minimum) continue;
                var distance = MathF.Sqrt(sq);
                var normal = distance > 1e-5f ? delta / distance : new Vector2(1f, 0f);
                var overlap = minimum - distance + 1e-4f;
                a.PushBy(-normal * (overlap * shareA));
                b.PushBy(normal * (overlap * (1f - shareA)));
            }
        }
    }
}
