/*
 * Keeps one on/off value and carries each change to the checkmark, the group and the listeners.
 * Clicks and the property go through Set, which may refuse to switch off the last toggle that is
 * on in a group, while the group can switch its members off through SetIsOnFromGroup, which skips
 * that check. Enabling registers the toggle with its group and disabling takes it out.
 */
using Engine.Logging;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A selectable switched on and off by clicks. Its <see cref="Checkmark"/> graphic shows while it is on. In a
/// <see cref="ToggleGroup"/> at most one toggle is on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [Authored] private bool isOn;
    [Authored] private ToggleGroup? group;
    [Authored] private Graphic? checkmark;

    private readonly List<Action<bool>> valueChanged = [];

    /// <summary>Raised with the new value when <see cref="IsOn"/> changes (not by <see cref="SetIsOnWithoutNotify"/>).</summary>
    public event Action<bool> ValueChanged
    {
        add => valueChanged.Add(value);
        remove => valueChanged.Remove(value);
    }

    public void RemoveAllValueChangedListeners() => valueChanged.Clear();

    public bool IsOn { get => isOn; set => Set(value, sendCallback: true); }

    public Graphic? Checkmark
    {
        get => checkmark;
        set
        {
            // The old graphic gets its visibility back; otherwise replacing it while the toggle is
            // off would leave it hidden.
            if (checkmark != null) checkmark.visibility = 1f;
            checkmark = value;
            UpdateCheckmark();
        }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (ReferenceEquals(group, value)) return;
            group?.UnregisterToggle(this);
            group = value;
            // An inactive toggle only stores the group, and OnEnable registers it later. A toggle
            // that joins while on wins: the others are switched off.
            if (group != null && IsActiveAndEnabled)
            {
                group.RegisterToggle(this);
                if (isOn) group.NotifyToggleOn(this);
            }
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, sendCallback: false);

    internal void SetIsOnFromGroup(bool value)
    {
        if (isOn == value) return;
        isOn = value;
        UpdateCheckmark();
        Notify();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !isOn;
    }

    private void Set(bool value, bool sendCallback)
    {
        if (isOn == value) return;
        if (!value && group is { IsActiveAndEnabled: true } g && IsActiveAndEnabled && !g.AllowSwitchOff)
        {
            // the last toggle that is on in a group stays on
            var another = false;
            for (var i = 0; i < g.Toggles.Count; i++)
                if (!ReferenceEquals(g.Toggles[i], this) && g.Toggles[i].IsOn) { another = true; break; }
            if (!another) return;
        }
        // Written before the group is told, because a silent change switches the others off
        // through Set, whose check must already find this toggle on. With A on and B set silently,
        // A finds B on and may go off.
        isOn = value;
        if (value && group is { IsActiveAndEnabled: true } && IsActiveAndEnabled) group.NotifyToggleOn(this, sendCallback);
        UpdateCheckmark();
        if (sendCallback) Notify();
    }

    private void Notify()
    {
        // The value is read again for each call, so if a handler changes the toggle, the handlers
        // after it get the newer value. One that throws is logged and the rest still run.
        for (var i = 0; i < valueChanged.Count; i++)
        {
            try { valueChanged[i](isOn); }
            catch (Exception e) { Log.Exception(e, $"Value handler of toggle {Name} failed", this); }
        }
    }

    private void UpdateCheckmark()
    {
        if (checkmark != null) checkmark.visibility = isOn ? 1f : 0f;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (group != null)
        {
            group.RegisterToggle(this);
            if (isOn && group.IsActiveAndEnabled) group.NotifyToggleOn(this);
        }
        UpdateCheckmark();
    }

    protected override void OnDisable()
    {
        group?.UnregisterToggle(this);
        base.OnDisable();
    }
}
