/*
 * Queries the mesh directly, without agents: nearest points, ray casts, path calculation and the
 * baking behind them. The constructor adds the floor and the box to a fresh host, and the mesh
 * under test is that host's Navigation. Tests add further floors, boxes or links and query right
 * away, because a query first bakes changes that are still outstanding. Expected numbers come from
 * the obstacle's size plus the agent radius. A ray cast returns true when it is blocked, so a
 * clear way is asserted as false.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>
/// A 20 m floor around the origin with a 2 by 6 m box in its middle (widened by the 0.5 m agent radius to
/// x in [-1.5, 1.5], z in [-3.5, 3.5]).
/// </summary>
public sealed class NavMeshTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly NavMesh mesh;

    public NavMeshTests()
    {
        mesh = host.Runtime.Navigation;
        NavTestScene.Floor(Vector3.Zero, 20f, 20f);
        NavTestScene.Box(Vector3.Zero, new Vector3(2f, 1f, 6f));
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The point moves to the closest border and keeps its other coordinate: (-0.9, -3.2) is 0.3 m
    /// from the z border and 0.6 m from the x border, so it ends at z = -3.5.
    /// </summary>
    [Theory]
    // inside the box: the nearest point is on the widened border
    [InlineData(0.2f, 1f, 1.5f, 1f)]
    [InlineData(-0.9f, -3.2f, -0.9f, -3.5f)]
    [InlineData(-1.2f, 0f, -1.5f, 0f)]
    // beyond the floor's edge
    [InlineData(15f, 2f, 10f, 2f)]
    // on the mesh: the point itself
    [InlineData(4f, 4f, 4f, 4f)]
    public void Nearest_point_of_the_mesh(float x, float z, float expectedX, float expectedZ)
    {
        Assert.True(mesh.SamplePosition(new Vector3(x, 0f, z), out var hit));
        Assert.Equal(expectedX, hit.Position.X, 0.01f);
        Assert.Equal(expectedZ, hit.Position.Z, 0.01f);
        Assert.True(mesh.IsOnMesh(hit.Position));
        Assert.Equal(Vector3.Distance(new Vector3(x, 0f, z), hit.Position), hit.Distance, 0.001f);
    }

    [Fact]
    public void Sampling_within_a_distance_fails_when_the_mesh_is_farther()
    {
        // The nearest free point is 1.5 m from the origin, so a limit of 1 m fails and 1.6 m
        // succeeds.
        Assert.False(mesh.SamplePosition(Vector3.Zero, out _, 1f));
        Assert.True(mesh.SamplePosition(Vector3.Zero, out var hit, 1.6f));
        // Both sides of the box are equally near, so either sign of x is accepted.
        Assert.Equal(1.5f, MathF.Abs(hit.Position.X), 0.01f);
    }

    [Fact]
    public void Sampling_and_paths_without_a_mesh_fail()
    {
        using var empty = new TestHost();
        var path = new NavMeshPath();
        Assert.False(empty.Runtime.Navigation.SamplePosition(Vector3.Zero, out _));
        Assert.False(empty.Runtime.Navigation.CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.Equal(NavMeshPathStatus.Invalid, path.Status);
        // With no mesh a ray is blocked where it starts, and the hit still carries that position.
        Assert.True(empty.Runtime.Navigation.Raycast(Vector3.Zero, Vector3.One, out var hit));
        Assert.Equal(Vector3.Zero, hit.Position);
    }

    [Theory]
    // toward the box: stops at its widened face
    [InlineData(-5f, 0f, 5f, 0f, true, -1.5f, 0f, -1f, 0f)]
    [InlineData(0f, 8f, 0f, -8f, true, 0f, 3.5f, 0f, 1f)]
    // beside the box: nothing in the way
    [InlineData(-5f, 5f, 5f, 5f, false, 5f, 5f, 0f, 0f)]
    // off the floor's edge
    [InlineData(0f, 5f, 30f, 5f, true, 10f, 5f, -1f, 0f)]
    public void Ray_cast_stops_at_the_first_blocked_point(float x0, float z0, float x1, float z1, bool blocked, float hitX, float hitZ, float normalX, float normalZ)
    {
        var from = new Vector3(x0, 0f, z0);
        Assert.Equal(blocked, mesh.Raycast(from, new Vector3(x1, 0f, z1), out var hit));
        // For a clear ray the hit is filled in too: Hit is false and Position is the ray's end, so
        // position and distance are checked in both cases.
        Assert.Equal(blocked, hit.Hit);
        Assert.Equal(hitX, hit.Position.X, 0.01f);
        Assert.Equal(hitZ, hit.Position.Z, 0.01f);
        Assert.Equal(Vector3.Distance(from, hit.Position), hit.Distance, 0.01f);
        // The normal points back toward the side the ray came from, as with -x for a ray running
        // along +x.
        if (blocked) Assert.Equal(new Vector3(normalX, 0f, normalZ), hit.Normal);
    }

    [Fact]
    public void Ray_cast_from_inside_an_obstacle_is_blocked_at_once()
    {
        Assert.True(mesh.Raycast(Vector3.Zero, new Vector3(5f, 0f, 0f), out var hit));
        Assert.Equal(Vector3.Zero, hit.Position);
        Assert.Equal(0f, hit.Distance);
    }

    [Fact]
    public void Path_goes_around_the_obstacle_with_clear_segments()
    {
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(new Vector3(-5f, 0f, 0f), new Vector3(5f, 0f, 0f), path));
        Assert.Equal(NavMeshPathStatus.Complete, path.Status);
        Assert.Equal(new Vector3(-5f, 0f, 0f), path.Corners[0]);
        Assert.Equal(new Vector3(5f, 0f, 0f), path.Corners[^1]);
        // The straight line is blocked, so at least one corner lies between start and end.
        Assert.InRange(path.CornerCount, 3, 6);
        for (var i = 1; i < path.CornerCount; i++)
            Assert.False(mesh.Raycast(path.Corners[i - 1], path.Corners[i], out _), $"segment {i} is blocked");
        // around a 7 m tall footprint: 2 × √(3.5² + 3.5²) + 3, give or take the grid
        Assert.InRange(path.Length, 12.5f, 13.6f);
    }

    [Fact]
    public void Unreachable_end_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        NavTestScene.Floor(new Vector3(16f, 0f, 0f), 8f, 8f);
        var path = new NavMeshPath();
        // The second floor starts at x = 12 with no link to it, and a partial path still counts as
        // success. It ends at (10, 1), the point on the first floor's edge closest to the target.
        Assert.True(mesh.CalculatePath(new Vector3(5f, 0f, 0f), new Vector3(15f, 0f, 1f), path));
        Assert.Equal(NavMeshPathStatus.Partial, path.Status);
        Assert.Equal(10f, path.Corners[^1].X, 0.01f);
        Assert.Equal(1f, path.Corners[^1].Z, 0.01f);
    }

    [Theory]
    [InlineData(true, true, NavMeshPathStatus.Complete)]
    [InlineData(true, false, NavMeshPathStatus.Complete)]
    [InlineData(false, true, NavMeshPathStatus.Partial)]
    [InlineData(false, false, NavMeshPathStatus.Complete)]
    public void Path_crosses_an_off_mesh_link(bool bidirectional, bool backward, NavMeshPathStatus expected)
    {
        // a second floor beyond a 2 m gap, joined by a link from x = 9 to x = 13
        NavTestScene.Floor(new Vector3(16f, 0f, 0f), 8f, 8f);
        NavTestScene.Link(new Vector3(9f, 0f, 0f), new Vector3(13f, 0f, 0f), bidirectional);
        var near = new Vector3(5f, 0f, 2f);
        var far = new Vector3(16f, 0f, -2f);
        var path = new NavMeshPath();
        Assert.True(mesh.CalculatePath(backward ? far : near, backward ? near : far, path));
        Assert.Equal(expected, path.Status);
        // A one-way link taken backward gives a partial path that does not cross, so there is no
        // jump to look for.
        if (expected != NavMeshPathStatus.Complete) return;
        var jump = -1;
        // Segment i runs from corner i to corner i + 1, so the last corner starts none.
        for (var i = 0; i + 1 < path.CornerCount; i++) if (path.IsLinkSegment(i)) jump = i;
        Assert.True(jump >= 0, "the path does not use the link");
        // Taken backward, the link is entered at its end point and left at its start point.
        var (from, to) = backward ? (13f, 9f) : (9f, 13f);
        Assert.Equal(from, path.Corners[jump].X, 0.15f);
        Assert.Equal(to, path.Corners[jump + 1].X, 0.15f);
        Assert.Equal(backward ? near : far, path.Corners[^1]);
    }

    [Fact]
    public void Obstacle_changes_are_baked_before_the_next_query()
    {
        Assert.False(mesh.Raycast(new Vector3(-5f, 0f, 6f), new Vector3(5f, 0f, 6f), out _));
        // Read after a query, so the changes made by the constructor are already baked and not
        // counted below.
        var bakes = mesh.BakeCount;
        var box = NavTestScene.Box(new Vector3(0f, 0f, 6f), Vector3.One);
        Assert.True(mesh.Raycast(new Vector3(-5f, 0f, 6f), new Vector3(5f, 0f, 6f), out var hit));
        // The 1 m box reaches x = -0.5, and the radius widens that to -1.
        Assert.Equal(-1f, hit.Position.X, 0.01f);
        Assert.Equal(bakes + 1, mesh.BakeCount);
        host.Step(3);
        // Frames without a change must not bake.
        Assert.Equal(bakes + 1, mesh.BakeCount);

        // touching the transform without moving it keeps the bake; moving it bakes again at the next frame
        box.Transform.Position = box.Transform.Position;
        host.Step();
        Assert.Equal(bakes + 1, mesh.BakeCount);
        box.Transform.Position = new Vector3(2f, 0f, 6f);
        host.Step();
        Assert.Equal(bakes + 2, mesh.BakeCount);
        Assert.True(mesh.Raycast(new Vector3(-5f, 0f, 6f), new Vector3(5f, 0f, 6f), out hit));
        // The centre moved by 2 m, and the near face with it: 2 - 0.5 - 0.5 = 1.
        Assert.Equal(1f, hit.Position.X, 0.01f);
        box.SceneObject.SetActive(false);
        // Deactivating the object frees the way at the next query, with no step in between.
        Assert.False(mesh.Raycast(new Vector3(-5f, 0f, 6f), new Vector3(5f, 0f, 6f), out _));
    }

    [Fact]
    public void Obstacle_can_take_the_box_of_its_collider()
    {
        // With its own size of 1 m this box would stop the ray at x = -1, so a hit at -1.5 shows
        // that the collider's box is used.
        var obstacle = NavTestScene.Box(new Vector3(0f, 0f, 7f), Vector3.One);
        var collider = obstacle.SceneObject.AddComponent<Engine.Physics.BoxCollider>();
        collider.Size = new Vector3(4f, 1f, 1f);
        collider.Center = new Vector3(1f, 0f, 0f);
        obstacle.FitToBoxCollider = true;
        // the collider spans x from -1 to 3, widened to -1.5 and 3.5
        Assert.True(mesh.Raycast(new Vector3(-5f, 0f, 7f), new Vector3(5f, 0f, 7f), out var hit));
        Assert.Equal(-1.5f, hit.Position.X, 0.01f);
        Assert.True(mesh.Raycast(new Vector3(5f, 0f, 7f), new Vector3(-5f, 0f, 7f), out hit));
        Assert.Equal(3.5f, hit.Position.X, 0.01f);
    }

    [Fact]
    public void Turned_obstacle_is_cut_out_along_its_own_axes()
    {
        // a 1 by 8 m wall turned 90°: it lies along x at z = 7
        NavTestScene.Box(new Vector3(0f, 0f, 7f), new Vector3(1f, 1f, 8f), 90f);
        // Widened, the turned wall covers x from -4.5 to 4.5 and z from 6 to 8. The ray at x = 3
        // therefore stops at z = 8, where an unturned wall would let it pass.
        Assert.True(mesh.Raycast(new Vector3(3f, 0f, 9.5f), new Vector3(3f, 0f, 4.5f), out var hit));
        Assert.Equal(8f, hit.Position.Z, 0.01f);
        // At x = 5 the ray runs past the wall's end at 4.5.
        Assert.False(mesh.Raycast(new Vector3(5f, 0f, 9.5f), new Vector3(5f, 0f, 4.5f), out _));
    }
}
