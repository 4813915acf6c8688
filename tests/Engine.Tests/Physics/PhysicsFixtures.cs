/*
 * Builds the scene objects that the physics tests share, and records trigger callbacks as text.
 * Each builder creates an object, places it and then adds a collider; the dynamic ones also add a
 * Rigidbody, which is what makes the object fall. No host is passed in, so the caller must have a
 * TestHost alive before calling a builder. Tests hand one list to several TriggerRecorders, so the
 * list also shows the order of calls between objects.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

/// <summary>Small builders for physics scenes: a ground slab, boxes, balls and a recorder of trigger calls.</summary>
internal static class PhysicsFixtures
{
    /// <summary>A static slab whose top face is at y = 0.</summary>
    public static BoxCollider Ground(float size = 40f)
    {
        var obj = new SceneObject("Ground");
        obj.Transform.Position = new Vector3(0f, -0.5f, 0f);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public static BoxCollider StaticBox(string name, Vector3 position, Vector3 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static Rigidbody DynamicBox(string name, Vector3 position, float size = 1f, float mass = 1f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        // The size is the full edge length, so a box of size 1 resting on the ground has its
        // centre at y = 0.5.
        obj.AddComponent<BoxCollider>().Size = new Vector3(size);
        var body = obj.AddComponent<Rigidbody>();
        body.Mass = mass;
        return body;
    }

    public static Rigidbody DynamicBall(string name, Vector3 position, float radius = 0.5f)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = radius;
        return obj.AddComponent<Rigidbody>();
    }

    public static SphereCollider TriggerSphere(string name, Vector3 position, float radius)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        var sphere = obj.AddComponent<SphereCollider>();
        sphere.Radius = radius;
        // With this set, the sphere reports contacts instead of blocking bodies, and raycasts skip
        // it unless triggers are asked for.
        sphere.IsTrigger = true;
        return sphere;
    }
}

/// <summary>Writes every trigger call its object receives to a shared log as "Object+Other" / "Object-Other".</summary>
internal sealed class TriggerRecorder : Behaviour
{
    /// <summary>
    /// Starts as a private list; assigning another one redirects later entries, so assign it before
    /// the steps under test.
    /// </summary>
    public List<string> Log { get; set; } = [];

    protected override void OnTriggerEnter(Collider other) => Log.Add($"{Name}+{other.Name}");

    protected override void OnTriggerExit(Collider other) => Log.Add($"{Name}-{other.Name}");
}
