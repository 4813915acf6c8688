using System.Numerics;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;
using Core.UI;
using Game.Hud;

namespace Game.Tests.Hud;

/// <summary>
/// The base marker on a full-screen layer of world marks, in the HUD world (Scene / Base at the origin, the player on it, a cargo of
/// capacity 8), with a camera 10 m up and 8 m back looking at the origin unless told otherwise.
/// </summary>
public sealed class BaseMarkTests : IDisposable
{
    private readonly HudWorld hud = new HudWorld().Build();
    private BaseMark mark = null!;
    private RectTransform arrow = null!;
    private readonly Transform camera;

    public BaseMarkTests()
    {
        camera = HudWorld.AddMainCamera();
    }

    public void Dispose() => hud.Dispose();

    private void Build()
    {
        var layer = SceneObject.CreateTemplate("Marks", new RectTransform());
        ((RectTransform)layer.Transform).SetPlacement(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        layer.AddComponent<WorldMarksContainer>();
        var markObject = new SceneObject("Base Mark", layer.Transform, new RectTransform());
        ((RectTransform)markObject.Transform).SizeDelta = new Vector2(64f, 64f);
        var pivot = new SceneObject("Arrow Pivot", markObject.Transform, new RectTransform());
        var fade = markObject.AddComponent<AlphaGroup>();
        var worldMark = markObject.AddComponent<WorldMark>();
        worldMark.rotatables = [(RectTransform)pivot.Transform];
        worldMark.fadeGroup = fade;
        worldMark.arrowBodyAngleOffset = -90f;
        worldMark.localOffset = new Vector3(0f, 3f, 0f);
        markObject.AddComponent<BaseMark>();
        var instance = hud.Vacuum.Container.Instantiate(layer);
        mark = instance.GetComponentInChildren<BaseMark>()!;
        arrow = mark.GetComponent<WorldMark>()!.rotatables[0];
        hud.Steps();
    }

    private RectTransform Rect => (RectTransform)mark.Transform;

    [Theory]
    [InlineData(0d, 0f)]
    [InlineData(2d, 0.75f)]
    [InlineData(8d, 1f)]
    public void The_mark_grows_with_the_cargo_from_hidden_when_empty_to_full_size_when_full(double space, float scale)
    {
        Build();
        hud.Cargo.GetResource("Space").Value = space;
        Assert.Equal(scale, mark.Transform.LocalScale.X, 4);
        Assert.Equal(mark.Transform.LocalScale.X, mark.Transform.LocalScale.Z);
    }

    [Fact]
    public void A_base_on_the_screen_gets_the_mark_over_it_pointing_down_faded_near_the_middle()
    {
        Build();
        Assert.True(mark.IsInside);
        Assert.Same(hud.Vacuum.Scene.Transform.Find("Base"), mark.Pivot);
        // over the base, which lies at the middle of the view
        Assert.Equal(0.5f, Rect.AnchorMin.X, 3);
        Assert.InRange(Rect.AnchorMin.Y, 0.5f, 0.9f);
        Assert.Equal(Rect.AnchorMin, Rect.AnchorMax);
        Assert.Equal(180f, MathF.Abs(Normalized(arrow.LocalAngle)), 1);
        Assert.True(mark.Mark!.fadeGroup!.Alpha < 0.2f, $"{mark.Mark.fadeGroup.Alpha}");
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(-30f)]
    public void A_base_off_the_screen_puts_the_mark_at_the_edge_on_its_side_pointing_at_it(float lookX)
    {
        Build();
        camera.Position = new Vector3(lookX, 10f, -8f);
        camera.LookAt(new Vector3(lookX, 0f, 0f));
        hud.Steps();
        Assert.False(mark.IsInside);
        // the base is left of a camera looking to the right, and the other way round (at the layer's edge)
        var expectedX = lookX > 0f ? 0f : 1f;
        Assert.Equal(expectedX, Rect.AnchorMin.X, 2);
        Assert.InRange(Rect.AnchorMin.Y, 0.1f, 0.9f);
        // the arrow is drawn pointing up: −90 turns it to the right, +90 to the left
        Assert.InRange(Normalized(arrow.LocalAngle) * MathF.Sign(lookX), 75f, 105f);
        Assert.Equal(1f, mark.Mark!.fadeGroup!.Alpha, 3);
    }

    [Fact]
    public void A_base_behind_the_camera_is_pointed_at_from_the_edge_toward_it()
    {
        Build();
        // looking away from the base, from above the mark's point
        camera.Position = new Vector3(0f, 6f, 20f);
        camera.LookAt(new Vector3(0f, 6f, 40f));
        hud.Steps();
        Assert.False(mark.IsInside, $"{Rect.AnchorMin}");
        Assert.True(Rect.AnchorMin.Y < 0.2f, $"{Rect.AnchorMin}");
        Assert.Equal(180f, MathF.Abs(Normalized(arrow.LocalAngle)), 0);
    }

    private static float Normalized(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }
}
