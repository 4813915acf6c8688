using System.Numerics;
using Engine.Loop;
using Engine.Mathematics;

namespace Engine.Physics;

/// <summary>The physics world of the running engine (<see cref="Runtime.Physics"/>) as static calls.</summary>
public static class Physics
{
    /// <summary>A layer mask that selects every layer.</summary>
    public const int AllLayers = PhysicsWorld.AllLayers;

    private static PhysicsWorld World => Runtime.Current.Physics;

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>Automatic (every physics step) or manual (only through <see cref="Simulate"/>).</summary>
    public static SimulationMode SimulationMode
    {
        get => World.SimulationMode;
        set => World.SimulationMode = value;
    }

    public static void Simulate(float step) => World.Simulate(step);

    public static void SyncTransforms() => World.SyncTransforms();

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => World.GetIgnoreLayerCollision(a, b);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false) =>
        World.Raycast(ray, out hit, maxDistance, layerMask, includeTriggers);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the colliders touching the ball; returns their number.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = false) =>
        World.OverlapSphere(center, radius, results, layerMask, includeTriggers);

    /// <summary>The point of <paramref name="collider"/> nearest to <paramref name="point"/>; the point itself when inside.</summary>
    public static Vector3 ClosestPoint(Vector3 point, Collider collider) => collider.ClosestPoint(point);
}
