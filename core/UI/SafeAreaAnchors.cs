using System.Numerics;
using Engine.Device;
using Engine.Scenes;
using Engine.UI;

namespace Core.UI;

/// <summary>
/// Fits its rectangle into the screen's safe area (anchors = safe area ÷ screen size) while enabled, and gives the
/// whole screen back ((0, 0) to (1, 1)) when disabled.
/// </summary>
public sealed class SafeAreaAnchors : Behaviour
{
    /// <summary>Whether the anchors are the safe area's.</summary>
    public bool IsDriving { get; private set; }

    protected override void OnEnable()
    {
        IsDriving = true;
        Apply();
    }

    protected override void OnDisable()
    {
        IsDriving = false;
        if (Transform is RectTransform rect)
        {
            rect.AnchorMin = Vector2.Zero;
            rect.AnchorMax = Vector2.One;
        }
    }

    /// <summary>Sets the anchors from the safe area now.</summary>
    public void Apply()
    {
        if (Transform is not RectTransform rect || Screen.Width <= 0 || Screen.Height <= 0) return;
        var area = Screen.SafeArea;
        var size = new Vector2(Screen.Width, Screen.Height);
        rect.AnchorMin = new Vector2(area.XMin, area.YMin) / size;
        rect.AnchorMax = new Vector2(area.XMax, area.YMax) / size;
    }
}
