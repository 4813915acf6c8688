using Core.Disposables;
using Core.Mutables;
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

    /// <summary>
    /// Shows <paramref name="setting"/> on <paramref name="toggle"/>, following it while <paramref name="owner"/> lives
    /// (also when it changes elsewhere), and writes the player's switching into it.
    /// </summary>
    public static void Bind(this Component owner, Toggle? toggle, IReadWriteMutable<bool> setting)
    {
        if (toggle is null) return;
        toggle.SetIsOnWithoutNotify(setting.Value);
        Action<bool> changed = on => setting.Value = on;
        toggle.ValueChanged += changed;
        owner.Own(toggle, changed, static (t, h) => ((Toggle)t).ValueChanged -= (Action<bool>)h!);
        setting.Listen(toggle.SetIsOnWithoutNotify, owner);
    }
}
