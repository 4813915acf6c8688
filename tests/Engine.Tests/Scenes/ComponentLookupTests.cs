/*
 * Checks component lookups up and down a three-level hierarchy whose middle object is inactive.
 * Lookups in both directions begin at the object they are called on, and they pass over inactive
 * objects unless includeInactive is set. Finding a child by path ignores the active state and
 * returns null when a part of the path is missing.
 */
using Engine.Loop;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public sealed class ComponentLookupTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class Marker : Behaviour;

    [Fact]
    public void Parent_and_children_lookups_respect_inactive_objects_when_asked()
    {
        var root = new SceneObject("Root");
        var rootMarker = root.AddComponent<Marker>();
        var middle = new SceneObject("Middle", root.Transform);
        var leaf = new SceneObject("Leaf", middle.Transform);
        var leafMarker = leaf.AddComponent<Marker>();
        // This makes the leaf inactive in the hierarchy as well, though its own flag is never
        // touched.
        middle.SetActive(false);

        Assert.Same(leafMarker, leaf.GetComponentInParent<Marker>(includeInactive: true));
        Assert.Same(rootMarker, middle.GetComponentInParent<Marker>(includeInactive: true));
        // the inactive leaf itself is skipped unless asked
        Assert.Same(rootMarker, leaf.GetComponentInParent<Marker>());
        Assert.Equal([rootMarker], root.GetComponentsInChildren<Marker>());
        Assert.Equal([rootMarker, leafMarker], root.GetComponentsInChildren<Marker>(includeInactive: true));
        Assert.Same(leafMarker, middle.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.True(leaf.TryGetComponent<Transform>(out var transform));
        Assert.Same(leaf.Transform, transform);
        Assert.Same(leaf.Transform, root.Transform.Find("Middle/Leaf"));
        Assert.Null(root.Transform.Find("Middle/Nope"));
    }
}
