using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// The placement of an interface element: a rectangle relative to its parent rectangle, given by two anchor corners
/// (normalized inside the parent), a pivot (normalized inside itself), the pivot's position relative to the anchors
/// (<see cref="AnchoredPosition"/>) and the size beyond the anchors' span (<see cref="SizeDelta"/>).
/// Coordinates are y-up with the origin at the bottom-left; under a screen canvas the world space is screen pixels.
/// The rectangle also has the usual scale and rotation (about the view axis, +Z) of its transform.
/// </summary>
public class RectTransform : Transform
{
    [Authored] private Vector2 anchorMin = new(0.5f, 0.5f);
    [Authored] private Vector2 anchorMax = new(0.5f, 0.5f);
    [Authored] private Vector2 pivot = new(0.5f, 0.5f);
    [Authored] private Vector2 anchoredPosition;
    [Authored] private Vector2 sizeDelta = new(100f, 100f);

    private static int syncDepth;

    private Rect cachedRect;
    private bool rectValid;
    private Transform? knownParent;
    private Vector3 lastWrittenLocal;

    // components of this object that the interface system looks at every frame (set while they are enabled)
    internal Graphic? graphic;
    internal AlphaGroup? alphaGroup;
    internal Canvas? canvas;

    /// <summary>Increases whenever the size of the rectangle changed (graphics and texts refresh their caches).</summary>
    public int RectVersion { get; private set; }

    public Vector2 AnchorMin { get => anchorMin; set { if (anchorMin == value) return; anchorMin = value; Refresh(); } }
    public Vector2 AnchorMax { get => anchorMax; set { if (anchorMax == value) return; anchorMax = value; Refresh(); } }
    public Vector2 Pivot { get => pivot; set { if (pivot == value) return; pivot = value; Refresh(); } }

