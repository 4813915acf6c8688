using Core.Modals;

namespace Game.Autoplay;

/// <summary>What the automatic player sees of the window stack.</summary>
public static class AutoplayWindows
{
    /// <summary>
    /// The highest window of the stack that is shown. A window can be on top of the stack and still hidden: a tutorial
    /// hint that blocks hides every other window, also those opened after it, and a press goes to what is drawn.
    /// </summary>
    public static Modal? TopShown(ModalsManager? modals)
    {
        if (modals is null) return null;
        var stack = modals.Stack;
        for (var i = stack.Count - 1; i >= 0; i--)
        {
            var modal = stack[i];
            if (!modal.IsDestroyed && !modal.SceneObject.IsDestroyed && modal.SceneObject.ActiveInHierarchy) return modal;
        }
        return null;
    }
}
