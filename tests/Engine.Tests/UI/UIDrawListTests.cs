/*
 * Checks the geometry, colours and order that the UI system writes to its draw list. A test builds
 * a tree of canvases and images through the shared UITestScene, steps the host so the list is
 * brought up to date, then reads the commands and the vertices they point to. A change to a
 * component therefore shows in the list only after another Step. Expected positions are in screen
 * pixels with y growing upwards, and each test works on its own scene, since xUnit creates a new
 * instance of the class per test.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UIDrawListTests : IDisposable
{
    private readonly UITestScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Both anchors lie at the parent's lower-left corner, so the centre is measured from there:
    /// centre (100, 100) with the default 20×20 covers 90 to 110 on both axes.
    /// </summary>
    private static Image Box(string name, Transform parent, Vector2 center, Vector2? size = null)
    {
        var rect = UITestScene.At(name, parent, center, size ?? new Vector2(20, 20));
        return UITestScene.Add<Image>(rect);
    }

    private List<string> DrawnNames()
    {
        var names = new List<string>();
        // The order of the commands is the order of drawing, so the names can be compared as a
        // sequence. A command without a source would fail here.
        foreach (var command in scene.UI.DrawList.Commands) names.Add(command.Source!.Name);
        return names;
    }

    private Color ColorOf(string name)
    {
        var list = scene.UI.DrawList;
        // Reads only the first vertex of the first command with that name, which is enough while
        // the graphic has one colour. A missing graphic throws, so it can't be mistaken for one
        // drawn with zero alpha.
        foreach (var command in list.Commands)
            if (command.Source!.Name == name) return list.Vertices[command.VertexStart].Color;
        throw new InvalidOperationException($"{name} is not drawn");
    }

    [Fact]
    public void Commands_follow_canvas_order_then_hierarchy_and_nested_canvases_may_override()
    {
        // The canvas with the higher order is created first, so a list that merely followed
        // creation order would fail the first assertion.
        var high = scene.Canvas("High", order: 5);
        var low = scene.Canvas("Low", order: 0);
        var a1 = Box("A1", high.Transform, new Vector2(100, 100));
        Box("A2", a1.Transform, new Vector2(0, 0));
        Box("A3", high.Transform, new Vector2(100, 100));
        var b = Box("B", low.Transform, new Vector2(100, 100));
        // Without an override the nested canvas keeps its place in the hierarchy: after its parent
        // B and before the sibling AfterNested.
        var nested = new SceneObject("Nested", b.Transform, new RectTransform());
        var nestedCanvas = nested.AddComponent<Canvas>();
        Box("InNested", nested.Transform, Vector2.Zero);
        Box("AfterNested", b.Transform, Vector2.Zero);
        var hidden = Box("Hidden", low.Transform, Vector2.Zero);
        hidden.SceneObject.SetActive(false);
        scene.Host.Step();
        Assert.Equal(["B", "InNested", "AfterNested", "A1", "A2", "A3"], DrawnNames());

        // Order 10 now counts against the root canvases' 0 and 5, so InNested leaves its place
        // inside Low and is drawn after everything in High.
        nestedCanvas.OverrideSorting = true;
        nestedCanvas.SortingOrder = 10;
        scene.Host.Step();
        Assert.Equal(["B", "AfterNested", "A1", "A2", "A3", "InNested"], DrawnNames());
        Assert.Equal(10, scene.UI.DrawList.Commands[^1].SortingOrder);
    }

    [Fact]
    public void Alpha_groups_multiply_down_the_hierarchy_and_a_transparent_group_draws_nothing()
    {
        var canvas = scene.Canvas();
        // Anchors from zero to one with no extra size stretch the group over its parent, so the
        // image's position still counts from the canvas corner.
        var outer = UITestScene.Rect("Outer", canvas.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var outerGroup = UITestScene.Add<AlphaGroup>(outer);
        outerGroup.Alpha = 0.5f;
        var inner = UITestScene.Rect("Inner", outer, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var innerGroup = UITestScene.Add<AlphaGroup>(inner);
        innerGroup.Alpha = 0.5f;
        var image = Box("Image", inner, new Vector2(50, 50));
        image.Color = new Color(1f, 0f, 0f, 0.8f);
        scene.Host.Step();
        // 0.5 × 0.5 from the groups × 0.8 from the image gives 0.2. EffectiveAlpha holds the
        // product of the groups alone, 0.25.
        Assert.Equal(new Color(1f, 0f, 0f, 0.2f), ColorOf("Image"));
        Assert.Equal(0.25f, innerGroup.EffectiveAlpha);

        // The outer 0.5 drops out, which leaves 0.5 × 0.8 = 0.4, compared to five decimals because
        // of float rounding.
        innerGroup.IgnoreParentGroups = true;
        scene.Host.Step();
        Assert.Equal(0.4f, ColorOf("Image").A, 5);

        // The link to the outer group has to be restored first, otherwise its zero would not reach
        // the image and a command would remain.
        innerGroup.IgnoreParentGroups = false;
        outerGroup.Alpha = 0f;
        scene.Host.Step();
        Assert.Equal(0, scene.UI.DrawList.CommandCount);
    }

    [Fact]
    public void Simple_image_is_a_quad_with_the_sprite_region_in_screen_pixels()
    {
        var canvas = scene.Canvas();
        var image = Box("Coin", canvas.Transform, new Vector2(100, 200), new Vector2(40, 20));
        var sprite = SpriteSheet.Default.Get("coins")!;
        image.Sprite = sprite;
        scene.Host.Step();
        var list = scene.UI.DrawList;
        var command = Assert.Single(list.Commands.ToArray());
        Assert.Same(sprite.Texture, command.Texture);
        Assert.Equal(4, command.VertexCount);
        Assert.Equal(6, command.IndexCount);
        // Vertex 0 is the lower-left corner and vertex 2 the upper-right: 100 ± 20 across and 200
        // ± 10 up.
        Assert.Equal(new Vector2(80, 190), list.Vertices[command.VertexStart].Position);
        Assert.Equal(new Vector2(120, 210), list.Vertices[command.VertexStart + 2].Position);
        // lower-left vertex takes the region's bottom-left texture coordinate (v down)
        Assert.Equal(new Vector2(sprite.UvTopLeft.X, sprite.UvBottomRight.Y), list.Vertices[command.VertexStart].Uv);

        image.PreserveAspect = true; // the square sprite fits 20×20 in the middle
        scene.Host.Step();
        // The height of 20 limits the square, so the left edge moves from 80 to 100 - 10 = 90
        // while the bottom stays at 190.
        Assert.Equal(new Vector2(90, 190), scene.UI.DrawList.Vertices[0].Position);
    }

    /// <summary>
    /// The grid has nine cells of two triangles each: 9 × 6 = 54 indices, or 8 × 6 = 48 when the
    /// centre is left out. The 4 × 4 vertices stay in both cases.
    /// </summary>
    [Theory]
    [InlineData(true, 54)]
    [InlineData(false, 48)]
    public void Sliced_image_keeps_its_corners_at_the_border_size(bool fillCenter, int indices)
    {
        var canvas = scene.Canvas();
        var image = Box("Panel", canvas.Transform, new Vector2(200, 200), new Vector2(200, 100));
        image.Sprite = SpriteSheet.Default.Get("panel");
        image.Type = ImageType.Sliced;
        image.FillCenter = fillCenter;
        scene.Host.Step();
        var list = scene.UI.DrawList;
        // The panel covers (100, 150) to (300, 250). Vertices run in rows of four, so index 5 is
        // column 1 of row 1, and index 10 is column 2 of row 2, at 300 - 20 and 250 - 20.
        var command = list.Commands[0];
        Assert.Equal(16, command.VertexCount);
        Assert.Equal(indices, command.IndexCount);
        // the second column and row sit one border (20) inside the corners
        Assert.Equal(new Vector2(120, 170), list.Vertices[command.VertexStart + 5].Position);
        Assert.Equal(new Vector2(280, 230), list.Vertices[command.VertexStart + 10].Position);
    }

    /// <summary>
    /// The full bar covers (100, 150) to (200, 250), and 0.4 of it is 40 pixels. Origin 0 keeps the
    /// left or bottom part, such as x 100 to 140; origin 1 keeps the right or top part, such as x
    /// 160 to 200.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 100, 150, 140, 250)]
    [InlineData(FillMethod.Horizontal, 1, 160, 150, 200, 250)]
    [InlineData(FillMethod.Vertical, 0, 100, 150, 200, 190)]
    [InlineData(FillMethod.Vertical, 1, 100, 210, 200, 250)]
    public void Linear_fills_cut_the_rectangle_from_their_origin(FillMethod method, int origin, float x0, float y0, float x1, float y1)
    {
        var canvas = scene.Canvas();
        var image = Box("Bar", canvas.Transform, new Vector2(150, 200), new Vector2(100, 100));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.4f;
        scene.Host.Step();
        var v = scene.UI.DrawList.Vertices;
        Assert.Equal(new Vector2(x0, y0), v[0].Position);
        Assert.Equal(new Vector2(x1, y1), v[2].Position);
    }

    [Fact]
    public void Button_state_tint_multiplies_the_authored_colour()
    {
        var canvas = scene.Canvas();
        var image = Box("Button", canvas.Transform, new Vector2(100, 100));
        image.Color = new Color(0.5f, 1f, 1f);
        var button = image.SceneObject.AddComponent<Button>();
        button.Colors = ColorBlock.Default with { Disabled = new Color(0.5f, 0.5f, 0.5f, 0.5f), FadeDuration = 0.1f };
        scene.Host.Step();
        button.Interactable = false;
        // Ten steps give the 0.1 second fade time to end; an earlier look would find a colour
        // between the two states.
        scene.Host.Step(10);
        // The disabled tint of 0.5 multiplies each channel of (0.5, 1, 1, 1). The product goes
        // only into the vertices, and the image's own colour stays as authored.
        Assert.Equal(new Color(0.25f, 0.5f, 0.5f, 0.5f), ColorOf("Button"));
        Assert.Equal(new Color(0.5f, 1f, 1f), image.Color);
    }

    [Fact]
    public void Mesh_modifiers_change_the_vertices_of_their_graphic_only()
    {
        var canvas = scene.Canvas();
        // Tinted comes before Plain in the hierarchy, so it owns vertices 0 to 3 and Plain starts
        // at 4. Corners 0 and 3 are the bottom ones.
        var image = Box("Tinted", canvas.Transform, new Vector2(100, 100));
        Box("Plain", canvas.Transform, new Vector2(200, 100));
        image.SceneObject.AddComponent<BottomDarkener>();
        scene.Host.Step();
        var v = scene.UI.DrawList.Vertices;
        Assert.Equal([0f, 1f, 1f, 0f], new[] { v[0].Color.R, v[1].Color.R, v[2].Color.R, v[3].Color.R });
        Assert.Equal(1f, v[4].Color.R);
    }

    /// <summary>
    /// Takes red out of the lowest vertices, a change that is easy to tell apart from the untouched
    /// upper ones.
    /// </summary>
    private sealed class BottomDarkener : Behaviour, IMeshModifier
    {
        public void ModifyMesh(Span<UIVertex> vertices, Graphic graphic)
        {
            // The lowest y must be known before any vertex is changed, hence two passes. Exact
            // comparison works because the minimum is one of the compared values itself; with no
            // vertices neither loop runs.
            var bottom = float.MaxValue;
            foreach (var vertex in vertices) bottom = MathF.Min(bottom, vertex.Position.Y);
            for (var i = 0; i < vertices.Length; i++)
                if (vertices[i].Position.Y == bottom) vertices[i].Color = vertices[i].Color with { R = 0f };
        }
    }
}
