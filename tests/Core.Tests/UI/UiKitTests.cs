/*
 * Builds small interface hierarchies by code, drives them through clicks, toggles, field changes
 * and stepped frames, and checks what the components report. Rect creates the objects for most
 * tests, and BuildDropdown with AddItem assembles a full dropdown. Components that need several
 * references are wired on an inactive object and activated afterwards. Each test has its own host,
 * since xUnit creates and disposes an instance per test.
 */
using System.Numerics;
using Core.UI;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;

namespace Core.Tests.UI;

/// <summary>The interface kit's dropdown, layout aids, gradient and outline on a headless host.</summary>
public sealed class UiKitTests : IDisposable
{
    private readonly TestHost host = new(1f / 60f);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The cast holds because the object is constructed with a RectTransform as its transform.
    /// </summary>
    private static RectTransform Rect(string name, Transform? parent = null) => (RectTransform)new SceneObject(name, parent, new RectTransform()).Transform;

    /// <summary>A dropdown with one toggle button for both ways, an arrow, an empty hint and <paramref name="count"/> items.</summary>
    private (Dropdown Dropdown, List<DropdownItem> Items, SceneObject Hint, SceneObject Arrow) BuildDropdown(int count, bool preferNew = false)
    {
        var root = Rect("Dropdown");
        // Kept inactive while the fields are filled in, so the dropdown first wakes with its
        // button, arrow, hint and group in place.
        root.SceneObject.SetActive(false);
        var dropdown = root.SceneObject.AddComponent<Dropdown>();
        var button = Rect("Button", root).SceneObject.AddComponent<Button>();
        dropdown.extend = dropdown.collapse = button;
        var arrow = Rect("Arrow", root);
        dropdown.stateArrow = arrow;
        dropdown.stateArrowUI = arrow.SceneObject;
        dropdown.emptyHint = Rect("Empty", root).SceneObject;
        dropdown.hideArrowOnSingleItem = true;
        dropdown.preferSelectNewToggle = preferNew;
        dropdown.toggleGroup = root.SceneObject.AddComponent<ToggleGroup>();
        var items = new List<DropdownItem>();
        root.SceneObject.SetActive(true);
        // Items are added after the dropdown is active, so they join a running dropdown; the frame
        // that follows lets it settle before a test looks at it.
        for (var i = 0; i < count; i++) items.Add(AddItem(root, i));
        host.Step();
        return (dropdown, items, dropdown.emptyHint, arrow.SceneObject);
    }

    private static DropdownItem AddItem(RectTransform root, int i)
    {
        var item = Rect("Item " + i, root);
        // The item wakes only once its Toggle is there too, so the DropdownItem can find it on the
        // same object.
        item.SceneObject.SetActive(false);
        item.SceneObject.AddComponent<Toggle>();
        var added = item.SceneObject.AddComponent<DropdownItem>();
        item.SceneObject.SetActive(true);
        return added;
    }

    [Fact]
    public void A_dropdown_shows_only_its_chosen_item_collapsed_every_item_extended_and_choosing_collapses_it()
    {
        var (dropdown, items, hint, arrow) = BuildDropdown(3);
        // Without preferSelectNewToggle no item is chosen by joining. The hint is hidden because
        // there are items, and the arrow shows because there is more than one.
        Assert.Null(dropdown.ActiveItem.Value);
        Assert.False(hint.ActiveSelf);
        Assert.True(arrow.ActiveSelf);

        dropdown.extend!.Click();
        Assert.True(dropdown.IsExtended.Value);
        Assert.All(items, i => Assert.True(i.SceneObject.ActiveSelf));
        // The extended state is drawn by flipping the arrow vertically with a scale of -1, not by
        // rotating it.
        Assert.Equal(new Vector3(1f, -1f, 1f), arrow.Transform.LocalScale);

        // Switching the toggle on is enough to choose the item. The checks below run without
        // another step, so selection, collapse and the hiding of the other items must all happen
        // within this assignment.
        items[1].Toggle!.IsOn = true;
        Assert.Same(items[1], dropdown.ActiveItem.Value);
        Assert.False(dropdown.IsExtended.Value);
        Assert.Equal([false, true, false], items.Select(i => i.SceneObject.ActiveSelf));
        Assert.Equal(Vector3.One, arrow.Transform.LocalScale);
    }

