using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Keeps at most one of its toggles on: switching one on switches the others off. Unless <see cref="AllowSwitchOff"/>,
/// the toggle that is on cannot be switched off by clicking, and one toggle is switched on when the group starts.
/// </summary>
public class ToggleGroup : Behaviour
{
    [Authored] private bool allowSwitchOff;

    private readonly List<Toggle> toggles = [];

    public bool AllowSwitchOff { get => allowSwitchOff; set => allowSwitchOff = value; }

    /// <summary>The registered toggles in registration order.</summary>
    public IReadOnlyList<Toggle> Toggles => toggles;

    public void RegisterToggle(Toggle toggle)
    {
        if (!toggles.Contains(toggle)) toggles.Add(toggle);
    }

    public void UnregisterToggle(Toggle toggle) => toggles.Remove(toggle);

    public bool AnyTogglesOn()
    {
        for (var i = 0; i < toggles.Count; i++) if (toggles[i].IsOn) return true;
        return false;
    }

    public Toggle? GetFirstActiveToggle()
    {
        for (var i = 0; i < toggles.Count; i++) if (toggles[i].IsOn) return toggles[i];
        return null;
    }

    /// <summary>Switches the others off after <paramref name="toggle"/> was switched on.</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        for (var i = 0; i < toggles.Count; i++)
        {
            var other = toggles[i];
            if (ReferenceEquals(other, toggle) || !other.IsOn) continue;
            if (sendCallback) other.SetIsOnFromGroup(false);
            else other.SetIsOnWithoutNotify(false);
        }
    }

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var old = allowSwitchOff;
        allowSwitchOff = true;
        for (var i = 0; i < toggles.Count; i++)
        {
            if (sendCallback) toggles[i].IsOn = false;
            else toggles[i].SetIsOnWithoutNotify(false);
        }
        allowSwitchOff = old;
    }

    /// <summary>Without switching off allowed, makes sure exactly one toggle is on.</summary>
    public void EnsureValidState()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && toggles.Count > 0)
        {
            toggles[0].IsOn = true;
            NotifyToggleOn(toggles[0]);
        }
        var first = GetFirstActiveToggle();
        if (first != null) NotifyToggleOn(first);
    }

    protected override void Start() => EnsureValidState();

    protected override void OnEnable()
    {
        if (HasStarted) EnsureValidState();
    }
}
