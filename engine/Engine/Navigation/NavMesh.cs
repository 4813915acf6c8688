using System.Numerics;
using Engine.Loop;

namespace Engine.Navigation;

/// <summary>
/// The navigation mesh of the running engine: the sources it is baked from, the queries on it and the agents that
/// walk it. The mesh is a grid of square cells (<see cref="NavGrid"/>) baked by <see cref="NavMeshBaker"/> from the
/// enabled <see cref="NavMeshSurface"/> areas minus the <see cref="NavMeshObstacle"/> boxes widened by
/// <see cref="AgentRadius"/>; it is baked again at the start of the frame after a source changed (and before any
/// query made while it is out of date). Agents move after the behaviours' Update (<see cref="NavAgentPass"/>).
/// </summary>
public sealed class NavMesh
{
    /// <summary>The largest grid a bake accepts.</summary>
    public const int MaxCells = 16_000_000;

    private readonly List<NavMeshSurface> surfaces = [];
    private readonly List<NavMeshObstacle> obstacles = [];
    private readonly List<NavMeshLink> links = [];
    private readonly NavGrid grid = new();
    private readonly NavMeshBaker baker;
    private readonly NavPathfinder pathfinder;
    private readonly NavAgentPass agentPass;

    private float cellSize = 0.25f;
    private float agentRadius = 0.5f;
    private bool dirty;
    private bool linksDirty;

    internal NavMesh(Runtime runtime)
    {
        baker = new NavMeshBaker(grid);
        pathfinder = new NavPathfinder(this);
        agentPass = new NavAgentPass(this, runtime.Time);
        runtime.Hooks.Add(LoopPhase.FrameStart, RefreshIfChanged);
        runtime.Hooks.Add(LoopPhase.Update, agentPass.Run);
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
        get => agentPass.MaxPathsPerFrame;
        set => agentPass.MaxPathsPerFrame = Math.Max(1, value);
    }

    internal bool TryTakePathBudget() => agentPass.TryTakePathBudget();

    /// <summary>True when the baked mesh has at least one walkable cell.</summary>
    public bool HasMesh
    {
        get
        {
            EnsureBaked();
            return grid.walkableCount > 0;
        }
    }

    /// <summary>Number of times the mesh was baked (for diagnostics).</summary>
    public int BakeCount { get; private set; }

    public IReadOnlyList<NavMeshAgent> Agents => agentPass.Agents;

    public IReadOnlyList<NavMeshLink> Links => links;

    internal NavGrid Grid => grid;

    internal void Register(NavMeshSurface surface) { surfaces.Add(surface); dirty = true; }
    internal void Unregister(NavMeshSurface surface) { if (surfaces.Remove(surface)) dirty = true; }
    internal void Register(NavMeshObstacle obstacle) { obstacles.Add(obstacle); dirty = true; }
    internal void Unregister(NavMeshObstacle obstacle) { if (obstacles.Remove(obstacle)) dirty = true; }
    internal void Register(NavMeshLink link) { links.Add(link); linksDirty = true; }
    internal void Unregister(NavMeshLink link) { if (links.Remove(link)) linksDirty = true; }
    internal void Register(NavMeshAgent agent) => agentPass.Agents.Add(agent);
    internal void Unregister(NavMeshAgent agent) => agentPass.Agents.Remove(agent);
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
        if (grid.walkableCount == 0 || float.IsNaN(point.X) || float.IsNaN(point.Z) || !(maxDistance >= 0f)) return false;
        var cell = grid.NearestCell(point, maxDistance, out var position, out var distance);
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
        var cell = grid.CellAt(point.X, point.Z);
        return cell >= 0 && grid.walkable[cell] != 0 && MathF.Abs(point.Y - grid.heights[cell]) <= maxHeightDifference;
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
        if (grid.walkableCount == 0 || !float.IsFinite(from.X) || !float.IsFinite(from.Z)) { hit.Hit = true; return true; }
        var start = grid.CellAt(from.X, from.Z);
        var source = from;
        if (start < 0 || grid.walkable[start] == 0)
        {
            // a start a hair off the mesh (on an edge) begins at the nearest point
            start = grid.NearestCell(from, grid.cellSize, out source, out _);
            if (start < 0) { hit.Hit = true; return true; }
        }
        if (!float.IsFinite(to.X) || !float.IsFinite(to.Z)) to = source;
        var t = grid.Trace(source.X, source.Z, to.X, to.Z, out var normal, out var lastCell);
        if (t > 1f)
        {
            hit.Position = new Vector3(to.X, grid.heights[lastCell], to.Z);
            hit.Distance = HorizontalDistance(source, to);
            return false;
        }
        var length = HorizontalDistance(source, to);
        // step back a hair so the hit point stays on the walkable side
        var back = length > 1e-6f ? MathF.Max(0f, t - 1e-4f * grid.cellSize / length) : 0f;
        var x = source.X + (to.X - source.X) * back;
        var z = source.Z + (to.Z - source.Z) * back;
        hit.Position = new Vector3(x, grid.heights[lastCell], z);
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
        if (grid.walkableCount == 0) return false;
        if (!SamplePosition(from, out var start, PathEndTolerance)) return false;
        if (!SamplePosition(to, out var end, PathEndTolerance)) return false;
        return pathfinder.Find(start.Position, end.Position, path);
    }

    /// <summary>Like <see cref="CalculatePath"/> with ends already on the mesh (no tolerance check on the end).</summary>
    internal bool CalculatePathFromMeshPoint(Vector3 from, Vector3 to, NavMeshPath path)
    {
        path.ClearCorners();
        if (grid.walkableCount == 0) return false;
        if (!SamplePosition(from, out var start, PathEndTolerance)) return false;
        if (!SamplePosition(to, out var end)) return false;
        return pathfinder.Find(start.Position, end.Position, path);
    }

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
        baker.BakeGrid(surfaces, obstacles, cellSize, agentRadius);
    }

    private void RebuildLinks()
    {
        linksDirty = false;
        baker.RebuildLinks(links, PathEndTolerance);
    }

    private bool LinksMoved()
    {
        for (var i = 0; i < links.Count; i++)
            if (links[i].MovedSinceBake()) return true;
        return false;
    }
}
