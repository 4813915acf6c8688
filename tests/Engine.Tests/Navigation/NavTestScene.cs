/*
 * Creates a scene object per call, places it, adds one navigation component and returns that
 * component, so a test can go on to change, disable or query it. The calls take no host, so a test
 * host has to be created first.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Scenes;

namespace Engine.Tests.Navigation;

/// <summary>Small navigation fixtures: floors, boxes and links made of scene objects.</summary>
internal static class NavTestScene
{
    public static NavMeshSurface Floor(Vector3 center, float sizeX, float sizeZ)
    {
        var obj = new SceneObject("Floor");
        obj.Transform.Position = center;
        var surface = obj.AddComponent<NavMeshSurface>();
        surface.Size = new Vector2(sizeX, sizeZ);
        return surface;
    }

    /// <summary>
    /// The yaw is in degrees about the vertical axis, and the size is measured along the box's own
    /// axes before turning.
    /// </summary>
    public static NavMeshObstacle Box(Vector3 center, Vector3 size, float yaw = 0f)
    {
        var obj = new SceneObject("Box");
        obj.Transform.Position = center;
        obj.Transform.Rotation = Mathematics.Rotation.Euler(0f, yaw, 0f);
        var obstacle = obj.AddComponent<NavMeshObstacle>();
        obstacle.Size = size;
        return obstacle;
    }

    public static NavMeshLink Link(Vector3 start, Vector3 end, bool bidirectional = true)
    {
        var obj = new SceneObject("Hole");
        var link = obj.AddComponent<NavMeshLink>();
        link.StartPoint = start;
        link.EndPoint = end;
        link.Bidirectional = bidirectional;
        return link;
    }

    public static NavMeshAgent Agent(string name, Vector3 position, float radius = 0.5f)
    {
        var obj = new SceneObject(name);
        // The position is set before the component is added, so the agent starts out at its place.
        obj.Transform.Position = position;
        var agent = obj.AddComponent<NavMeshAgent>();
        agent.Radius = radius;
        return agent;
    }
}
