using System.Numerics;
using Engine.Localization;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;

namespace Content.Building;

/// <summary>Small helpers that build interface objects for content code.</summary>
public static class UiBuilder
{
    public static readonly Vector2 ReferenceResolution = new(1280f, 720f);

    /// <summary>A screen canvas scaled to the reference resolution.</summary>
    public static Canvas Canvas(string name, int order, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent, new RectTransform());
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = order;
        var scaler = obj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceResolution;
        return canvas;
    }

    /// <summary>A rectangle placed by anchors, position and size (pivot at its centre unless given).</summary>
    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rect = new RectTransform();
        _ = new SceneObject(name, parent, rect);
        rect.SetPlacement(anchorMin, anchorMax, pivot ?? new Vector2(0.5f), position, size);
        return rect;
    }

    /// <summary>A rectangle filling its parent.</summary>
    public static RectTransform Fill(string name, Transform parent) => Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    public static Image Image(RectTransform rect, Color color, bool raycastTarget = false)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    public static TextLabel Label(RectTransform rect, string text, float fontSize, Color color, Alignment alignment = Alignment.MiddleCenter)
    {
        var label = rect.SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A label showing the entry <paramref name="key"/> of the default string table, in the current language.</summary>
    public static TextLabel Text(RectTransform rect, string key, float fontSize, Color color, Alignment alignment = Alignment.MiddleCenter)
    {
        var label = Label(rect, key, fontSize, color, alignment);
        Localize(label, key);
        return label;
    }

    /// <summary>Makes <paramref name="label"/> show the entry <paramref name="key"/> of the default string table.</summary>
    public static LocalizedTextBinding Localize(TextLabel label, string key)
    {
        var binding = label.SceneObject.AddComponent<LocalizedTextBinding>();
        binding.Target = label;
        binding.SetEntry(key);
        return binding;
    }

    /// <summary>A non-interactive slider: a background bar and a fill that grows from the left.</summary>
    public static Slider ProgressBar(RectTransform rect, Color background, Color fill)
    {
        Image(rect, background);
        var area = Rect("Fill Area", rect, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-8f, -8f));
        var fillRect = Rect("Fill", area, Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        Image(fillRect, fill);
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.Interactable = false;
        slider.FillRect = fillRect;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        return slider;
    }
}
