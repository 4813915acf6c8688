/*
 * Places points in the world around a fixed camera and checks where their marks land on a
 * full-screen layer. Mark makes a mark under the shared container with a separate pivot object at
 * the point; a stepped frame then projects it, and Anchor and Angle read the result back. Points
 * in view are marked where they are seen, the others on a rounded edge with an arrow pointing
 * outward. The last test follows a single element with WorldPivot instead of the container.
 */
using System.Numerics;
using Core.UI;
using Engine.Cameras;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;

namespace Core.Tests.UI;

/// <summary>
/// A camera at the origin looking north (+z) over a full-screen layer of marks; a point 10 ahead on the view axis is
/// seen in the middle of the screen.
/// </summary>
public sealed class WorldMarksTests : IDisposable
{
    private readonly TestHost host = new(1f / 60f);
    private readonly Camera camera;
    private readonly WorldMarksContainer container;

    public WorldMarksTests()
    {
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        var layer = new SceneObject("Marks", null, new RectTransform());
        ((RectTransform)layer.Transform).SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        container = layer.AddComponent<WorldMarksContainer>();
        container.Camera = camera;
        // The points at a sideways distance of 100 lie past the end of this 40 to 80 range, and
        // those at 10 and 30 on either side of the view lie before it.
        container.cameraFakeBlendDistanceBegin = 40f;
        container.cameraFakeBlendDistanceEnd = 80f;
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private WorldMark Mark(Vector3 point, out RectTransform arrow)
    {
        var obj = new SceneObject("Mark", container.Transform, new RectTransform());
        var mark = obj.AddComponent<WorldMark>();
        arrow = (RectTransform)new SceneObject("Arrow", obj.Transform, new RectTransform()).Transform;
        mark.rotatables = [arrow];
        // The pivot is an object of its own in the world, not a child of the mark, because the
        // mark itself moves on the layer.
        var pivot = new SceneObject("Pivot").Transform;
        pivot.Position = point;
        mark.WorldPivot = pivot;
        // The offset lifts the marked point by 1, so tests pass a y that is 1 lower than the place
        // they mean: −1 for the height of the camera.
        mark.localOffset = new Vector3(0f, 1f, 0f);
        return mark;
    }

    /// <summary>The angle between two directions in degrees, 0 to 180.</summary>
    private static float Between(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);

    /// <summary>
    /// The mark's place is held in its anchors as a fraction of the layer, so (0.5, 0.5) is the
    /// middle whatever the screen's size.
    /// </summary>
    private static Vector2 Anchor(WorldMark mark) => ((RectTransform)mark.Transform).AnchorMin;

    /// <summary>
    /// Turns the x axis by the part's rotation and measures it, giving −180 to 180 degrees with 0
    /// pointing right and −90 down.
    /// </summary>
    private static float Angle(RectTransform part)
    {
        var right = Vector3.Transform(Vector3.UnitX, part.LocalRotation);
        return MathF.Atan2(right.Y, right.X) * 180f / MathF.PI;
    }

    [Fact]
    public void A_point_on_screen_is_marked_where_it_is_seen_with_its_arrow_pointing_down()
    {
        var mark = Mark(new Vector3(0f, -1f, 10f), out var arrow);
        host.Step();
        // the offset lifts the point onto the view axis: the middle of the screen
        Assert.True(mark.IsInside.Value);
        Assert.Equal(0.5f, Anchor(mark).X, 3);
        Assert.Equal(0.5f, Anchor(mark).Y, 3);
        Assert.Equal(-90f, Angle(arrow), 2);
        Assert.Equal(new Vector3(0f, 0f, 10f), mark.WorldPosition);
    }

    /// <summary>
    /// Directions use the lifted point: (−100, 99) becomes (−100, 100), which is 135°. The points
    /// behind the camera matter because a plain perspective division would flip them to the
    /// opposite side.
    /// </summary>
    public static TheoryData<string, Vector3, float> Outside => new()
    {
        // what, point (before the mark's offset of 1 up), the expected direction of the mark from the middle in degrees
        { "far to the right, ahead", new Vector3(30f, -1f, 10f), 0f },
        { "far to the left, ahead", new Vector3(-30f, -1f, 10f), 180f },
        { "beyond the blend distance to the right: its sideways offset alone places it", new Vector3(100f, -1f, 10f), 0f },
        { "behind the camera, to the right: on the right edge, not mirrored", new Vector3(100f, -1f, -10f), 0f },
        { "behind the camera, up and left", new Vector3(-100f, 99f, -10f), 135f },
    };

    [Theory]
    [MemberData(nameof(Outside))]
    public void A_point_off_screen_is_marked_on_the_rounded_edge_in_its_direction_and_its_arrow_points_out(string what, Vector3 point, float direction)
    {
        var mark = Mark(point, out var arrow);
        host.Step();
        Assert.False(mark.IsInside.Value, what);
        // Maps the anchor from 0..1 to −1..1 around the middle, so 0.5 becomes 0 and the right
        // edge 1. The even power in the edge check makes the sign of either side irrelevant.
        var l = Anchor(mark).X * 2f - 1f;
        var m = Anchor(mark).Y * 2f - 1f;
        // on the superellipse |l|^10 + |m|^10 = 1
        Assert.Equal(1f, MathF.Pow(l, 10f) + MathF.Pow(m, 10f), 3);
        var angle = MathF.Atan2(m, l) * 180f / MathF.PI;
        // The 20° of room is needed because both axes are scaled to −1..1, which bends slanted
        // directions on a screen that is not square. The arrow is held to 0.1° since it is
        // compared with the mark's own place, not with the world direction.
        Assert.True(Between(angle, direction) < 20f, $"{what}: at {angle}°");
        Assert.True(Between(angle, Angle(arrow)) < 0.1f, $"{what}: the arrow at {Angle(arrow)}°");
    }

    [Fact]
    public void The_fade_group_hides_a_mark_near_the_middle_and_shows_it_toward_the_edge()
    {
        var mark = Mark(new Vector3(0f, -1f, 10f), out _);
        mark.fadeGroup = mark.SceneObject.AddComponent<AlphaGroup>();
        host.Step();
        Assert.Equal(0f, mark.fadeGroup.Alpha, 3);
        // SetAnchor updates the alpha at once, without a frame. The anchor 0.9 is 0.8 of the way
        // to the edge, and the fourth power gives 0.41, so marks stay faint until they are well
        // out; at the corner the value is capped at 1.
        mark.SetAnchor(new Vector2(0.9f, 0.5f));
        Assert.Equal(MathF.Min(1f, 0.8f * 0.8f * 0.8f * 0.8f), mark.fadeGroup.Alpha, 3);
        mark.SetAnchor(new Vector2(1f, 1f));
        Assert.Equal(1f, mark.fadeGroup.Alpha);
    }

    [Fact]
    public void A_pivot_keeps_its_element_over_the_point_and_switches_itself_off_without_one()
    {
        var element = new SceneObject("Element", container.Transform, new RectTransform());
        var pivot = element.AddComponent<WorldPivot>();
        pivot.Camera = camera;
        host.Step();
        // With no point to follow, one frame is enough for the component to disable itself;
        // assigning Pivot enables it again at once, before the next step.
        Assert.False(pivot.Enabled);

        var point = new SceneObject("Point").Transform;
        point.Position = new Vector3(0f, 0f, 10f);
        pivot.Pivot = point;
        Assert.True(pivot.Enabled);
        host.Step();
        Assert.Equal(new Vector2(0.5f), ((RectTransform)element.Transform).AnchorMin);

        // it follows the point as it moves in the frame
        point.Position = new Vector3(2f, 0f, 10f);
        host.Step();
        Assert.True(((RectTransform)element.Transform).AnchorMin.X > 0.55f);

        // The destroyed point is noticed in the next frame, where the component lets go of the
        // reference and disables itself as it did at the start.
        Engine.EngineObject.DestroyImmediate(point.SceneObject);
        host.Step();
        Assert.False(pivot.Enabled);
        Assert.Null(pivot.Pivot);
    }
}
