using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RadialFillTests : IDisposable
{
    private readonly UITestScene scene = new();

    public void Dispose() => scene.Dispose();

    public static TheoryData<float, int, bool, Vector2[]> Outlines => new()
    {
        { 0f, 0, true, [] },
        // from the bottom, clockwise on screen: towards the lower-left corner
        { 0.25f, 0, true, [new(0.5f, 0f), new(0f, 0f), new(0f, 0.5f)] },
        { 0.25f, 0, false, [new(0.5f, 0f), new(1f, 0f), new(1f, 0.5f)] },
        { 0.5f, 0, true, [new(0.5f, 0f), new(0f, 0f), new(0f, 1f), new(0.5f, 1f)] },
        { 0.5f, 2, false, [new(0.5f, 1f), new(0f, 1f), new(0f, 0f), new(0.5f, 0f)] },
        { 0.125f, 1, true, [new(1f, 0.5f), new(1f, 0f)] },
        { 1f, 0, true, [new(0.5f, 0f), new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f), new(0.5f, 0f)] },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Outline_follows_the_sweep_from_the_origin(float fill, int origin, bool clockwise, Vector2[] expected)
    {
        Span<Vector2> points = stackalloc Vector2[RadialFill.MaxPoints];
        var count = RadialFill.ComputeOutline(fill, origin, clockwise, points);
        Assert.Equal(expected.Length, count);
        for (var i = 0; i < count; i++)
        {
            Assert.Equal(expected[i].X, points[i].X, 4);
            Assert.Equal(expected[i].Y, points[i].Y, 4);
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.6f, 0.6f)]
    [InlineData(1f, 1f)]
    public void Filled_image_covers_the_swept_share_of_its_rectangle(float fill, float share)
    {
        foreach (var clockwise in new[] { true, false })
        {
            var canvas = scene.Canvas();
            var rect = UITestScene.At("Ring", canvas.Transform, new Vector2(300, 300), new Vector2(200, 100));
            var image = UITestScene.Add<Image>(rect);
            image.Type = ImageType.Filled;
            image.FillMethod = FillMethod.Radial360;
            image.FillClockwise = clockwise;
            image.FillAmount = fill;
            scene.Host.Step();
            var list = scene.UI.DrawList;
            var area = 0f;
            foreach (var command in list.Commands)
            {
                for (var i = command.IndexStart; i < command.IndexStart + command.IndexCount; i += 3)
                {
                    var a = list.Vertices[list.Indices[i]].Position;
                    var b = list.Vertices[list.Indices[i + 1]].Position;
                    var c = list.Vertices[list.Indices[i + 2]].Position;
                    var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
                    Assert.True(cross >= 0f, "triangles are counter-clockwise");
                    area += cross / 2f;
                }
            }
            // 0.6 of a 2:1 rectangle swept in its normalized square is not 0.6 of the area; compare in that square
            var expected = fill is 0.6f ? NormalizedShare(0.6f) : share;
            Assert.Equal(expected * 200 * 100, area, 1);
            Engine.EngineObject.DestroyImmediate(canvas.SceneObject);
        }
    }

    /// <summary>Area share of the unit square swept by 0.6 turns from the bottom middle (half, then 0.1 of a turn past the top).</summary>
    private static float NormalizedShare(float fill)
    {
        // past the half turn the sweep covers the top-right triangle from (0.5, 1) to the point at 36° past the top
        var angle = (fill - 0.5f) * 2f * MathF.PI;
        var x = 0.5f * MathF.Tan(angle); // distance along the top edge from its middle
        return 0.5f + 0.5f * x * 0.5f;
    }
}
