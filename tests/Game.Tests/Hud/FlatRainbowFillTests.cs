using System.Numerics;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;
using Game.Hud;

namespace Game.Tests.Hud;

/// <summary>
/// A burst of four colours over a 200 × 100 image (so each shape grows to 400 × 400), from a source rectangle 50 px
/// right of its centre, lasting 1 s, with a face that spins away and one that spins in. Frames of 0.01 s.
/// </summary>
public sealed class FlatRainbowFillTests : IDisposable
{
    private static readonly Color[] Colors = [new(1f, 0f, 0f), new(1f, 1f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f)];
    private readonly TestHost host = new() { FrameTime = 0.01f };
    private readonly FlatRainbowFill fill;
    private readonly Image filled;
    private readonly RectTransform source;
    private readonly AlphaGroup before;
    private readonly AlphaGroup after;

    public FlatRainbowFillTests()
    {
        var root = new SceneObject("Canvas", null, new RectTransform());
        root.SetActive(false);
        root.AddComponent<Canvas>();
        filled = Rect("Filled", root.Transform, new Vector2(200f, 100f)).AddComponent<Image>();
        filled.Color = new Color(0.5f, 0.5f, 0.5f);
        source = (RectTransform)Rect("Source", filled.Transform, Vector2.Zero).Transform;
        source.AnchoredPosition = new Vector2(50f, 0f);
        before = Rect("Before", root.Transform, new Vector2(40f)).AddComponent<AlphaGroup>();
        after = Rect("After", root.Transform, new Vector2(40f)).AddComponent<AlphaGroup>();
        fill = root.AddComponent<FlatRainbowFill>();
        fill.filled = filled;
        fill.source = source;
        fill.colors = Colors;
        fill.swapBefore = before;
        fill.swapAfter = after;
        fill.fillDuration = 1f;
        fill.randomizeShapeRotation = true;
        root.SetActive(true);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    private static SceneObject Rect(string name, Transform parent, Vector2 size)
    {
        var obj = new SceneObject(name, parent, new RectTransform());
        var rect = (RectTransform)obj.Transform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
        rect.SizeDelta = size;
        return obj;
    }

    private RectTransform Shape(string name) => (RectTransform)filled.Transform.Find(name)!;

    [Fact]
    public void One_shape_per_colour_grows_from_the_source_the_earlier_ones_sooner_and_the_graphic_ends_in_the_last_colour()
    {
        Assert.Equal(4, fill.Shapes.Count);
        for (var i = 0; i < 4; i++)
        {
            var shape = Shape(i.ToString());
            Assert.Equal(Colors[i], shape.SceneObject.GetComponent<Image>()!.Color);
            Assert.Equal(source.Position.X, shape.Position.X, 2);
            Assert.Equal(source.Position.Y, shape.Position.Y, 2);
            var angle = shape.LocalAngle;
            Assert.Equal(MathF.Round(angle), angle, 2);
        }
        // the first starts at once and has grown after 1/4 × 1.618034 s; the second starts at 1/4 × √1.618034 s
        host.StepSeconds(0.3f);
        Assert.True(Shape("0").SizeDelta.X > 10f);
        Assert.Equal(0f, Shape("1").SizeDelta.X, 3);
        // the faces swap from 0.381966 s on
        Assert.Equal(1f, before.Alpha, 3);
        Assert.Equal(0f, after.Alpha, 3);
        host.StepSeconds(0.12f);
        Assert.Equal(400f, Shape("0").SizeDelta.X, 1);
        Assert.Equal(400f, Shape("0").SizeDelta.Y, 1);

        host.StepSeconds(0.25f);
        Assert.Equal(0f, before.Alpha, 3);
        Assert.Equal(1f, after.Alpha, 3);

        // each shape goes twice its growing time after it began; the graphic takes the last colour
        host.StepSeconds(1f);
        Assert.Empty(fill.Shapes);
        Assert.Null(filled.Transform.Find("0"));
        Assert.Equal(Colors[^1], filled.Color);
        Assert.Equal(0f, Normalized(before.Transform.LocalEulerAngles.Z), 1);
    }

    private static float Normalized(float degrees)
    {
        var d = degrees % 360f;
        return d > 180f ? d - 360f : d <= -180f ? d + 360f : d;
    }
}
