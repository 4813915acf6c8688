using Engine;
using Engine.Scenes;

namespace Core.Utility;

/// <summary>Helpers over transform hierarchies.</summary>
public static class TransformUtility
{
    /// <summary>Destroys every child object of <paramref name="parent"/>, last child first; at once or at the end of the frame.</summary>
    public static void DestroyChildren(this Transform parent, bool immediate = false)
    {
        ArgumentNullException.ThrowIfNull(parent);
        for (var i = parent.ChildCount - 1; i >= 0; i--)
        {
            var child = parent.GetChild(i).SceneObject;
            if (immediate) EngineObject.DestroyImmediate(child);
            else EngineObject.Destroy(child);
        }
    }
}
