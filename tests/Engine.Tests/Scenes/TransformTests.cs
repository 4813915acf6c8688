/*
 * Checks world and local placement, Euler conversion, look-at and hierarchy rules of scene
 * transforms. xUnit builds a new instance of the class for each test, so the host is started
 * before a test body runs and is disposed after it. Vectors are compared through Near, because
 * rotations leave small float errors.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public sealed class TransformTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Passes within a distance of 0.0001. A NaN component fails too, since a comparison with NaN
    /// is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_follows_a_rotated_and_scaled_parent()
    {
        var parent = new SceneObject("P").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Rotation.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C", parent).Transform;
        // The world position is scale, then rotation, then translation: (0, 0, 1) becomes (0, 0,
        // 2), yaw turns it to (2, 0, 0), and the parent's position makes it (12, 0, 0).
        child.LocalPosition = new Vector3(0, 0, 1);

        // yaw +90 turns forward (+Z) to the right (+X)
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.Position));

        parent.Position = Vector3.Zero;
        Near(new Vector3(2, 0, 0), child.Position);

        // Detaching keeps the world placement by default, so the parent's scale of 2 has to move
        // into the child's own local scale.
        child.SetParent(null);
        Near(new Vector3(2, 0, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LocalScale);
        child.SetParent(parent, worldPositionStays: false);
        // local (2, 0, 0) scaled by 2 and turned by the parent's yaw: +X becomes -Z
        Near(new Vector3(0, 0, -4), child.Position);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(10, 270, 350)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        // The rotations are compared, not the angles, because different angle triples can describe
        // the same rotation.
        var back = Rotation.Euler(Rotation.ToEuler(q));
        Assert.True(Rotation.Angle(q, back) < 0.05f);
    }

    [Fact]
    public void Look_at_turns_forward_toward_the_target()
    {
        var t = new SceneObject("Eye").Transform;
        t.Position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(1, 1, 5));
        Near(Vector3.UnitZ, t.Forward);
        t.LookAt(new Vector3(-3, 1, 1));
        Near(-Vector3.UnitX, t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new SceneObject("A").Transform;
        var b = new SceneObject("B", a).Transform;
        // B is already a child of A, so accepting this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Sibling_index_reorders_children()
    {
        var p = new SceneObject("P").Transform;
        var a = new SceneObject("A", p).Transform;
        var b = new SceneObject("B", p).Transform;
        b.SetAsFirstSibling();
        Assert.Same(b, p.GetChild(0));
        Assert.Equal(1, a.SiblingIndex);
    }
}
