/*
 * Computes and applies the layout of a row or column, one axis at a time. CalcAlongAxis gathers
 * the children's sizes into the group's totals, and SetChildrenAlongAxis later reads these totals
 * to size and place the children, so the first must have run for an axis before the second. Both
 * take the main direction as isVertical and get child sizes from GetChildSizes with the same
 * flags, which keeps the totals and the placement in agreement.
 */
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Lays children out in a row or a column with <see cref="Spacing"/> between them. When it controls a child size it
/// sets the child to its layout sizes (between min and preferred, then flexible shares of the surplus); force-expand
/// counts every child as flexible at least 1 so the children fill the rectangle.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Authored] private float spacing;
    [Authored] private bool childForceExpandWidth = true;
    [Authored] private bool childForceExpandHeight = true;
    [Authored] private bool childControlWidth;
    [Authored] private bool childControlHeight;

    /// <summary>
    /// Like the setters below, it returns early on an equal value so that repeated assignments do
    /// not mark the layout dirty.
    /// </summary>
    public float Spacing { get => spacing; set { if (spacing == value) return; spacing = value; SetDirty(); } }
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set { if (childForceExpandWidth == value) return; childForceExpandWidth = value; SetDirty(); } }
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set { if (childForceExpandHeight == value) return; childForceExpandHeight = value; SetDirty(); } }
    public bool ChildControlWidth { get => childControlWidth; set { if (childControlWidth == value) return; childControlWidth = value; SetDirty(); } }
    public bool ChildControlHeight { get => childControlHeight; set { if (childControlHeight == value) return; childControlHeight = value; SetDirty(); } }

    /// <summary>Computes the totals along an axis; <paramref name="isVertical"/> tells the main direction.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var padding = Padding;
        var combinedPadding = axis == 0 ? padding.Horizontal : padding.Vertical;
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var totalMin = combinedPadding;
        var totalPreferred = combinedPadding;
        var totalFlexible = 0f;
        // True when the axis is across the main direction: the height (1) of a row or the width
        // (0) of a column.
        var alongOtherAxis = isVertical ^ (axis == 1);
        for (var i = 0; i < RectChildren.Count; i++)
        {
            GetChildSizes(RectChildren[i], axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            if (alongOtherAxis)
            {
                // Across the main direction children do not add up: the largest one plus the
                // padding decides.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }
        if (!alongOtherAxis && RectChildren.Count > 0)
        {
            // The loop adds spacing after each child, so one is taken back. Three children of 100
            // with spacing 10 and padding 10 in total give 10 + 330 - 10 = 330.
            totalMin -= spacing;
            totalPreferred -= spacing;
        }
        // Keeps the preferred total from falling below the minimum, which the interpolation in
        // SetChildrenAlongAxis relies on.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Sizes and places the children along an axis.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var padding = Padding;
        var size = RectTransform.Rect.Size[axis];
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        var alignmentOnAxis = GetAlignmentOnAxis(axis);
        var alongOtherAxis = isVertical ^ (axis == 1);
        if (alongOtherAxis)
        {
            var innerSize = size - (axis == 0 ? padding.Horizontal : padding.Vertical);
            for (var i = 0; i < RectChildren.Count; i++)
            {
                var child = RectChildren[i];
                GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
                // A flexible child may grow to fill the inner size, another stops at its preferred
                // size.
                var required = Mathf.Clamp(innerSize, min, flexible > 0f ? size : preferred);
                // The upper bound can be below min, for instance in a group smaller than the
                // child. The minimum wins then and the child sticks out.
                if (required < min) required = min;
                var start = GetStartOffset(axis, required);
                if (controlSize) SetChildAlongAxis(child, axis, start, required);
                else
                {
                    var own = child.Rect.Size[axis];
                    // An uncontrolled child keeps its size and is aligned within its slot: with a
                    // slot of 200, an own size of 50 and alignment 0.5 it moves by 75.
                    SetChildAlongAxis(child, axis, start + (required - own) * alignmentOnAxis, own);
                }
            }
            return;
        }

        var position = axis == 0 ? padding.Left : padding.Top;
        var itemFlexibleMultiplier = 0f;
        var surplus = size - GetTotalPreferredSize(axis);
        // Space beyond the preferred total either shifts the whole block by the alignment, when no
        // child is flexible, or is shared out per unit of flexible size. With size 390, preferred
        // 330 and three children of flexible 1, each gets 20.
        if (surplus > 0f)
        {
            if (GetTotalFlexibleSize(axis) == 0f)
                position = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.Horizontal : padding.Vertical));
            else if (GetTotalFlexibleSize(axis) > 0f)
                itemFlexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        var minMaxLerp = 0f;
        // Between minimum and preferred, children give way by the same fraction: totals of 100 and
        // 300 in a size of 200 give 0.5, so a child with 20 and 60 gets 40. Below the minimum the
        // fraction stays 0 and children overflow. The test avoids dividing by zero when both
        // totals are equal.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        for (var i = 0; i < RectChildren.Count; i++)
        {
            var child = RectChildren[i];
            GetChildSizes(child, axis, controlSize, forceExpand, out var min, out var preferred, out var flexible);
            var childSize = min + (preferred - min) * minMaxLerp + flexible * itemFlexibleMultiplier;
            if (controlSize) SetChildAlongAxis(child, axis, position, childSize);
            else
            {
                var own = child.Rect.Size[axis];
                SetChildAlongAxis(child, axis, position + (childSize - own) * alignmentOnAxis, own);
            }
            // Advances by the slot, not by the child's own size, so uncontrolled children are
            // spread out too.
            position += childSize + spacing;
        }
    }

    /// <summary>
    /// Uncontrolled children report their current size as both min and preferred, so they cannot
    /// shrink. Force-expand raises flexible to at least 1: 0 becomes 1, while 3 stays 3.
    /// </summary>
    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (controlSize)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            min = child.Rect.Size[axis];
            preferred = min;
            flexible = 0f;
        }
        if (forceExpand) flexible = MathF.Max(flexible, 1f);
    }
}
