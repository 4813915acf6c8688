/*
 * Resolves the layout sizes of an object by scanning its components on each call; nothing is
 * cached, so a changed component shows up at the next query. The size getters go through one
 * private lookup that takes a property number, 0 to 2 for width and 3 to 5 for height, in the
 * order minimum, preferred, flexible. The axis overloads treat 0 as horizontal and any other
 * number as vertical. The remaining methods run the same scan to answer yes-or-no questions.
 */
using Engine.Scenes;

namespace Engine.UI;

/// <summary>Reads the combined layout sizes of the elements on a rectangle's object.</summary>
public static class LayoutUtility
{
    public static float GetMinWidth(RectTransform rect) => Get(rect, 0, 0f);
    /// <summary>
    /// Minimum and preferred are resolved separately and may come from different components, so the
    /// maximum keeps preferred from falling below minimum: minimum 80 with preferred 50 gives 80.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) => MathF.Max(Get(rect, 0, 0f), Get(rect, 1, 0f));
    public static float GetFlexibleWidth(RectTransform rect) => Get(rect, 2, 0f);
    public static float GetMinHeight(RectTransform rect) => Get(rect, 3, 0f);
    public static float GetPreferredHeight(RectTransform rect) => MathF.Max(Get(rect, 3, 0f), Get(rect, 4, 0f));
    public static float GetFlexibleHeight(RectTransform rect) => Get(rect, 5, 0f);

    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    /// <summary>The value of the highest-priority enabled element that sets it (ties: the largest), else the default.</summary>
    private static float Get(RectTransform rect, int property, float defaultValue)
    {
        var components = rect.SceneObject.Components;
        var result = defaultValue;
        var priority = int.MinValue;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element) continue;
            // The pattern rejects only a Behaviour that is off; an element that is not a Behaviour
            // has no such state and counts.
            if (components[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            var value = property switch
            {
                0 => element.MinWidth,
                1 => element.PreferredWidth,
                2 => element.FlexibleWidth,
                3 => element.MinHeight,
                4 => element.PreferredHeight,
                _ => element.FlexibleHeight,
            };
            // Negative or NaN means "not set". Skipping before the priority is read lets a lower
            // priority answer: -1 at priority 1 with 30 and 50 at priority 0 gives 50.
            if (value < 0f || float.IsNaN(value)) continue;
            var p = element.LayoutPriority;
            if (p > priority) { result = value; priority = p; }
            else if (p == priority && value > result) result = value;
        }
        return result;
    }

    /// <summary>Whether the object takes part in its parent's layout group.</summary>
    public static bool IsIgnored(RectTransform rect)
    {
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutIgnorer ignorer) continue;
            if (components[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            if (ignorer.IgnoreLayout) return true;
        }
        return false;
    }

    internal static bool HasEnabled<T>(RectTransform rect) where T : class
    {
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T) continue;
            if (components[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            return true;
        }
        return false;
    }
}
