/*
 * Steps a headless host with chosen frame times and compares the frame rate label's whole rich
 * text, then checks the colour gradient on its own. The indicator is injected with the auditor and
 * writes to the label, so the text depends on how many frames have run and how long they took.
 */
using Core.Device;
using Core.UI;
using Engine.Injection;
using Engine.Loop;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;

namespace Core.Tests.UI;

public sealed class FPSIndicatorTests : IDisposable
{
    private readonly TestHost host = new(1f / 60f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_label_shows_the_low_quantiles_faint_until_representative_then_the_mean_and_deviation_in_the_gradients_colour()
    {
        // The root stays inactive until the hierarchy is injected, so no component starts without
        // its label, gradient or auditor.
        var root = new SceneObject("Root");
        root.SetActive(false);
        var auditor = new SceneObject("Performance", root.Transform).AddComponent<PerformanceAuditor>();
        var indicator = new SceneObject("Label", root.Transform).AddComponent<FPSIndicator>();
        indicator.label = indicator.SceneObject.AddComponent<TextLabel>();
        indicator.fpsColor = new ColorGradient(new ColorKey(0f, Color.Red), new ColorKey(1f, new Color(0f, 1f, 0f)));
        var builder = new ScopeBuilder("test");
        builder.RegisterInstance(auditor);
        var container = DependencyScope.Build(builder);
        container.InjectHierarchy(root);
        root.SetActive(true);

        // two frames: too few for a low quantile (no frame is 1 % of them)
        host.Step(2);
        Assert.Equal("<alpha=#44>00<1% 00<3%\n</color><color=#00FF00FF>60.0±0.0", indicator.label.Text);

        // 200 frames at 60, then 60 at 32: the recent ones (the last 60) all at 32, past the middle of the gradient, and
        // 1 % and 3 % of all frames ran at 32
        host.Step(198);
        // The slow frames are 60 of 260, about 23 %, so both low quantiles fall on 32. The colour
        // 778800 is the gradient at 32/60: green 0.533 × 255 = 136 (88 hex) and red 119 (77 hex).
        host.FrameTime = 1f / 32f;
        host.Step(60);
        Assert.Equal("<alpha=#FF>32<1% 32<3%\n</color><color=#778800FF>32.0±0.0", indicator.label.Text);
    }

    [Theory]
    [InlineData(-1f, 255, 0, 0)]
    [InlineData(0.25f, 128, 128, 0)]
    [InlineData(2f, 0, 255, 0)]
    public void A_gradient_blends_between_its_keys_and_holds_its_ends(float t, byte r, byte g, byte b)
    {
        // The second key sits at 0.5, so 0.25 is halfway between the keys: each channel is 127.5
        // and rounds to 128. Positions -1 and 2 take the nearest key's colour.
        var gradient = new ColorGradient(new ColorKey(0f, Color.Red), new ColorKey(0.5f, new Color(0f, 1f, 0f)));
        var color = gradient.Evaluate(t).ToRgba32();
        // Red fills the top byte and opaque alpha the lowest. A red of 255 makes the int negative;
        // the cast to uint keeps the same bits.
        Assert.Equal((uint)(r << 24 | g << 16 | b << 8 | 255), color);
    }
}
