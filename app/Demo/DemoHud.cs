/*
 * Builds a retained scene tree once per call and keeps no state of its own: each call to Build
 * makes a new canvas object with everything under it. Build places each element through Rect,
 * which creates the object and its RectTransform, or through Label, which calls Rect and adds the
 * text. After that the controls work through two event handlers that hold the caller's audio
 * source and clip, so both must stay usable as long as the interface does. Offsets are in the
 * canvas's reference pixels with y pointing up, so moving down from a top anchor takes a negative
 * y.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;

namespace App.Demo;

/// <summary>
/// The demo's interface: a panel in the top-left corner with a title, a label with an inline coin sprite, a button
/// that plays the coin sound and a slider for the hum's volume. The soak adds a block of small widgets.
/// </summary>
public static class DemoHud
{
    /// <summary>The panel: its top-left corner is this far from the screen's top-left corner, in reference pixels (1280×720).</summary>
    public static readonly Vector2 PanelInset = new(24f, 24f);
    /// <summary>
    /// Wide enough for the 340-pixel text rows with 20 pixels on either side: 20 + 340 + 20 = 380.
    /// </summary>
    public static readonly Vector2 PanelSize = new(380f, 230f);
    public static readonly Color PanelColor = new(0.09f, 0.11f, 0.16f, 0.92f);
    public static readonly Color ButtonColor = new(0.98f, 0.72f, 0.16f);

    /// <summary>Widgets of the panel itself (panel, title, label, button with its image and label, slider parts).</summary>
    public const int BaseWidgets = 11;

    /// <summary>Builds the interface; returns the number of widgets (graphics and controls) made.</summary>
    public static int Build(AudioSource hum, AudioClip coin, int extraWidgets)
    {
        // Counted by hand beside each element, so adding or removing one means changing its
        // increment and BaseWidgets together: 1 + 1 + 1 + 3 + 5 = 11.
        var widgets = 0;
        var canvasObject = new SceneObject("HUD", null, new RectTransform());
        canvasObject.AddComponent<Canvas>().SortingOrder = 10;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.Mode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(1280f, 720f);
        // Halfway between following the screen's width and its height, so neither alone decides
        // the scale when the aspect ratio is not 16:9.
        scaler.MatchWidthOrHeight = 0.5f;
        var root = (RectTransform)canvasObject.Transform;
        var sheet = SpriteSheet.Default;

        // Both anchors and the pivot are the top-left corner; the inset's y is negated because it
        // is stored as a positive distance downwards.
        var panel = Rect("Panel", root, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(PanelInset.X, -PanelInset.Y), PanelSize);
        var panelImage = panel.SceneObject.AddComponent<Image>();
        panelImage.Sprite = sheet.Get("panel");
        panelImage.Type = ImageType.Sliced;
        panelImage.Color = PanelColor;
        widgets++;

        var title = Label("Title", panel, new Vector2(20f, -16f), new Vector2(340f, 36f), "Heapsweep", 30f, Color.White);
        title.Alignment = Alignment.MiddleLeft;
        widgets++;

        // The figures are fixed text; nothing here updates them.
        var coins = Label("Coins", panel, new Vector2(20f, -60f), new Vector2(340f, 30f), "Coins <sprite name=coins> 1 250 · Level <sprite name=level> 3", 22f, new Color(1f, 0.93f, 0.7f));
        coins.Alignment = Alignment.MiddleLeft;
        widgets++;

        var button = Rect("Coin Button", panel, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(20f, -104f), new Vector2(170f, 46f));
        var buttonImage = button.SceneObject.AddComponent<Image>();
        buttonImage.Sprite = sheet.Get("panel");
        buttonImage.Type = ImageType.Sliced;
        buttonImage.Color = ButtonColor;
        var buttonControl = button.SceneObject.AddComponent<Button>();
        // The clip plays through the hum's own source, so the button needs no second one.
        buttonControl.Clicked += () => hum.PlayOneShot(coin, 0.6f);
        var buttonLabel = Label("Label", button, Vector2.Zero, new Vector2(170f, 46f), "Play coin", 22f, new Color(0.2f, 0.12f, 0.02f));
        buttonLabel.Alignment = Alignment.MiddleCenter;
        // The label covers the whole button, so it must not catch the pointer meant for the button
        // beneath it.
        buttonLabel.RaycastTarget = false;
        // The image, the button control and the label.
        widgets += 3;

        var volume = Label("Volume", panel, new Vector2(20f, -164f), new Vector2(120f, 30f), "Hum", 20f, Color.White);
        volume.Alignment = Alignment.MiddleLeft;
        // Centred on the same line as its caption: 170 + 18 / 2 = 179 and 164 + 30 / 2 = 179 below
        // the panel's top.
        var slider = Rect("Volume Slider", panel, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(90f, -170f), new Vector2(260f, 18f));
        var track = slider.SceneObject.AddComponent<Image>();
        track.Sprite = sheet.Get("panel");
        track.Type = ImageType.Sliced;
        track.Color = new Color(0.25f, 0.28f, 0.35f);
        // The anchors span the track's left half and the size is zero, so the fill's extent comes
        // from its anchors alone.
        var fill = Rect("Fill", slider, Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Sprite = sheet.Get("panel");
        fillImage.Type = ImageType.Sliced;
        fillImage.Color = new Color(0.35f, 0.8f, 0.45f);
        fillImage.RaycastTarget = false;
        var handle = Rect("Handle", slider, new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f), Vector2.Zero, new Vector2(26f, 12f));
        var handleImage = handle.SceneObject.AddComponent<Image>();
        handleImage.Sprite = sheet.Get("circle");
        handleImage.Color = Color.White;
        handleImage.RaycastTarget = false;
        var sliderControl = slider.SceneObject.AddComponent<Slider>();
        sliderControl.FillRect = fill;
        sliderControl.HandleRect = handle;
        // Set before the handler is attached, so taking over the current volume does not write it
        // back to the source.
        sliderControl.Value = hum.Volume;
        sliderControl.ValueChanged += v => hum.Volume = v;
        // The caption, track, fill, handle and slider control.
        widgets += 5;

        if (extraWidgets > 0) widgets += AddWidgetBlock(root, sheet, extraWidgets);
        return widgets;
    }

    /// <summary>A grid of icons with counters in the bottom-right corner (for the soak).</summary>
    private static int AddWidgetBlock(RectTransform root, SpriteSheet sheet, int count)
    {
        var names = new[] { "coins", "garbage", "experience", "gems", "star", "heart", "time", "level" };
        var block = Rect("Widgets", root, new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-16f, 16f), new Vector2(520f, 240f));
        var made = 0;
        // Each pass makes an icon and then its counter, so i counts cells while made counts
        // widgets. An odd count ends on an icon without a counter: 5 gives three icons and two
        // counters.
        for (var i = 0; made < count; i++)
        {
            var x = i % 10 * 52f;
            // The integer division picks the row, ten cells to each: i = 23 gives x = 156 and y =
            // 120. Four rows fill the block's 240 pixels, so beyond 80 widgets the grid grows
            // above it.
            var y = i / 10 * 60f;
            var icon = Rect($"Icon {i}", block, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y + 18f), new Vector2(40f, 40f));
            var image = icon.SceneObject.AddComponent<Image>();
            image.Sprite = sheet.Get(names[i % names.Length]);
            made++;
            if (made == count) break;
            // Icons are placed from the block's bottom but labels from its top, hence the
            // conversion with the block's height of 240. The counter fills y to y + 16, just under
            // the icon that starts at y + 18.
            Label($"Count {i}", block, new Vector2(x, -(240f - y - 16f)), new Vector2(48f, 16f), (i * 37 % 1000).ToString(System.Globalization.CultureInfo.InvariantCulture), 14f, Color.White)
                .Alignment = Alignment.MiddleCenter;
            made++;
        }
        return made;
    }

    private static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rect = new RectTransform();
        // The new object need not be kept, as callers reach it through the transform's
        // SceneObject.
        _ = new SceneObject(name, parent, rect);
        rect.SetPlacement(anchorMin, anchorMax, pivot, position, size);
        return rect;
    }

    /// <summary>A label whose top-left corner sits at <paramref name="topLeft"/> from its parent's top-left corner.</summary>
    private static TextLabel Label(string name, RectTransform parent, Vector2 topLeft, Vector2 size, string text, float fontSize, Color color)
    {
        var rect = Rect(name, parent, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), topLeft, size);
        var label = rect.SceneObject.AddComponent<TextLabel>();
        label.FontSize = fontSize;
        label.Color = color;
        label.Text = text;
        return label;
    }
}
