using System.Numerics;
using App.Demo;
using Engine.Cameras;
using Engine.Device;
using Engine.Loop;
using Engine.Scenes;

namespace App.Tests;

public sealed class ScreenshotTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("heapsweep-shot-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>Where a world point of the demo lands in the picture (column, row from the top), from the engine's own camera maths.</summary>
    private static (int X, int Y) Project(Vector3 world)
    {
        using var host = new TestHost();
        Screen.Width = 1280;
        Screen.Height = 720;
        var obj = new SceneObject("Camera");
        obj.Transform.Position = DemoScene.CameraPosition;
        obj.Transform.LookAt(DemoScene.CameraTarget);
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = DemoScene.FieldOfView;
        var p = camera.WorldToScreenPoint(world);
        return ((int)p.X, 720 - 1 - (int)p.Y);
    }

    [DisplayFact]
    public void The_window_draws_the_lit_scene_the_right_way_round()
    {
        var png = Path.Combine(folder, "shot.png");
        var result = GameProcess.Run(["--demo", "--frames", "120", "--screenshot", png, "--data-dir", Path.Combine(folder, "data")]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Error}");
        var image = PngImage.Load(png);
        Assert.Equal(1280, image.Width);
        Assert.Equal(720, image.Height);

        // not one flat colour: the scene has many shades
        var colours = new HashSet<int>();
        for (var y = 0; y < image.Height; y += 8)
        for (var x = 0; x < image.Width; x += 8)
        {
            var (r, g, b, _) = image[x, y];
            colours.Add(r << 16 | g << 8 | b);
        }
        Assert.True(colours.Count > 100, $"only {colours.Count} colours");

        // the sky at the top
        var sky = image[640, 5];
        Assert.True(sky.B > sky.R + 40 && sky.B > 180, $"sky is {sky}");

        // +X is on the right: the red cube where the camera maths puts it, the blue sphere on the left
        var (rx, ry) = Project(DemoScene.RightMarker);
        var (lx, ly) = Project(DemoScene.LeftMarker);
        Assert.True(rx > 640 && lx < 640);
        var red = image[rx, ry];
        var blue = image[lx, ly];
        Assert.True(red.R > red.G + 60 && red.R > red.B + 60, $"expected the red cube at {rx},{ry}, found {red}");
        Assert.True(blue.B > blue.R + 60 && blue.B > blue.G + 40, $"expected the blue sphere at {lx},{ly}, found {blue}");

        // the interface over the view: the dark panel in the top-left corner, the yellow button on it
        var inset = DemoHud.PanelInset;
        var size = DemoHud.PanelSize;
        var insidePanel = image[(int)(inset.X + 30), (int)(inset.Y + size.Y - 12)];
        Assert.True(insidePanel.R < 60 && insidePanel.G < 60 && insidePanel.B < 70, $"expected the panel at the top left, found {insidePanel}");
        var outsidePanel = image[(int)(inset.X + size.X + 30), (int)(inset.Y + 12)];
        Assert.True(outsidePanel.B > 150, $"expected the sky right of the panel, found {outsidePanel}");
        var button = image[(int)(inset.X + 36), (int)(inset.Y + 127)];
        Assert.True(button.R > 200 && button.G > 140 && button.B < 90, $"expected the yellow button, found {button}");

        // the lit side differs from the shaded side of the lit shapes: the sphere is not one flat disc
        var sphereLeft = image[lx - 18, ly];
        var sphereRight = image[lx + 18, ly];
        Assert.NotEqual(sphereLeft, sphereRight);
    }
}
