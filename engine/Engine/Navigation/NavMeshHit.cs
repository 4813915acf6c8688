using System.Numerics;

namespace Engine.Navigation;

/// <summary>The answer of a mesh query: the point found, its distance from the query point and, for ray casts, the normal of the blocking edge.</summary>
public struct NavMeshHit
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Distance;
    /// <summary>True when the query found a point (sampling) or was blocked (ray casts).</summary>
    public bool Hit;
}
