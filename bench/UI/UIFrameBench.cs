/*
 * Measures a small interface in two states: unchanged, where only the interface update runs, and
 * changing, where a whole frame runs with a moving pointer and an animated fill. Setup builds one
 * canvas holding a column of labelled rows, a line of buttons and a slider, then steps the host so
 * that first-time layout falls outside the measurement. The frame counter drives both the pointer
 * and the fill, and the input source passes the pointer position on when the host polls it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Input;
using Engine.Loop;
using Engine.Scenes;
using Engine.UI;

namespace Bench.UI;

/// <summary>
/// The interface part of a frame with a head-up-display-sized tree (about 50 elements: panels, a layout group of
/// rows with icon labels, buttons, a slider, radial fills): layout moment plus draw list, and a whole frame with a
/// hovering mouse. Steady state must not allocate.
/// </summary>
[MemoryDiagnoser]
public class UIFrameBench
{
    private TestHost host = null!;
    private readonly MouseSource input = new();
    /// <summary>
    /// The fill of the first button, the one element whose look the frame benchmark changes
    /// directly.
    /// </summary>
    private Image ring = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        host = new TestHost();
        host.Runtime.Input.AddSource(input);
        var canvasObject = new SceneObject("Canvas", null, new RectTransform());
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        var canvas = (RectTransform)canvasObject.Transform;

        // Anchored and pivoted at the top left, 20 units in from both edges. The height starts at
        // 0 because the size fitter below sets it from the rows.
        var panel = Rect("Panel", canvas, new Vector2(0, 1), new Vector2(0, 1), new Vector2(20, -20), new Vector2(400, 0), new Vector2(0, 1));
        var background = panel.SceneObject.AddComponent<Image>();
        background.Sprite = SpriteSheet.Default.Get("panel");
        background.Type = ImageType.Sliced;
        var group = panel.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(10);
        group.Spacing = 4;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        panel.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // Twelve rows of 40 with eleven gaps of 4 take 524 units of height, to which the group's
        // padding is added.
        for (var i = 0; i < 12; i++)
        {
            var row = Rect($"Row{i}", panel, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 40), new Vector2(0.5f));
            row.SceneObject.AddComponent<Image>().Color = new Engine.Mathematics.Color(0, 0, 0, 0.3f);
            var label = Rect("Label", row, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f)).SceneObject.AddComponent<TextLabel>();
            label.FontSize = 24;
            // The no-break space keeps the icon and its number on one line; the numbers run from 0
            // to 1375.
            label.Text = $"<sprite name=coins>\u00a0{i * 125} <color=#FFD040>gold</color>";
            label.RaycastTarget = false;
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40;
        }
        for (var i = 0; i < 8; i++)
        {
            // Centres lie 80 units apart, from x = 600 to 1160, and each button is 70 wide, which
            // leaves gaps of 10 that the pointer also crosses.
            var button = Rect($"Button{i}", canvas, Vector2.Zero, Vector2.Zero, new Vector2(600 + i * 80, 60), new Vector2(70, 70), new Vector2(0.5f));
            button.SceneObject.AddComponent<Image>().Sprite = SpriteSheet.Default.Get("circle");
            button.SceneObject.AddComponent<Button>();
            var fill = Rect("Fill", button, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f)).SceneObject.AddComponent<Image>();
            fill.Type = ImageType.Filled;
            fill.FillAmount = 0.1f * i;
            fill.RaycastTarget = false;
            if (i == 0) ring = fill;
        }
        var sliderRect = Rect("Slider", canvas, Vector2.Zero, Vector2.Zero, new Vector2(640, 300), new Vector2(300, 24), new Vector2(0.5f));
        sliderRect.SceneObject.AddComponent<Image>();
        var fillRect = Rect("Fill", sliderRect, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, new Vector2(0.5f));
        fillRect.SceneObject.AddComponent<Image>();
        var slider = sliderRect.SceneObject.AddComponent<Slider>();
        slider.FillRect = fillRect;
        slider.Value = 0.5f;
        host.Step(3);
    }

    /// <summary>
    /// Creates a scene object around a new rectangle and places it under its parent. Position and
    /// size come before the pivot here but after it in SetPlacement; as they are all Vector2, the
    /// compiler won't catch a mix-up.
    /// </summary>
    private static RectTransform Rect(string name, RectTransform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2 pivot)
    {
        var rect = new RectTransform();
        _ = new SceneObject(name, parent, rect);
        rect.SetPlacement(anchorMin, anchorMax, pivot, position, size);
        return rect;
    }

    /// <summary>Moves the mouse without pressing it (the fake input of the tests allocates while polling keys).</summary>
    private sealed class MouseSource : IInputSource
    {
        /// <summary>
        /// Must be written before the host steps, since Poll hands over whatever it holds at that
        /// moment.
        /// </summary>
        public Vector2 Position;

        public void Poll(InputSystem input) => input.SetMousePosition(Position);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Layout moment and draw list of an unchanged interface.</summary>
    [Benchmark]
    public int LayoutAndDrawList()
    {
        host.Runtime.UI.Update();
        return host.Runtime.UI.DrawList.CommandCount;
    }

    /// <summary>A whole frame where the mouse moves over the buttons and a fill animates.</summary>
    [Benchmark]
    public int FrameWithPointerAndFill()
    {
        frame++;
        // Moves one unit per frame from x = 600 to 1239, then jumps back; y = 60 is the buttons'
        // centre height.
        input.Position = new Vector2(600 + frame % 640, 60);
        // The remainder is taken first, so frame 250 gives 50 / 100f = 0.5. The fill climbs to
        // 0.99 and restarts at 0, differing from the previous frame every time.
        ring.FillAmount = frame % 100 / 100f;
        host.Step();
        return host.Runtime.UI.DrawList.CommandCount;
    }
}
