using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A calculated path: its corners from the start to the end and its status. Reuse one instance for repeated
/// calculations; the corner list keeps its capacity.
/// </summary>
public sealed class NavMeshPath
{
    private readonly List<Vector3> corners = [];
    // segment i (corner i to corner i + 1) crosses an off-mesh link
    private readonly List<bool> linkSegments = [];

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.Invalid;

    public IReadOnlyList<Vector3> Corners => corners;

    public int CornerCount => corners.Count;

    /// <summary>Total length along the corners.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
            return length;
        }
    }

    /// <summary>Whether the segment from corner <paramref name="index"/> to the next one crosses an off-mesh link.</summary>
    public bool IsLinkSegment(int index) => index >= 0 && index < linkSegments.Count && linkSegments[index];

    /// <summary>Copies up to the buffer's length of corners; returns the number copied.</summary>
    public int GetCornersNonAlloc(Span<Vector3> buffer)
    {
        var count = Math.Min(buffer.Length, corners.Count);
        for (var i = 0; i < count; i++) buffer[i] = corners[i];
        return count;
    }

    public void ClearCorners()
    {
        corners.Clear();
        linkSegments.Clear();
        Status = NavMeshPathStatus.Invalid;
    }

    public void CopyFrom(NavMeshPath other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this)) return;
        corners.Clear();
        linkSegments.Clear();
        corners.AddRange(other.corners);
        linkSegments.AddRange(other.linkSegments);
        Status = other.Status;
    }

    internal void AddCorner(Vector3 corner, bool linkFromPrevious)
    {
        if (corners.Count > 0)
        {
            if (!linkFromPrevious && Vector3.DistanceSquared(corners[^1], corner) < 1e-8f) return;
            linkSegments.Add(linkFromPrevious);
        }
        corners.Add(corner);
    }
}