    [Fact]
    public void A_dropdown_whose_only_item_goes_selects_nothing_shows_its_hint_and_hides_the_arrow()
    {
        // With preferNew the single item is selected as it joins, and hideArrowOnSingleItem hides
        // the arrow because there is nothing else to choose.
        var (dropdown, items, hint, arrow) = BuildDropdown(1, preferNew: true);
        Assert.Same(items[0], dropdown.ActiveItem.Value);
        Assert.False(arrow.ActiveSelf);

        // No frame is stepped after this, so the dropdown must drop the item and its selection
        // while the object is being destroyed. The arrow stays hidden with no items, just as with
        // one.
        Engine.EngineObject.DestroyImmediate(items[0].SceneObject);
        Assert.Null(dropdown.ActiveItem.Value);
        Assert.Empty(dropdown.Items);
        Assert.True(hint.ActiveSelf);
        Assert.False(arrow.ActiveSelf);
    }

    [Fact]
    public void An_inherited_layout_element_without_a_source_reports_unset_and_with_one_limits_its_preferred_size()
    {
        // With no source all six sizes must be the Unset value, not zero, which would be a real
        // size.
        var element = Rect("Element").SceneObject.AddComponent<InheritLayoutElement>();
        Assert.All(new[] { element.MinWidth, element.PreferredWidth, element.FlexibleWidth, element.MinHeight, element.PreferredHeight, element.FlexibleHeight },
            v => Assert.Equal(InheritLayoutElement.Unset, v));

        var source = Rect("Source");
        var sized = source.SceneObject.AddComponent<LayoutElement>();
        sized.PreferredWidth = 200f;
        sized.PreferredHeight = 30f;
        element.source = source;
        element.preferredWidthAdd = 40f;
        element.preferredWidthMax = 220f;
        element.preferredHeightAdd = 10f;
        element.preferredHeightMin = 50f;
        // The addition comes before the limits: 200 + 40 = 240 is cut to the maximum 220, and 30 +
        // 10 = 40 is raised to the minimum 50.
        Assert.Equal(220f, element.PreferredWidth);
        Assert.Equal(50f, element.PreferredHeight);
    }

    /// <summary>
    /// In the second case 45 exceeds half of the height 60 and becomes 30; in the third 100 exceeds
    /// half of the width 40 and becomes 20.
    /// </summary>
    [Theory]
    [InlineData(100f, 60f, 10f, 10f)]
    [InlineData(100f, 60f, 45f, 30f)]
    [InlineData(40f, 80f, 100f, 20f)]
    public void A_rounded_outline_uses_at_most_half_the_shorter_side_and_runs_round_in_one_direction(float width, float height, float radius, float used)
    {
        var obj = new SceneObject("Outline");
        obj.SetActive(false);
        var line = obj.AddComponent<LineRenderer>();
        // The vertical scale 3 is set beforehand to show that the outline replaces only the
        // horizontal one.
        line.TextureScale = new Vector2(1f, 3f);
        var outline = obj.AddComponent<RoundedRectOutline>();
        outline.size = new Vector2(width, height);
        outline.radius = radius;
        outline.stretchRatio = 7f;
        obj.SetActive(true);
        host.Step();

        Assert.Equal(used, outline.Radius, 4);
        // The number of points is the same in all three cases, whatever the radius.
        Assert.Equal(32, line.PositionCount);
        // The four corners make one full circle and the rest is straight. For 100 × 60 with radius
        // 10 this is 62.83 + 4 × (40 + 20) = 302.83.
        var expected = 2f * MathF.PI * used + 4f * (width / 2f - used + height / 2f - used);
        Assert.Equal(expected, outline.Perimeter, 3);
        // The repeats are rounded to a whole number so the pattern meets itself where the outline
        // closes: 302.83 / 7 = 43.26 becomes 43, giving a scale of 43 / 302.83, about 0.142 per
        // unit of length.
        Assert.Equal(MathF.Round(expected / 7f, MidpointRounding.ToEven) / expected, outline.TextureScale, 5);
        // the renderer repeats its pattern a whole number of times round the outline, and keeps its vertical scale
        Assert.Equal(new Vector2(outline.TextureScale, 3f), line.TextureScale);
        Assert.Equal(MathF.Round(expected / 7f, MidpointRounding.ToEven), line.TextureScale.X * outline.Perimeter, 3);
        // counter-clockwise all the way: the angle about the centre only grows
        var previous = float.NegativeInfinity;
        foreach (var p in outline.Points)
        {
            var angle = MathF.Atan2(p.Y, p.X);
            // Atan2 gives -π to π; moving the negative half up to π to 2π makes one full round
            // rise from 0 without a jump. This relies on the first point lying at or just past the
            // positive x axis.
            if (angle < 0f) angle += MathF.Tau;
            Assert.True(angle > previous, $"{p} goes back");
            previous = angle;
            Assert.InRange(MathF.Abs(p.X), 0f, width / 2f + 1e-3f);
            Assert.InRange(MathF.Abs(p.Y), 0f, height / 2f + 1e-3f);
        }
    }

