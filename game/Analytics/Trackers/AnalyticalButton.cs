using Core.Analytics;
using Engine.Scenes;
using Engine.UI;

namespace Game.Analytics.Trackers;

/// <summary>
/// Reports "click_button" with its <see cref="id"/> on every click of the button on its object, when its mode holds
/// <see cref="LogMode.Event"/>. The mode <see cref="LogMode.Property"/> and <see cref="services"/> do not change what
/// is logged.
/// </summary>
public sealed class AnalyticalButton : AnalyticalTracker
{
    public const string EventName = "click_button";

    [Flags]
    public enum LogMode
    {
        Event = 1,
        Property = 2,
    }

    [Authored] public string id = string.Empty;
    [Authored] public LogMode mode = LogMode.Event;
    [Authored] public AnalyticsService services = AnalyticsService.All;

    protected override void Start()
    {
        if (!TryGetComponent<Button>(out var button)) return;
        Action onClick = OnClick;
        button.AddClickHandler(onClick);
        Own(button, onClick, static (b, h) => ((Button)b).RemoveClickHandler((Action)h!));
    }

    private void OnClick()
    {
        if ((mode & LogMode.Event) != 0) Analytics?.LogRapidEvent(EventName, ("id", id));
    }
}
