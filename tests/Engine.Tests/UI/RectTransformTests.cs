/*
 * Checks where a RectTransform ends up in canvas and world space, and how a CanvasScaler turns the
 * screen size into a canvas scale. Most tests hang a child under one shared parent rectangle,
 * change a single input such as anchors, offsets, scale or parent, and compare the result with
 * coordinates worked out by hand. The parent's pivot is its lower-left corner, so resizing it
 * leaves (100, 50) fixed and moves just the right and top edges. The scaler test uses a canvas of
 * its own and writes the static Screen size first.
 */
using System.Numerics;
using Engine.Device;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly UITestScene scene = new();
    private readonly RectTransform parent;

    /// <summary>
    /// xUnit creates a new instance for each test case, so a test may resize the parent without
    /// affecting the next one.
    /// </summary>
    public RectTransformTests()
    {
        var canvas = scene.Canvas();
        // a 400×200 parent whose lower-left corner is at (100, 50)
        parent = UITestScene.Rect("Parent", canvas.Transform, Vector2.Zero, Vector2.Zero, new Vector2(100, 50), new Vector2(400, 200), Vector2.Zero);
    }

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// The anchors pick a part of the parent, the size delta is added to that part's size, and the
    /// pivot is the point put at the anchored position. First row: the anchor point is (300, 150),
    /// the size 100×40, and half of that size to the left and below gives a minimum of (250, 130).
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Placements => new()
    {
        // anchors min, max, pivot, anchored position, size delta → rectangle in canvas space
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 40), new Rect(250, 130, 100, 40) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(50, 50), new Rect(110, 70, 50, 50) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(50, 50), new Rect(440, 190, 50, 50) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(100, 50, 400, 200) },
        // stretched with insets of 10 on each side
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new Rect(110, 60, 380, 180) },
        // stretched horizontally along the top edge, 30 high, pivot at its top
        { new(0, 1), new(1, 1), new(0.5f, 1f), Vector2.Zero, new(0, 30), new Rect(100, 220, 400, 30) },
        // anchors over the right half, pivot lower-left, moved up by 5
        { new(0.5f, 0), new(1, 1), Vector2.Zero, new(0, 5), Vector2.Zero, new Rect(300, 55, 200, 200) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 sizeDelta, Rect expected)
    {
        var rect = UITestScene.Rect("Child", parent, anchorMin, anchorMax, position, sizeDelta, pivot);
        AssertRect(expected, rect.CanvasRect);
        Assert.Equal(expected.Size, rect.Rect.Size);
        // The local rectangle has its origin at the pivot, so its minimum is minus pivot times
        // size: (-50, -20) for the first row, and zero for a lower-left pivot.
        Assert.Equal(-pivot * expected.Size, rect.Rect.Min);
    }

    [Fact]
    public void Stretched_child_follows_when_the_parent_is_resized()
    {
        var child = UITestScene.Rect("Child", parent, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20, -20));
        // Anchored to the child's lower-right corner with an upper-right pivot. After the resize
        // that corner is at (690, 60), so the 10×10 square spans 680 to 690 and 50 to 60, which
        // needs the change to pass through two levels.
        var grandChild = UITestScene.Rect("GrandChild", child, new Vector2(1, 0), new Vector2(1, 0), Vector2.Zero, new Vector2(10, 10), Vector2.One);
        parent.SizeDelta = new Vector2(600, 300);
        AssertRect(new Rect(110, 60, 580, 280), child.CanvasRect);
        AssertRect(new Rect(680, 50, 10, 10), grandChild.CanvasRect);
    }

    [Fact]
    public void Offsets_set_the_corners_relative_to_the_anchors()
    {
        var child = UITestScene.Rect("Child", parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        // With fully stretched anchors the offsets are distances from the parent's corners (100,
        // 50) and (500, 250). The minimum becomes (110, 70) and the maximum (470, 210), hence
        // 360×140. Setting the second offset must leave the first corner where it was.
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        AssertRect(new Rect(110, 70, 360, 140), child.CanvasRect);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(-30, -40), child.OffsetMax);
    }

    [Fact]
    public void Setting_the_world_position_moves_the_anchored_position_and_survives_a_parent_resize()
    {
        var child = UITestScene.Rect("Child", parent, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(20, 20));
        // The anchor is the parent's centre (300, 150), so world (200, 100) is stored as (-100,
        // -50). Widening the parent to 600 moves the anchor to (400, 150), and the child follows
        // to (300, 100) because the stored offset is what stays fixed.
        child.Position = new Vector3(200, 100, 0);
        Assert.Equal(new Vector2(-100, -50), child.AnchoredPosition);
        parent.SizeDelta = new Vector2(600, 200);
        Assert.Equal(new Vector3(300, 100, 0), child.Position);
    }

    [Fact]
    public void Scale_and_rotation_about_the_view_axis_turn_the_world_corners()
    {
        var child = UITestScene.Rect("Child", parent, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(40, 20));
        child.LocalScale = new Vector3(2, 2, 1);
        child.LocalAngle = 90f;
        Span<Vector3> corners = stackalloc Vector3[4];
        child.GetWorldCorners(corners);
        // centre at (200, 150); 80×40 turned a quarter counter-clockwise becomes 40 wide and 80 high
        AssertNear(new Vector2(220, 110), corners[0]);
        AssertNear(new Vector2(180, 110), corners[1]);
        AssertNear(new Vector2(180, 190), corners[2]);
        AssertNear(new Vector2(220, 190), corners[3]);
        // Each point tells the turned box from the unturned one, which would span 160 to 240 by
        // 130 to 170: the first lies only in the turned box, the second only in the unturned one.
        Assert.True(child.ContainsWorldPoint(new Vector2(205, 185)));
        Assert.False(child.ContainsWorldPoint(new Vector2(235, 150)));
    }

    [Theory]
    [InlineData(true, 150, 100)]
    [InlineData(false, 650, 350)]
    public void Reparenting_keeps_the_world_position_or_the_anchored_position(bool worldPositionStays, float x, float y)
    {
        // The child starts at world (150, 100). Keeping the world position gives an anchored
        // position of (150 - 600, 100 - 300) = (-450, -200); keeping the anchored position puts
        // the child at (650, 350).
        var other = UITestScene.Rect("Other", parent.Parent!, Vector2.Zero, Vector2.Zero, new Vector2(600, 300), new Vector2(100, 100), Vector2.Zero);
        var child = UITestScene.Rect("Child", parent, Vector2.Zero, Vector2.Zero, new Vector2(50, 50), new Vector2(10, 10));
        child.SetParent(other, worldPositionStays);
        Assert.Equal(x, child.Position.X, 3);
        Assert.Equal(y, child.Position.Y, 3);
        if (!worldPositionStays) Assert.Equal(new Vector2(50, 50), child.AnchoredPosition);
        else Assert.Equal(new Vector2(-450, -200), child.AnchoredPosition);
        // the placement holds when the new parent changes size
        other.SizeDelta = new Vector2(200, 200);
        Assert.Equal(x, child.Position.X, 3);
    }

    [Fact]
    public void A_rectangle_scaled_to_nothing_contains_no_point()
    {
        var child = UITestScene.Rect("Child", parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Assert.True(child.ContainsWorldPoint(new Vector2(300, 150)));
        child.LocalScale = Vector3.Zero;
        // A zero scale has no inverse to bring the point into local space. The answer has to be
        // false even at (300, 150), the pivot onto which the whole rectangle collapses.
        Assert.False(child.ContainsWorldPoint(new Vector2(300, 150)));
        Assert.False(child.ContainsWorldPoint(new Vector2(1000, 700)));
    }

    [Theory]
    [InlineData(1280, 720, 0f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(1280, 1440, 0f, 1f)]
    [InlineData(1280, 1440, 1f, 2f)]
    [InlineData(2560, 720, 0.5f, 1.4142135f)]
    public void Scaler_matches_the_reference_resolution(int width, int height, float match, float expectedScale)
    {
        // The scale blends the width and height ratios geometrically: 2560×720 against 1280×720
        // gives ratios 2 and 1, and a match of 0.5 yields √2, not 1.5. A match of 0 takes the
        // width ratio alone and 1 the height ratio.
        Screen.Width = width;
        Screen.Height = height;
        var canvas = scene.Canvas("Scaled");
        var scaler = canvas.SceneObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        scaler.MatchWidthOrHeight = match;
        scene.Host.Step();
        Assert.Equal(expectedScale, canvas.ScaleFactor, 4);
        // The canvas size in its own units is the pixel size divided by the scale, so 2560 pixels
        // at 1.4142 are about 1810 units.
        Assert.Equal(width / expectedScale, canvas.RectTransform.Rect.Width, 2);
        Assert.Equal(height / expectedScale, canvas.RectTransform.Rect.Height, 2);
        // a corner-anchored child sits at the screen's upper-right corner in pixels
        var corner = UITestScene.Rect("Corner", canvas.Transform, Vector2.One, Vector2.One, Vector2.Zero, new Vector2(10, 10), Vector2.One);
        Span<Vector3> corners = stackalloc Vector3[4];
        corner.GetWorldCorners(corners);
        AssertNear(new Vector2(width, height), corners[2]);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }

    /// <summary>
    /// Compares X and Y to three decimals and ignores Z, as these tests stay in the canvas plane.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }
}
