/*
 * Builds the demo in a headless host inside the test process and steps it frame by frame, then
 * counts renderers, widgets and sounding voices. The constructor sets the screen size and adds the
 * fake input before a test builds the scene.
 */
using System.Numerics;
using App.Demo;
using Engine.Device;
using Engine.Input;
using Engine.Loop;

namespace App.Tests;

public sealed class DemoSceneTests : IDisposable
{
    private readonly TestHost host;
    private readonly FakeInput input = new();

    public DemoSceneTests()
    {
        Screen.Width = 1280;
        Screen.Height = 720;
        host = new TestHost();
        host.Runtime.Input.AddSource(input);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The fixed parts add to the arguments: 9 renderers and 11 widgets, so 300 and 39 give 309 and
    /// 50.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 9, 11)]    // ground, six shapes, a line, a fountain
    [InlineData(300, 39, 309, 50)]
    public void The_demo_builds_its_shapes_and_widgets_and_runs_headless(int shapes, int widgets, int expectedRenderers, int expectedWidgets)
    {
        DemoScene.Build(shapes, widgets);
        host.Step(30);
        Assert.Equal(expectedRenderers, host.Runtime.Rendering.MeshRenderers.Count + host.Runtime.Rendering.LineRenderers.Count + host.Runtime.Rendering.ParticleEffects.Count);
        Assert.Equal(expectedWidgets, DemoScene.WidgetCount);
        Assert.True(host.Runtime.UI.DrawList.CommandCount >= expectedWidgets);
        Assert.True(host.Runtime.Rendering.ParticleEffects[0].AliveCount > 0);
    }

    [Fact]
    public void Clicking_the_button_plays_the_coin_over_the_hum()
    {
        DemoScene.Build();
        host.Step(60); // the greeting coin has ended, the hum loops on
        Assert.Equal(1, host.Runtime.Audio.ActiveVoiceCount);
        // the button's middle, 20 px into the panel and 104 px down it, in y-up screen pixels
        var inset = DemoHud.PanelInset;
        // Panel offsets run downwards but input runs upwards, hence the subtraction from the
        // height of 720: an inset of 10 gives 720 - 137 = 583.
        input.Click(new Vector2(inset.X + 20f + 85f, 720f - (inset.Y + 104f + 23f)));
        host.Step();
        // The hum and the new coin.
        Assert.Equal(2, host.Runtime.Audio.ActiveVoiceCount);
    }
}