    /// <summary>Position of the pivot relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set { if (anchoredPosition == value) return; anchoredPosition = value; Refresh(); }
    }

    /// <summary>Size of the rectangle minus the span between the anchors.</summary>
    public Vector2 SizeDelta { get => sizeDelta; set { if (sizeDelta == value) return; sizeDelta = value; Refresh(); } }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - (anchoredPosition - sizeDelta * pivot);
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Refresh();
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - (anchoredPosition + sizeDelta * (Vector2.One - pivot));
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Refresh();
        }
    }

    /// <summary>The rectangle in its own local space, relative to the pivot (the pivot is the origin).</summary>
    public Rect Rect
    {
        get
        {
            if (!rectValid) Refresh();
            return cachedRect;
        }
    }

    /// <summary>The rectangle's size.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>
    /// The axis-aligned bounds of the rectangle in the space of its root canvas (reference units, origin at the
    /// canvas's lower-left corner); the local rectangle when it is not under a canvas.
    /// </summary>
    public Rect CanvasRect
    {
        get
        {
            Span<Vector3> corners = stackalloc Vector3[4];
            GetWorldCorners(corners);
            var root = RootCanvasTransform();
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var i = 0; i < 4; i++)
            {
                var p = root is null ? new Vector2(corners[i].X, corners[i].Y) : ToVector2(root.InverseTransformPoint(corners[i]));
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            if (root != null)
            {
                var rootRect = root.Rect;
                min -= rootRect.Min;
                max -= rootRect.Min;
            }
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }
    }

    /// <summary>Rotation about the view axis in degrees (counter-clockwise on screen).</summary>
    public float LocalAngle
    {
        get => LocalEulerAngles.Z;
        set => LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * Mathf.Deg2Rad);
    }

    /// <summary>Writes the four corners in world space (screen pixels under a screen canvas): lower-left, upper-left, upper-right, lower-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
    }

    /// <summary>The four world corners as a new array (convenience; use the span overload in per-frame code).</summary>
    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>Whether a world point (a screen point under a screen canvas) lies inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        // a rectangle scaled to nothing covers no point (the inverse would map every point onto its pivot)
        var scale = LossyScale;
        if (MathF.Abs(scale.X) < 1e-6f || MathF.Abs(scale.Y) < 1e-6f) return false;
        var local = InverseTransformPoint(new Vector3(point, 0f));
        var r = Rect;
        return local.X >= r.XMin && local.X <= r.XMax && local.Y >= r.YMin && local.Y <= r.YMax;
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y), keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect().Size;
        var d = sizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else d.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    /// <summary>Sets anchors, pivot, anchored position and size delta at once (one refresh).</summary>
    public void SetPlacement(Vector2 newAnchorMin, Vector2 newAnchorMax, Vector2 newPivot, Vector2 newAnchoredPosition, Vector2 newSizeDelta)
    {
        anchorMin = newAnchorMin;
        anchorMax = newAnchorMax;
        pivot = newPivot;
        anchoredPosition = newAnchoredPosition;
        sizeDelta = newSizeDelta;
        Refresh();
    }

    /// <summary>Anchors at both corners of the parent with no offsets: the rectangle fills its parent.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        Refresh();
    }

    /// <summary>
    /// Used by layout groups: pins the rectangle along one axis (0 = x from the parent's left edge, 1 = y from the
    /// parent's top edge) at <paramref name="inset"/> with <paramref name="size"/>.
    /// </summary>
    internal void SetInsetAndSizeFromParentEdge(int axis, float inset, float size)
    {
        if (axis == 0)
        {
            anchorMin.X = 0f;
            anchorMax.X = 0f;
            sizeDelta.X = size;
            anchoredPosition.X = inset + size * pivot.X;
        }
        else
        {
            anchorMin.Y = 1f;
            anchorMax.Y = 1f;
            sizeDelta.Y = size;
            anchoredPosition.Y = -(inset + size * (1f - pivot.Y));
        }
        Refresh();
    }

    /// <summary>The rectangle of the parent (zero size when the parent is not a rectangle).</summary>
    internal Rect ParentRect() => Parent is RectTransform p ? p.Rect : default;

    /// <summary>Where the pivot sits in the parent's space when the anchored position is zero.</summary>
    private Vector2 AnchorReference(Rect parentRect) =>
        parentRect.Min + parentRect.Size * (anchorMin + (anchorMax - anchorMin) * pivot);

    internal RectTransform? RootCanvasTransform()
    {
        RectTransform? found = null;
        for (Transform? t = this; t != null; t = t.Parent)
            if (t is RectTransform { canvas: not null } r) found = r;
        return found;
    }

    /// <summary>Recomputes the rectangle and the pivot's local position, then the children's.</summary>
    internal void Refresh()
    {
        syncDepth++;
        try
        {
            var parentRect = ParentRect();
            var size = (anchorMax - anchorMin) * parentRect.Size + sizeDelta;
            var newRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
            var rectChanged = !rectValid || newRect != cachedRect;
            var sizeChanged = !rectValid || newRect.Size != cachedRect.Size;
            cachedRect = newRect;
            rectValid = true;
            var local = LocalPosition;
            var target = new Vector3(AnchorReference(parentRect) + anchoredPosition, local.Z);
            knownParent = Parent;
            lastWrittenLocal = target;
            if (local != target) LocalPosition = target;
            if (rectChanged)
            {
                var children = Children;
                for (var i = 0; i < children.Count; i++)
                    if (children[i] is RectTransform child) child.Refresh();
            }
            if (sizeChanged)
            {
                RectVersion++;
                LayoutRebuilder.MarkLayoutForRebuild(this);
            }
        }
        finally
        {
            syncDepth--;
        }
    }

    protected override void OnInvalidated()
    {
        if (syncDepth > 0) return;
        var local = LocalPosition;
        if (!ReferenceEquals(Parent, knownParent) && local == lastWrittenLocal) return; // the parent change refreshes
        var derived = new Vector2(local.X, local.Y) - AnchorReference(ParentRect());
        if (derived == anchoredPosition) return;
        // the position was set directly (for example placed at a screen point): the anchored position follows it
        anchoredPosition = derived;
        lastWrittenLocal = local;
        knownParent = Parent;
    }

    protected override void OnParentChanged()
    {
        var old = knownParent as RectTransform;
        Refresh();
        if (old != null && !old.IsDestroyed) LayoutRebuilder.MarkLayoutForRebuild(old);
        if (Parent is RectTransform p) LayoutRebuilder.MarkLayoutForRebuild(p);
    }

    protected override void OnChildrenOrderChanged() => LayoutRebuilder.MarkLayoutForRebuild(this);

    protected override void OnCloned()
    {
        rectValid = false;
        Refresh();
    }

    private static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);
}
