/*
 * Answers ray casts and sphere overlaps by asking the collision tree for proxies, then narrowing
 * them to colliders whose layer and trigger state match the query. A ray is filtered inside the
 * tree's own traversal through two callbacks, which read the mask and trigger flag from fields set
 * just before the cast. An overlap collects candidates by bounding box and tests each exactly,
 * reusing one candidate list between calls.
 */
using System.Numerics;
using Engine.Mathematics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// Ray casts and overlap tests against the colliders of a <see cref="PhysicsWorld"/>'s simulation tree. The world
/// places its moved transforms before it asks.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly DynamicTree tree;
    private readonly List<IDynamicTreeProxy> candidates = [];
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private readonly DynamicTree.RayCastFilterPost rayHitFilter;
    private int queryMask;
    private bool queryTriggers;

    public PhysicsQueries(DynamicTree tree)
    {
        this.tree = tree;
        rayFilter = RayFilter;
        rayHitFilter = RayHitFilter;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool includeTriggers)
    {
        hit = default;
        var lengthSquared = direction.LengthSquared();
        // The negated comparison also turns away a NaN distance, and directions shorter than about
        // 1e-6 are dropped before the division.
        if (lengthSquared < 1e-12f || !(maxDistance >= 0f)) return false;
        var unit = direction / MathF.Sqrt(lengthSquared);
        queryMask = layerMask;
        queryTriggers = includeTriggers;
        // Infinity becomes the largest finite float; since the direction has unit length, lambda
        // is a distance in world units.
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!tree.RayCast(origin, unit, limit, rayFilter, rayHitFilter, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not ColliderShape shape || lambda > maxDistance) return false;
        hit = new RaycastHit(origin + unit * lambda, Mathf.NormalizeSafe(normal), lambda, shape.Collider);
        return true;
    }

    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask, bool includeTriggers)
    {
        results.Clear();
        if (!(radius >= 0f)) return 0;
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        candidates.Clear();
        tree.Query(candidates, in box);
        // A radius of 0 still tests as a ball of 1e-5, so the shape keeps some extent.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var orientationA = JQuaternion.Identity;
        JVector positionA = center;
        for (var i = 0; i < candidates.Count; i++)
        {
            if (candidates[i] is not ColliderShape other || other.Collider.host is null) continue;
            if (!includeTriggers && other.IsTrigger) continue;
            if ((layerMask & (1 << other.Layer)) == 0) continue;
            var host = other.RigidBody;
            var orientationB = host.Orientation;
            var positionB = host.Position;
            // Box corners reach beyond the ball, so only this exact test decides a hit.
            if (!NarrowPhase.Overlap(in sphere, in other, in orientationA, in orientationB, in positionA, in positionB)) continue;
            results.Add(other.Collider);
        }
        candidates.Clear();
        if (results.Count > 1) results.Sort(Collider.ById);
        return results.Count;
    }

    /// <summary>A ray that starts inside a shape does not hit that shape (the simulation reports it at distance 0 without a normal).</summary>
    private static bool RayHitFilter(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 0f;

    /// <summary>
    /// Comparing with 0 matters for layer 31, whose bit makes the int negative.
    /// </summary>
    private bool RayFilter(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape && shape.Collider.host != null && (queryTriggers || !shape.IsTrigger) && (queryMask & (1 << shape.Layer)) != 0;
}
