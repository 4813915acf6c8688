using Engine.Scenes;
using Engine.UI;

namespace Game.Settings;

/// <summary>Wiring of a window's controls, each handler owned by the window's component.</summary>
internal static class WindowControls
{
    /// <summary>Runs <paramref name="handler"/> on every click of <paramref name="button"/> while <paramref name="owner"/> lives.</summary>
    public static void OnClick(this Component owner, Button? button, Action handler)
    {
        if (button is null) return;
        button.AddClickHandler(handler);
        owner.Own(button, handler, static (b, h) => ((Button)b).RemoveClickHandler((Action)h!));
    }

    /// <summary>Shows <paramref name="value"/> on <paramref name="toggle"/> and runs <paramref name="changed"/> when the player switches it.</summary>
    public static void Bind(this Component owner, Toggle? toggle, bool value, Action<bool> changed)
    {
        if (toggle is null) return;
        toggle.SetIsOnWithoutNotify(value);
        toggle.ValueChanged += changed;
        owner.Own(toggle, changed, static (t, h) => ((Toggle)t).ValueChanged -= (Action<bool>)h!);
    }
}
