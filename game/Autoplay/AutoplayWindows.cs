using System.Numerics;
using Core.Modals;
using Engine.Injection;
using Engine.UI;
using Game.Scenes;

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

    /// <summary>The centre of a button on the screen (under a screen canvas its world corners are screen pixels).</summary>
    public static Vector2 Centre(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        return new Vector2(centre.X, centre.Y);
    }
}

/// <summary>The window stack of the current interface scope, looked up again when that scope changes (a new scene).</summary>
public sealed class WindowStack
{
    private UIScope? scope;
    private ModalsManager? modals;

    public ModalsManager? Modals
    {
        get
        {
            var current = LifetimeScope.Find<UIScope>();
            if (ReferenceEquals(current, scope)) return modals;
            scope = current;
            modals = null;
            current?.Container?.TryResolve(out modals);
            return modals;
        }
    }

    /// <summary>The highest window that is shown.</summary>
    public Modal? TopShown => AutoplayWindows.TopShown(Modals);
}
