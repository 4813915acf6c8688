namespace App.Tests;

/// <summary>
/// A fact that sends real key presses to the game's window through xdotool (XTEST): it needs an X display and
/// xdotool on the path, and is skipped with the reason when either is missing.
/// </summary>
public sealed class KeyInputFactAttribute : FactAttribute
{
    public KeyInputFactAttribute()
    {
        if (TestDisplay.MissingReason is { } reason)
            Skip = $"No display ({reason}): run the tests under xvfb-run -a or in a desktop session.";
        else if (XDoTool.Path is null)
            Skip = "xdotool is not installed (apt-get install xdotool): real key presses cannot be sent to the window.";
    }
}
