/*
 * Collects the layout roots that need work and rebuilds them in passes. Mark climbs from a changed
 * rectangle to its root and queues it, RebuildDirty drains the queue, and Rebuild guards a single
 * root. RebuildTree does the work in four walks of the tree, where Calculate gathers sizes from
 * the children up and Control applies them from the parent down.
 */
using Engine.Logging;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>The dirty layout roots of one runtime and the rebuild passes.</summary>
internal sealed class LayoutScheduler
{
    private const int MaxPasses = 8;
    /// <summary>
    /// Prevents duplicates, while the pending list keeps the order. A root leaves this set before
    /// its rebuild, so it can be queued again while the pass is still running.
    /// </summary>
    private readonly HashSet<RectTransform> dirty = new(ReferenceEqualityComparer.Instance);
    private readonly List<RectTransform> pending = [];
    private RectTransform? rebuilding;

    public int PendingCount => pending.Count;

    public void Mark(RectTransform rect)
    {
        if (rect.IsDestroyed) return;
        var root = rect;
        while (root.Parent is RectTransform parent && LayoutUtility.HasEnabled<ILayoutGroup>(parent)) root = parent;
        // With no driving group above and no controller of its own, the rectangle has nothing to
        // rebuild.
        if (ReferenceEquals(root, rect) && !LayoutUtility.HasEnabled<ILayoutController>(root)) return;
        // Controllers may change values that mark their own root; queuing it again would repeat
        // the rebuild pass after pass.
        if (ReferenceEquals(root, rebuilding)) return;
        if (dirty.Add(root)) pending.Add(root);
    }

    /// <summary>Rebuilds every dirty layout; layouts marked while rebuilding are handled in further passes.</summary>
    public void RebuildDirty()
    {
        for (var pass = 0; pass < MaxPasses && pending.Count > 0; pass++)
        {
            // Fixed before the loop, so roots added during this pass land behind it and wait for
            // the next one.
            var count = pending.Count;
            for (var i = 0; i < count; i++)
            {
                var root = pending[i];
                dirty.Remove(root);
                // Inactive roots are dropped, not kept; layout groups and elements mark themselves
                // again in OnEnable.
                if (root.IsDestroyed || !root.SceneObject.ActiveInHierarchy) continue;
                Rebuild(root);
            }
            pending.RemoveRange(0, count);
        }
        if (pending.Count > 0)
        {
            // layouts that keep changing each other: give up for this frame and try again in the next
            Log.Warning($"Layout did not settle after {MaxPasses} passes; {pending.Count} layouts wait for the next frame.");
        }
    }

    public void Rebuild(RectTransform root)
    {
        // Saved because a controller can force another rebuild inside this one, and the outer root
        // must be restored afterwards.
        var previous = rebuilding;
        rebuilding = root;
        // A failure is logged here so that the remaining roots still get their turn.
        try { RebuildTree(root); }
        catch (Exception e) { Log.Exception(e, $"Layout of {root.Name} failed"); }
        finally { rebuilding = previous; }
    }

    internal static void RebuildTree(RectTransform root)
    {
        // Widths must be applied before heights are calculated, since a height can depend on the
        // final width, as with wrapped text.
        Calculate(root, horizontal: true);
        Control(root, horizontal: true);
        Calculate(root, horizontal: false);
        Control(root, horizontal: false);
    }

    private static void Calculate(RectTransform rect, bool horizontal)
    {
        if (!rect.SceneObject.ActiveInHierarchy) return;
        var components = rect.SceneObject.Components;
        var isElementOrGroup = false;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutElement or ILayoutGroup && components[i] is not Behaviour { IsActiveAndEnabled: false }) { isElementOrGroup = true; break; }
        // Ends the descent: elements below a rectangle without an enabled element or group aren't
        // calculated in this walk.
        if (!isElementOrGroup) return;
        var children = rect.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) Calculate(child, horizontal);
        // Runs after the children, so a group can add up sizes they have already refreshed.
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || components[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            if (horizontal) element.CalculateLayoutInputHorizontal();
            else element.CalculateLayoutInputVertical();
        }
    }

    private static void Control(RectTransform rect, bool horizontal)
    {
        if (!rect.SceneObject.ActiveInHierarchy) return;
        var components = rect.SceneObject.Components;
        var any = false;
        // the controllers of the rectangle itself first, then those that drive the children
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutController controller || components[i] is Behaviour { IsActiveAndEnabled: false }) continue;
                // Pass 0 accepts only self controllers and pass 1 only the others, so a rectangle
                // has its own size before it arranges its children.
                if ((controller is ILayoutSelfController) != (pass == 0)) continue;
                any = true;
                if (horizontal) controller.SetLayoutHorizontal();
                else controller.SetLayoutVertical();
            }
        }
        // Without an enabled controller here, the walk goes no deeper.
        if (!any) return;
        var children = rect.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) Control(child, horizontal);
    }
}
