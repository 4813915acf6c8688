using System.Numerics;
using Engine.Navigation;

namespace Game.Autoplay;

/// <summary>
/// Turns "walk to this point" into a stick direction: follows a navigation-mesh path to the point (calculated
/// again when the point moves or now and then), slowing down on the last metre.
/// </summary>
public sealed class AutoplaySteering
{
    /// <summary>Game seconds after which the path is calculated again even when the point stood still.</summary>
    public const float ReplanInterval = 1f;

    /// <summary>How far the point may move before the path is calculated again.</summary>
    public const float ReplanDistance = 0.5f;

    /// <summary>Corners closer than this are taken as reached.</summary>
    public const float CornerReach = 0.3f;

    private readonly NavMesh navigation;
    private readonly NavMeshPath path = new();
    private Vector3 planned;
    private float plannedAt = float.NegativeInfinity;
    private bool hasPath;
    private int corner;

    public AutoplaySteering(NavMesh navigation) => this.navigation = navigation;

    /// <summary>Forgets the path (a new target).</summary>
    public void Reset()
    {
        hasPath = false;
        plannedAt = float.NegativeInfinity;
        path.ClearCorners();
    }

    /// <summary>
    /// The stick direction (x: world +X, y: world +Z) from <paramref name="from"/> toward <paramref name="target"/>;
    /// zero with <paramref name="arrived"/> once within <paramref name="radius"/> on the ground.
    /// </summary>
    public Vector2 Toward(Vector3 from, Vector3 target, float radius, float now, out bool arrived)
    {
        var distance = MathF.Sqrt(AutoplayWorld.GroundDistanceSquared(from, target));
        arrived = distance <= radius;
        if (arrived) return Vector2.Zero;
        if (!hasPath || now - plannedAt >= ReplanInterval || AutoplayWorld.GroundDistanceSquared(planned, target) > ReplanDistance * ReplanDistance)
            Plan(from, target, now);
        var corner = NextCorner(from, target);
        var direction = new Vector2(corner.X - from.X, corner.Z - from.Z);
        var length = direction.Length();
        if (length < 1e-4f) return Vector2.Zero;
        // full speed until the last metre, then no slower than 40 %
        var speed = Math.Clamp(distance - radius, 0.4f, 1f);
        return direction / length * speed;
    }

    private void Plan(Vector3 from, Vector3 target, float now)
    {
        planned = target;
        plannedAt = now;
        corner = 1;
        hasPath = navigation.HasMesh && navigation.CalculatePath(from, target, path);
        if (hasPath || !navigation.HasMesh) return;
        // a point off the mesh (inside a machine, beyond the fence): the nearest point of the mesh to it
        if (navigation.SamplePosition(target, out var hit)) hasPath = navigation.CalculatePath(from, hit.Position, path);
    }

    private Vector3 NextCorner(Vector3 from, Vector3 target)
    {
        if (!hasPath) return target;
        var corners = path.Corners;
        while (corner < corners.Count - 1 && AutoplayWorld.GroundDistanceSquared(from, corners[corner]) <= CornerReach * CornerReach) corner++;
        // the last corner is the mesh point nearest the target: aim at the target itself
        return corner < corners.Count - 1 ? corners[corner] : target;
    }
}
