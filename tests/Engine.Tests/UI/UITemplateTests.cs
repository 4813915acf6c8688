/*
 * Checks that a panel built as a template can be instantiated under a canvas with its placement,
 * layout and child button intact, while click handlers stay with the template. The template is
 * assembled first, then cloned, and the host is stepped so that layout has run before rectangles
 * are read or a click is sent.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class UITemplateTests : IDisposable
{
    private readonly UITestScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Instantiated_template_keeps_its_placement_under_the_new_parent_and_gets_fresh_handlers()
    {
        var template = SceneObject.CreateTemplate("Panel", new RectTransform());
        var root = (RectTransform)template.Transform;
        // Anchors and pivot all sit at the upper-right corner, so the offset of -10 gives x = 1280
        // - 10 - 200 = 1070 and y = 720 - 10 - 100 = 610.
        root.SetPlacement(new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -10), new Vector2(200, 100));
        var group = template.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        var buttonRect = new RectTransform();
        var buttonObject = new SceneObject("Button", root, buttonRect);
        buttonObject.AddComponent<Image>();
        var templateButton = buttonObject.AddComponent<Button>();
        var templateClicks = 0;
        // This handler must not travel with the clone; the counter would show it.
        templateButton.Clicked += () => templateClicks++;

        var canvas = scene.Canvas();
        var clone = SceneObject.Instantiate(template, canvas.Transform);
        scene.Host.Step();
        var cloneRect = (RectTransform)clone.Transform;
        // pinned to the screen's upper-right corner, 10 inside
        Assert.Equal(new Engine.Mathematics.Rect(1070, 610, 200, 100), cloneRect.CanvasRect);
        var cloneButton = clone.Transform.Find("Button")!.SceneObject.GetComponent<Button>()!;
        // The button was never given a size: the cloned layout group stretches it over the panel.
        Assert.Equal(new Vector2(200, 100), ((RectTransform)cloneButton.Transform).Rect.Size);

        var clicks = 0;
        cloneButton.Clicked += () => clicks++;
        // The centre of the panel, (1070 + 100, 610 + 50). The click is handled in the following
        // step.
        scene.Input.Click(new Vector2(1170, 660));
        scene.Host.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(0, templateClicks);
    }
}
