using System.Numerics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Base of the layout groups: arranges the active children of its rectangle (those not ignoring layout) inside
/// <see cref="Padding"/> at <see cref="ChildAlignment"/>, and reports the space they need as a layout element.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    [Authored] private Padding padding;
    [Authored] private Alignment childAlignment = Alignment.UpperLeft;

    /// <summary>The children taking part, gathered at the start of each rebuild.</summary>
    protected readonly List<RectTransform> RectChildren = [];
    private Vector2 totalMin;
    private Vector2 totalPreferred;
    private Vector2 totalFlexible;
    private int childrenSignature;

    public Padding Padding { get => padding; set { if (padding == value) return; padding = value; SetDirty(); } }
    public Alignment ChildAlignment { get => childAlignment; set { if (childAlignment == value) return; childAlignment = value; SetDirty(); } }

    public RectTransform RectTransform => (RectTransform)Transform;

    public virtual void CalculateLayoutInputHorizontal()
    {
        RectChildren.Clear();
        if (Transform is not RectTransform rect) return;
        var children = rect.Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !child.SceneObject.ActiveInHierarchy) continue;
            if (LayoutUtility.IsIgnored(child)) continue;
            RectChildren.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public float MinWidth => totalMin.X;
    public float PreferredWidth => totalPreferred.X;
    public float FlexibleWidth => totalFlexible.X;
    public float MinHeight => totalMin.Y;
    public float PreferredHeight => totalPreferred.Y;
    public float FlexibleHeight => totalFlexible.Y;
    public virtual int LayoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? totalMin.X : totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? totalPreferred.X : totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? totalFlexible.X : totalFlexible.Y;

    protected void SetLayoutInputForAxis(float min, float preferred, float flexible, int axis)
    {
        if (axis == 0) { totalMin.X = min; totalPreferred.X = preferred; totalFlexible.X = flexible; }
        else { totalMin.Y = min; totalPreferred.Y = preferred; totalFlexible.Y = flexible; }
    }

    /// <summary>Where content of <paramref name="requiredSpaceWithoutPadding"/> starts along an axis (from the left or the top).</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        var available = RectTransform.Rect.Size[axis];
        var surplus = available - required;
        var alignment = GetAlignmentOnAxis(axis);
        return (axis == 0 ? padding.Left : padding.Top) + surplus * alignment;
    }

    /// <summary>0, 0.5 or 1: left/centre/right for x, top/middle/bottom for y.</summary>
    protected float GetAlignmentOnAxis(int axis) =>
        axis == 0 ? (int)childAlignment % 3 * 0.5f : (int)childAlignment / 3 * 0.5f;

    /// <summary>Places a child along an axis at <paramref name="position"/> (from the left or top) with <paramref name="size"/>.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size) =>
        child.SetInsetAndSizeFromParentEdge(axis, position, size);

    protected override void OnEnable()
    {
        CurrentRuntime?.UI.RegisterLayoutGroup(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        CurrentRuntime?.UI.UnregisterLayoutGroup(this);
        SetDirty();
    }

    /// <summary>Marks this group's layout for a rebuild.</summary>
    protected void SetDirty()
    {
        if (SceneObjectOrNull?.Transform is RectTransform rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    /// <summary>True when the set or order of active children changed since the last call.</summary>
    internal bool ChildrenChanged()
    {
        var children = Transform.Children;
        var hash = 17;
        for (var i = 0; i < children.Count; i++)
            if (children[i].SceneObject.ActiveInHierarchy) hash = hash * 31 + children[i].InstanceId;
        if (hash == childrenSignature) return false;
        childrenSignature = hash;
        return true;
    }
}