    /// <summary>
    /// The three numbers are gradient positions at the lower left, upper right and centre.
    /// Codiagonal runs along the other diagonal, so both corners tested lie at its middle; Radial
    /// measures from the centre, so a corner is √2 away.
    /// </summary>
    [Theory]
    [InlineData(GradientEffect.Style.Horizontal, 0f, 1f, 0.5f)]
    [InlineData(GradientEffect.Style.Vertical, 1f, 0f, 0.5f)]
    [InlineData(GradientEffect.Style.Diagonal, 0f, 1f, 0.5f)]
    [InlineData(GradientEffect.Style.Codiagonal, 0.5f, 0.5f, 0.5f)]
    [InlineData(GradientEffect.Style.Radial, 1.41421f, 1.41421f, 0f)]
    public void A_gradient_colours_the_corners_and_the_middle_by_its_style(GradientEffect.Style style, float bottomLeft, float topRight, float middle)
    {
        var rect = Rect("Panel");
        var image = rect.SceneObject.AddComponent<Image>();
        var effect = rect.SceneObject.AddComponent<GradientEffect>();
        effect.style = style;
        effect.gradient = new ColorGradient(new ColorKey(0f, Color.Black), new ColorKey(1f, Color.White));
        // The first vertex is pure red at half alpha, so its red channel shows the gradient's grey
        // while its alpha must stay 0.5 under an opaque gradient.
        var vertices = new[]
        {
            new UIVertex(new Vector2(0f, 0f), Vector2.Zero, new Color(1f, 0f, 0f, 0.5f)),
            new UIVertex(new Vector2(100f, 50f), Vector2.Zero, Color.White),
            new UIVertex(new Vector2(50f, 25f), Vector2.Zero, Color.White),
        };
        effect.ModifyMesh(vertices, image);

        // Radial's 1.41 lies past the last key, where the gradient holds white, so the expected
        // channel is capped at 1.
        Assert.Equal(Math.Min(bottomLeft, 1f), vertices[0].Color.R, 2);
        Assert.Equal(0.5f, vertices[0].Color.A);
        Assert.Equal(Math.Min(topRight, 1f), vertices[1].Color.G, 2);
        Assert.Equal(middle, vertices[2].Color.B, 2);
    }

    [Fact]
    public void An_unknown_gradient_style_is_an_error_naming_it()
    {
        var rect = Rect("Panel");
        var image = rect.SceneObject.AddComponent<Image>();
        var effect = rect.SceneObject.AddComponent<GradientEffect>();
        // A cast can put any number into an enum; the message must carry that number, as no case
        // handles it.
        effect.style = (GradientEffect.Style)9;
        var error = Assert.Throws<InvalidOperationException>(() => effect.ModifyMesh(new[] { new UIVertex(Vector2.Zero, Vector2.Zero, Color.White) }, image));
        Assert.Equal("Style = 9", error.Message);
    }

    [Fact]
    public void A_toggle_group_plus_reports_toggles_that_join_and_leave()
    {
        var group = Rect("Group").SceneObject.AddComponent<ToggleGroupPlus>();
        var added = new List<string>();
        var removed = new List<string>();
        group.onToggleAdded.AddListener(t => added.Add(t.Name));
        group.onToggleRemoved.AddListener(t => removed.Add(t.Name));
        var a = Rect("A").SceneObject.AddComponent<Toggle>();
        var b = Rect("B").SceneObject.AddComponent<Toggle>();
        a.Group = group;
        b.Group = group;
        // Joining and leaving are checked only after a frame, so a caller should not count on the
        // events firing within the assignment to Group.
        host.Step();
        Assert.Equal(["A", "B"], added);

        b.Group = null;
        host.Step();
        Assert.Equal(["B"], removed);
        // Known must follow the removal as well, leaving only the toggle that stayed.
        Assert.Equal([a], group.Known);
    }
}
