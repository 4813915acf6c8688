using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// The baked navigation grid: square cells over the surfaces' area, each walkable or not with its height and
/// connected region, the off-mesh link slots leaving each cell, and the cell geometry the queries and the path
/// search share (cell of a point, nearest walkable cell, the trace of a segment). <see cref="NavMeshBaker"/> fills it.
/// </summary>
internal sealed class NavGrid
{
    internal float originX, originZ, cellSize = 0.25f;
    internal int width, depth;
    internal byte[] walkable = [];
    internal float[] heights = [];
    internal int[] regions = [];
    internal int[] regionGroups = [];
    internal int regionCount;
    internal int walkableCount;
    // links: per cell the first link slot leaving it, then a chain
    internal int[] linkFirst = [];
    internal readonly List<LinkSlot> linkSlots = [];

    internal int Width => width;
    internal int Depth => depth;
    internal int CellCount => width * depth;
    internal byte[] Walkable => walkable;
    internal List<LinkSlot> LinkSlots => linkSlots;
    internal int[] LinkFirst => linkFirst;
    internal float CellSizeValue => cellSize;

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

    /// <summary>One direction of an off-mesh link, from a cell to a cell.</summary>
    internal readonly record struct LinkSlot(NavMeshLink Link, int From, int To, Vector3 FromPoint, Vector3 ToPoint, float Cost, int Next);
}
