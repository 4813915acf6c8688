using System.Numerics;
using Engine.Logging;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The root of a tree of interface elements drawn over the game view. A canvas without a canvas above it is a
/// screen canvas: its rectangle covers the screen (in reference units when a <see cref="CanvasScaler"/> is beside it)
/// and its world space is screen pixels. Canvases draw in ascending <see cref="SortingOrder"/>; a nested canvas draws
/// with its parent unless it overrides the sorting, then it draws at its own order.
/// Needs a <see cref="RectTransform"/>.
/// </summary>
public class Canvas : Behaviour
{
    [Authored] private int sortingOrder;
    [Authored] private bool overrideSorting;

    internal CanvasScaler? scaler;
    internal int registrationIndex;

    /// <summary>The draw order of a screen canvas or of a nested canvas that overrides the sorting.</summary>
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }

    /// <summary>For a nested canvas: draw at its own <see cref="SortingOrder"/> instead of with its parent canvas.</summary>
    public bool OverrideSorting { get => overrideSorting; set => overrideSorting = value; }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Screen pixels per canvas unit (1 without a scaler); meaningful on screen canvases.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>True when no enabled canvas lies above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t is RectTransform { canvas: not null }) return false;
            return true;
        }
    }

    /// <summary>The top-most enabled canvas above (or this one).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t is RectTransform { canvas: { } c }) root = c;
            return root;
        }
    }

    /// <summary>Whether this canvas draws at its own order (a screen canvas, or a nested one overriding the sorting).</summary>
    public bool IsSortingRoot => overrideSorting || IsRootCanvas;

    protected override void OnEnable()
    {
        if (Transform is not RectTransform rect)
        {
            Log.Error($"Canvas on {Name} needs a RectTransform; it is not drawn.");
            return;
        }
        rect.canvas = this;
        var s = GetComponent<CanvasScaler>();
        scaler = s is { Enabled: true } ? s : null;
        var ui = CurrentRuntime?.UI;
        ui?.RegisterCanvas(this);
        if (IsRootCanvas) ui?.PlaceRootCanvas(this);
        LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    protected override void OnDisable()
    {
        if (Transform is RectTransform rect && ReferenceEquals(rect.canvas, this)) rect.canvas = null;
        CurrentRuntime?.UI.UnregisterCanvas(this);
    }

    /// <summary>Makes the rectangle cover a screen of the given size at the given scale (screen canvases).</summary>
    internal void ApplyScreen(float screenWidth, float screenHeight, float scale)
    {
        if (scale <= 0f || float.IsNaN(scale)) scale = 1f;
        ScaleFactor = scale;
        var rect = RectTransform;
        var size = new Vector2(screenWidth / scale, screenHeight / scale);
        if (rect.AnchorMin != Vector2.Zero || rect.AnchorMax != Vector2.Zero || rect.Pivot != Vector2.Zero
            || rect.AnchoredPosition != Vector2.Zero || rect.SizeDelta != size)
            rect.SetPlacement(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, size);
        var localScale = new Vector3(scale, scale, 1f);
        if (rect.LocalScale != localScale) rect.LocalScale = localScale;
        if (rect.LocalRotation != Quaternion.Identity) rect.LocalRotation = Quaternion.Identity;
    }
}
