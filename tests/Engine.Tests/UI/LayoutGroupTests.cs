/*
 * Checks where layout groups, layout elements and size fitters put their children. A test builds a
 * panel and its children, sets the group's options, steps the host so that the layout runs, and
 * compares rectangles in canvas space. Y grows upwards there, so content stacked from the top gets
 * the larger Y values. The panel sits in the canvas's corner at the origin, which makes panel and
 * canvas coordinates the same.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutGroupTests : IDisposable
{
    private readonly UITestScene scene = new();
    private readonly RectTransform canvas;

    /// <summary>
    /// The canvas comes from the scene field, and a field initializer cannot refer to another
    /// instance field, so it is created here.
    /// </summary>
    public LayoutGroupTests() => canvas = scene.Canvas().RectTransform;

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Anchors, position and pivot all at zero put the panel's lower left corner on the canvas
    /// origin, so a child's CanvasRect can be read as its place within the panel.
    /// </summary>
    private RectTransform Panel(Vector2 size) =>
        UITestScene.Rect("Panel", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, size, Vector2.Zero);

    /// <summary>
    /// Makes a centred child of the given size, which a group may then move and resize. A value of
    /// -1 stands for not set. If none of the four is given, no LayoutElement is added and only the
    /// child's own size counts.
    /// </summary>
    private static RectTransform Child(RectTransform parent, string name, Vector2 size, float preferredWidth = -1, float preferredHeight = -1, float flexibleWidth = -1, float flexibleHeight = -1)
    {
        var child = UITestScene.Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, size);
        if (preferredWidth >= 0 || preferredHeight >= 0 || flexibleWidth >= 0 || flexibleHeight >= 0)
        {
            var element = UITestScene.Add<LayoutElement>(child);
            element.PreferredWidth = preferredWidth;
            element.PreferredHeight = preferredHeight;
            element.FlexibleWidth = flexibleWidth;
            element.FlexibleHeight = flexibleHeight;
        }
        return child;
    }

    [Fact]
    public void Vertical_group_stacks_children_from_the_top_inside_the_padding()
    {
        var panel = Panel(new Vector2(200, 300));
        var group = UITestScene.Add<VerticalLayoutGroup>(panel);
        // The values are left, right, top and bottom. The width is 200 - 10 - 20 = 170, A starts
        // at 300 - 30 - 50 = 220, and B, below the spacing, at 220 - 5 - 70 = 145.
        group.Padding = new Padding(10, 20, 30, 40);
        group.Spacing = 5;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = true;
        group.ChildForceExpandHeight = false;
        var a = Child(panel, "A", Vector2.Zero, preferredHeight: 50);
        var b = Child(panel, "B", Vector2.Zero, preferredHeight: 70);
        scene.Host.Step();
        AssertRect(new Rect(10, 220, 170, 50), a.CanvasRect);
        AssertRect(new Rect(10, 145, 170, 70), b.CanvasRect);
        Assert.Equal(30 + 50 + 5 + 70 + 40, group.PreferredHeight);
        // The children have no preferred width and no size, so only the horizontal padding of 10 +
        // 20 remains.
        Assert.Equal(30, group.PreferredWidth);
    }

    /// <summary>
    /// Without size control the children keep their widths of 40 and 60, so B starts at 10 + 40 +
    /// 10 = 60; with it they take the preferred 50 and 100, and B starts at 70. In the last case
    /// the surplus is 300 - 20 - 10 - 100 = 170, so each cell grows by 85 and B starts at 10 + 125
    /// + 10 = 145.
    /// </summary>
    public static TheoryData<bool, bool, float, float, float, float> HorizontalCases => new()
    {
        // control width, force expand width → x and width of A, x and width of B (panel 300 wide, padding 10, spacing 10)
        { false, false, 10, 40, 60, 60 },
        { true, false, 10, 50, 70, 100 },
        // expanding children share the surplus of 300 − 20 − 10 − 150 = 120 equally
        { true, true, 10, 110, 130, 160 },
        // without size control, expansion gives each child a wider cell and the child sits at the cell's left
        { false, true, 10, 40, 145, 60 },
    };

    [Theory]
    [MemberData(nameof(HorizontalCases))]
    public void Horizontal_group_controls_and_expands_child_widths(bool control, bool expand, float ax, float aw, float bx, float bw)
    {
        var panel = Panel(new Vector2(300, 100));
        var group = UITestScene.Add<HorizontalLayoutGroup>(panel);
        group.Padding = new Padding(10);
        group.Spacing = 10;
        group.ChildControlWidth = control;
        group.ChildForceExpandWidth = expand;
        group.ChildControlHeight = false;
        group.ChildForceExpandHeight = false;
        // The own widths differ from the preferred ones, so the result shows which of the two the
        // group used.
        var a = Child(panel, "A", new Vector2(40, 20), preferredWidth: 50);
        var b = Child(panel, "B", new Vector2(60, 20), preferredWidth: 100);
        scene.Host.Step();
        Assert.Equal(ax, a.CanvasRect.X, 3);
        Assert.Equal(aw, a.CanvasRect.Width, 3);
        Assert.Equal(bx, b.CanvasRect.X, 3);
        Assert.Equal(bw, b.CanvasRect.Width, 3);
        // the uncontrolled height keeps 20 and sits at the top of the padded area
        Assert.Equal(70, a.CanvasRect.Y, 3);
    }

    [Theory]
    [InlineData(Alignment.UpperLeft, 0, 80)]
    [InlineData(Alignment.MiddleCenter, 35, 40)]
    [InlineData(Alignment.LowerRight, 70, 0)]
    public void Child_alignment_places_content_smaller_than_the_group(Alignment alignment, float x, float y)
    {
        // The free space is 100 - 30 = 70 across and 100 - 20 = 80 up. Alignment hands out none,
        // half or all of it: the centre is at (35, 40), while the upper left has Y 80 because Y
        // grows upwards.
        var panel = Panel(new Vector2(100, 100));
        var group = UITestScene.Add<VerticalLayoutGroup>(panel);
        group.ChildAlignment = alignment;
        // Expansion would stretch the child's cell over the free space, so it is off to let the
        // alignment place the content as a whole.
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        var a = Child(panel, "A", new Vector2(30, 20));
        scene.Host.Step();
        Assert.Equal(x, a.CanvasRect.X, 3);
        Assert.Equal(y, a.CanvasRect.Y, 3);
    }

    [Fact]
    public void Flexible_sizes_share_the_surplus_and_ignored_or_inactive_children_keep_out()
    {
        var panel = Panel(new Vector2(400, 50));
        var group = UITestScene.Add<HorizontalLayoutGroup>(panel);
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = false;
        // The preferred widths take 200 of the 400. The other 200 are shared 1 to 3, which gives
        // 100 + 50 = 150 and 100 + 150 = 250.
        var a = Child(panel, "A", Vector2.Zero, preferredWidth: 100, flexibleWidth: 1);
        var b = Child(panel, "B", Vector2.Zero, preferredWidth: 100, flexibleWidth: 3);
        var ignored = Child(panel, "Ignored", new Vector2(10, 10));
        // The element is added here because Child creates one only when it is given a preferred or
        // flexible size.
        UITestScene.Add<LayoutElement>(ignored).IgnoreLayout = true;
        var hidden = Child(panel, "Hidden", Vector2.Zero, preferredWidth: 100);
        hidden.SceneObject.SetActive(false);
        scene.Host.Step();
        Assert.Equal(150, a.CanvasRect.Width, 3);
        Assert.Equal(250, b.CanvasRect.Width, 3);
        Assert.Equal(150, b.CanvasRect.X, 3);
        Assert.Equal(new Vector2(10, 10), ignored.Rect.Size);

        // showing the hidden child rebuilds the layout in the next frame
        hidden.SceneObject.SetActive(true);
        scene.Host.Step();
        // With 300 now preferred, the surplus is 100 and the flexible children get 125 and 175, so
        // the third starts at 300. It has no flexible share and stays at 100.
        Assert.Equal(100, hidden.CanvasRect.Width, 3);
        Assert.Equal(300, hidden.CanvasRect.X, 3);
    }

    [Fact]
    public void Layout_element_of_higher_priority_overrides_the_graphic_sizes()
    {
        var panel = Panel(new Vector2(400, 400));
        var group = UITestScene.Add<VerticalLayoutGroup>(panel);
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        var labelRect = Child(panel, "Label", Vector2.Zero);
        var label = UITestScene.Add<TextLabel>(labelRect);
        label.FontSize = 20;
        label.Text = "abcd"; // preferred 4 × 10 = 40 wide, 24 high
        scene.Host.Step();
        Assert.Equal(new Vector2(40, 24), labelRect.Rect.Size);

        var element = UITestScene.Add<LayoutElement>(labelRect);
        // Only the height is set, so the width still comes from the label: sizes are overridden
        // one by one, not as a whole.
        element.PreferredHeight = 60;
        scene.Host.Step();
        Assert.Equal(new Vector2(40, 60), labelRect.Rect.Size);

        // A negative priority puts the element behind the label's own sizes, so the height falls
        // back from 60 to 24.
        element.LayoutPriority = -1;
        scene.Host.Step();
        Assert.Equal(new Vector2(40, 24), labelRect.Rect.Size);
    }

    [Fact]
    public void Content_size_fitter_sizes_a_group_to_its_children_and_a_label_to_its_text()
    {
        var panel = Panel(new Vector2(10, 10));
        var group = UITestScene.Add<VerticalLayoutGroup>(panel);
        group.Padding = new Padding(5);
        group.Spacing = 2;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        var fitter = UITestScene.Add<ContentSizeFitter>(panel);
        fitter.HorizontalFit = FitMode.PreferredSize;
        fitter.VerticalFit = FitMode.PreferredSize;
        Child(panel, "A", new Vector2(50, 20));
        var b = Child(panel, "B", new Vector2(80, 30));
        scene.Host.Step();
        // The width is the widest child plus padding, 80 + 5 + 5 = 90; the height is 5 + 20 + 2 +
        // 30 + 5 = 62.
        Assert.Equal(new Vector2(90, 62), panel.Rect.Size);

        // a child growing later makes the fitter grow in the same frame's layout
        b.SizeDelta = new Vector2(120, 30);
        scene.Host.Step();
        Assert.Equal(new Vector2(130, 62), panel.Rect.Size);

        var labelRect = UITestScene.Rect("Label", canvas, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(45, 10));
        var label = UITestScene.Add<TextLabel>(labelRect);
        label.FontSize = 10;
        label.Text = "one two three four"; // 18 characters of 5
        var labelFitter = UITestScene.Add<ContentSizeFitter>(labelRect);
        // Only the height is fitted, so the width of 45 stays fixed and decides where the text
        // wraps. "three four" would need 10 characters, or 50, and therefore breaks.
        labelFitter.VerticalFit = FitMode.PreferredSize;
        scene.Host.Step();
        // wrapped at 45 wide (9 characters): "one two " / "three " / "four" → 3 lines of 12
        Assert.Equal(new Vector2(45, 36), labelRect.Rect.Size);
        label.Text = "one";
        scene.Host.Step();
        Assert.Equal(12, labelRect.Rect.Height, 3);
    }

    [Fact]
    public void Nested_groups_lay_out_inner_children_after_the_outer_group_sized_them()
    {
        var panel = Panel(new Vector2(300, 200));
        var outer = UITestScene.Add<VerticalLayoutGroup>(panel);
        outer.ChildControlWidth = true;
        outer.ChildControlHeight = true;
        outer.ChildForceExpandWidth = true;
        outer.ChildForceExpandHeight = true;
        // The row has no size of its own; it gets the full 300 × 200 as the outer group's only
        // child.
        var row = Child(panel, "Row", Vector2.Zero);
        var inner = UITestScene.Add<HorizontalLayoutGroup>(row);
        inner.ChildControlWidth = true;
        inner.ChildControlHeight = true;
        // Neither child has a preferred size, so their widths come from expansion alone, which
        // splits the row into two halves of 150.
        var left = Child(row, "Left", Vector2.Zero);
        var right = Child(row, "Right", Vector2.Zero);
        scene.Host.Step();
        Assert.Equal(new Vector2(300, 200), row.Rect.Size);
        AssertRect(new Rect(0, 0, 150, 200), left.CanvasRect);
        AssertRect(new Rect(150, 0, 150, 200), right.CanvasRect);

        // The new size has to pass through both levels within one frame: the row becomes 500 wide
        // and its right half starts at 250. Laying out the inner group first would leave it with
        // the old width.
        panel.SizeDelta = new Vector2(500, 100);
        scene.Host.Step();
        AssertRect(new Rect(250, 0, 250, 100), right.CanvasRect);
    }

    [Fact]
    public void Mark_for_rebuild_runs_only_at_the_layout_moment()
    {
        var panel = Panel(new Vector2(100, 100));
        var group = UITestScene.Add<VerticalLayoutGroup>(panel);
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        var a = Child(panel, "A", new Vector2(10, 10), preferredHeight: 30);
        scene.Host.Step();
        // The element is there because Child was given a preferred height.
        var element = a.SceneObject.GetComponent<LayoutElement>()!;
        element.PreferredHeight = 50;
        // The new preference must not resize the child at once; the height stays at 30 until the
        // layout runs.
        Assert.Equal(30, a.Rect.Height);
        LayoutRebuilder.MarkLayoutForRebuild(a);
        // Updating the UI directly runs the pending layout without stepping a whole frame of the
        // host.
        scene.UI.Update();
        Assert.Equal(50, a.Rect.Height);
    }

    /// <summary>
    /// Compares the four parts separately to three decimals, so small rounding in the layout passes
    /// and a failure shows the value that is off.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
        Assert.Equal(expected.Width, actual.Width, 3);
        Assert.Equal(expected.Height, actual.Height, 3);
    }
}
