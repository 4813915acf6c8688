namespace App.Tests;

/// <summary>A fact that needs an X display (a desktop session or xvfb-run); skipped with the reason when none opens.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (TestDisplay.MissingReason is { } reason)
            Skip = $"No display ({reason}): run the tests under xvfb-run -a or in a desktop session.";
    }
}
