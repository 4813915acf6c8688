/*
 * Checks the runtime's rendering registry, camera visibility, main light choice and world bounds.
 * Renderers enter and leave the lists as soon as they are enabled or disabled, whereas visibility
 * is worked out during a host step, so tests that move an object step before reading it.
 * MakeCamera and MakeShape build the scenes, and the probe placed beside each shape records its
 * visibility callbacks in order. Cameras with no rotation look along +Z.
 */
using System.Numerics;
using Engine.Cameras;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;

namespace Engine.Tests.Rendering;

public sealed class RenderingSystemTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Sits on the same object as the renderer, because the visibility callbacks go to the
    /// behaviours there.
    /// </summary>
    private sealed class VisibilityProbe : Behaviour
    {
        public readonly List<string> Calls = [];
        protected override void OnBecameVisible() => Calls.Add("visible");
        protected override void OnBecameInvisible() => Calls.Add("invisible");
    }

    /// <summary>
    /// The camera component is added after the pose is set, so it starts out in its final place.
    /// </summary>
    private static Camera MakeCamera(string name, Vector3 position, Quaternion rotation)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetPositionAndRotation(position, rotation);
        return obj.AddComponent<Camera>();
    }

    private static (MeshRenderer Renderer, VisibilityProbe Probe) MakeShape(Vector3 position)
    {
        var obj = new SceneObject("Shape");
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Shape = PrimitiveShape.Cube;
        return (renderer, obj.AddComponent<VisibilityProbe>());
    }

    [Fact]
    public void Enabled_renderers_are_listed_until_disabled_or_destroyed()
    {
        var rendering = host.Runtime.Rendering;
        var (a, _) = MakeShape(Vector3.Zero);
        var (b, _) = MakeShape(Vector3.One);
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        var effect = new SceneObject("Sparks").AddComponent<ParticleEffect>();
        // The order matters here: renderers are listed in the order they were enabled.
        Assert.Equal([a, b], rendering.MeshRenderers);
        Assert.Equal([line], rendering.LineRenderers);
        Assert.Equal([effect], rendering.ParticleEffects);

        a.Enabled = false;
        Assert.Equal([b], rendering.MeshRenderers);
        a.Enabled = true;
        // Deactivating the object takes its renderer off the list just as disabling the component
        // does, without a step.
        b.SceneObject.SetActive(false);
        Assert.Equal([a], rendering.MeshRenderers);
        // Destroy is deferred, so the renderer leaves the list only once a frame has run.
        EngineObject.Destroy(a.SceneObject);
        host.Step();
        Assert.Empty(rendering.MeshRenderers);
        b.SceneObject.SetActive(true);
        Assert.Equal([b], rendering.MeshRenderers);
    }

    [Fact]
    public void Behaviours_hear_when_their_renderer_enters_and_leaves_the_view()
    {
        MakeCamera("Camera", Vector3.Zero, Quaternion.Identity);
        var (renderer, probe) = MakeShape(new Vector3(0, 0, 10));
        host.Step();
        Assert.Equal(["visible"], probe.Calls);
        Assert.True(renderer.IsVisible);
        // Further frames with the same result must not repeat the callback; it reports changes
        // only.
        host.Step(3);
        Assert.Equal(["visible"], probe.Calls);

        renderer.Transform.Position = new Vector3(0, 0, -10); // behind the camera
        host.Step();
        Assert.Equal(["visible", "invisible"], probe.Calls);

        renderer.Transform.Position = new Vector3(0, 0, 10);
        host.Step();
        renderer.Enabled = false; // a disabled renderer is seen by nobody
        // No step lies between disabling and this check, so the last "invisible" comes from the
        // disabling itself.
        Assert.Equal(["visible", "invisible", "visible", "invisible"], probe.Calls);
    }

    [Theory]
    [InlineData(0f, 0f, 10f, true)]
    [InlineData(0f, 0f, -10f, false)]
    [InlineData(30f, 0f, 10f, false)]   // far to the right of a 60° view
    [InlineData(9f, 0f, 10f, true)]     // near the right edge, the box reaches into the view
    [InlineData(0f, 0f, 2000f, false)]  // beyond the far plane
    [InlineData(0f, 0f, 0.1f, true)]    // a unit cube straddling the near plane
    public void A_box_is_visible_when_it_reaches_into_the_view(float x, float y, float z, bool visible)
    {
        // The screen size sets the aspect ratio and with it the width of the view. At distance 10
        // the half height is 10 × tan 30° ≈ 5.8 and the half width 5.8 × 16/9 ≈ 10.3, so a cube at
        // x = 9 is inside and one at x = 30 is not.
        global::Engine.Device.Screen.Width = 1280;
        global::Engine.Device.Screen.Height = 720;
        MakeCamera("Camera", Vector3.Zero, Quaternion.Identity);
        var (renderer, _) = MakeShape(new Vector3(x, y, z));
        host.Step();
        Assert.Equal(visible, renderer.IsVisible);
    }

    [Fact]
    public void Visibility_is_kept_per_camera()
    {
        var front = MakeCamera("Front", Vector3.Zero, Quaternion.Identity);
        // Half a turn about Y makes this camera look along -Z, so the two views share no part of
        // the scene.
        var back = MakeCamera("Back", Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        var (ahead, _) = MakeShape(new Vector3(0, 0, 10));
        var (behind, _) = MakeShape(new Vector3(0, 0, -10));
        host.Step();
        Assert.True(ahead.IsVisibleTo(front));
        Assert.False(ahead.IsVisibleTo(back));
        Assert.True(behind.IsVisibleTo(back));
        Assert.False(behind.IsVisibleTo(front));
    }

    [Fact]
    public void The_first_enabled_light_lights_the_scene()
    {
        var rendering = host.Runtime.Rendering;
        // With no light in the scene the main light is null, so callers have to handle that.
        Assert.Null(rendering.MainLight);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        var fill = new SceneObject("Fill").AddComponent<Light>();
        Assert.Same(sun, rendering.MainLight);
        // The choice follows the enabled state at once: the next enabled light takes over without
        // a step.
        sun.Enabled = false;
        Assert.Same(fill, rendering.MainLight);
    }

    [Fact]
    public void A_renderers_world_box_follows_its_transform_its_parents_and_its_mesh()
    {
        var parent = new SceneObject("Parent").Transform;
        var (renderer, _) = MakeShape(Vector3.Zero);
        // Keeping the local pose rather than the world pose means later changes to the parent
        // carry straight through to the child.
        renderer.Transform.SetParent(parent, worldPositionStays: false);
        // Bounds takes a centre and half sizes, so a unit cube has 0.5 on each axis.
        Assert.Equal(new Bounds(Vector3.Zero, new Vector3(0.5f)), renderer.WorldBounds);

        renderer.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        Assert.Equal(new Vector3(1f, 0f, 0f), renderer.WorldBounds.Center);
        parent.Position = new Vector3(0f, 2f, 0f);
        parent.LocalScale = new Vector3(2f);
        // Only the parent changed since the last read, so a cached box must notice that too. The
        // local offset 1 doubles to 2, the parent adds 2 in Y, and the half size 0.5 becomes 1.
        Assert.Equal(new Bounds(new Vector3(2f, 2f, 0f), new Vector3(1f)), renderer.WorldBounds);

        // another mesh, then the same mesh with new geometry
        var mesh = new Mesh("Slab", [new(0f, 0f, 0f), new(4f, 0f, 0f), new(0f, 0f, 2f)], [], [], [0, 1, 2]);
        renderer.Mesh = mesh;
        // The slab's own box has centre (2, 0, 1) and half sizes (2, 0, 1). Doubled and moved by
        // the renderer's world position (2, 2, 0), the centre becomes (6, 2, 2) and the half sizes
        // (4, 0, 2).
        Assert.Equal(new Bounds(new Vector3(6f, 2f, 2f), new Vector3(4f, 0f, 2f)), renderer.WorldBounds);
        // The mesh reference stays the same and only its contents change, so comparing references
        // would not be enough to refresh the box.
        mesh.SetData([new(0f, 0f, 0f), new(1f, 0f, 0f), new(0f, 1f, 0f)], [], [], [0, 1, 2]);
        Assert.Equal(new Bounds(new Vector3(3f, 3f, 0f), new Vector3(1f, 1f, 0f)), renderer.WorldBounds);
    }
}
