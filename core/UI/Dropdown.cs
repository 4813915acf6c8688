/*
 * Keeps the registered items, the chosen one and the extended flag, and redraws from them in
 * UpdateState. Clicks on the buttons change the flag; a toggle switched on by the player reaches
 * Select through the listener added in Register, and Select collapses the list. Items may register
 * before Start, but the view is first drawn from Start on.
 */
using System.Numerics;
using Core.Disposables;
using Core.Mutables;
using Engine.Scenes;
using Engine.UI;

namespace Core.UI;

/// <summary>
/// A list of toggles that folds up to the chosen one: extended, every item shows and can be switched on; collapsed,
/// only the item that is on shows. Items register themselves (<see cref="DropdownItem"/>); choosing one collapses the
/// list. The arrow points down while collapsed and up while extended.
/// </summary>
public sealed class Dropdown : Behaviour
{
    [Authored] public SceneObject? emptyHint;
    [Authored] public Button? extend;
    [Authored] public Button? collapse;
    [Authored] public SceneObject? stateArrowUI;
    [Authored] public RectTransform? stateArrow;
    [Authored] public bool disableToggleCheckmarkOnCollapse;
    [Authored] public bool preferSelectNewToggle;
    [Authored] public bool hideArrowOnSingleItem;
    [Authored] public ToggleGroup? toggleGroup;
    [Authored] public AuthoredEvent<bool> onExtended = new();
    [Authored] public AuthoredEvent<bool> onCollapsed = new();

    private readonly Mutable<bool> isExtended = new();
    private readonly Mutable<DropdownItem?> activeItem = new();
    private readonly List<DropdownItem> items = [];
    private readonly Dictionary<DropdownItem, Action<bool>> toggleListeners = [];
    /// <summary>
    /// Until Start sets this, Refresh does nothing, so items registering early leave the view
    /// alone.
    /// </summary>
    private bool started;

    public Mutable<bool> IsExtended => isExtended;

    public IReadOnlyMutable<DropdownItem?> ActiveItem => activeItem;

    public IReadOnlyList<DropdownItem> Items => items;

    protected override void Awake()
    {
        // One button serving as both must flip the state; two separate handlers on it would extend
        // and collapse in the same click.
        if (extend != null && ReferenceEquals(extend, collapse)) extend.AddClickHandler(() => isExtended.Value = !isExtended.Value);
        else
        {
            extend?.AddClickHandler(() => isExtended.Value = true);
            collapse?.AddClickHandler(() => isExtended.Value = false);
        }
    }

    protected override void Start()
    {
        started = true;
        isExtended.ListenNow(UpdateState, this);
    }

    /// <summary>
    /// The item's Toggle must already be set, since it is read here; a second registration is
    /// ignored.
    /// </summary>
    internal void Register(DropdownItem item)
    {
        if (items.Contains(item)) return;
        items.Add(item);
        var toggle = item.Toggle;
        if (toggle != null)
        {
            toggle.Group = toggleGroup;
            // Runs before the listener is attached, so switching the new toggle on or off here
            // doesn't call back into Select.
            if (preferSelectNewToggle) Select(item, silent: false);
            else toggle.IsOn = false;
            Action<bool> listener = on =>
            {
                // Silent because the toggle is already on; switching off is ignored, as Select
                // does that itself to the old item.
                if (on) Select(item, silent: true);
            };
            // Kept so that Unregister can detach this very delegate.
            toggleListeners[item] = listener;
            toggle.ValueChanged += listener;
        }
        Refresh();
    }

    internal void Unregister(DropdownItem item)
    {
        if (!items.Remove(item)) return;
        var toggle = item.Toggle;
        if (toggle != null)
        {
            if (ReferenceEquals(toggle.Group, toggleGroup)) toggle.Group = null;
            if (toggleListeners.Remove(item, out var listener)) toggle.ValueChanged -= listener;
        }
        if (ReferenceEquals(activeItem.Value, item))
        {
            // Cleared first so that Select doesn't touch the leaving item's toggle. With A, B and
            // C registered and C chosen, removing C chooses B, the last one left.
            activeItem.Value = null;
            Select(items.Count > 0 ? items[^1] : null, silent: false);
        }
        Refresh();
    }

    /// <summary>Makes <paramref name="item"/> the chosen one (switching its toggle on unless silent) and collapses the list.</summary>
    public void Select(DropdownItem? item, bool silent)
    {
        // Choosing the current item again only collapses the list.
        if (!ReferenceEquals(item, activeItem.Value))
        {
            var old = activeItem.Value;
            if (old?.Toggle is { } oldToggle && !old.IsDestroyed) oldToggle.IsOn = false;
            // Set before the toggle goes on: its listener calls Select again, which then finds the
            // item already active and stops there.
            activeItem.Value = item;
            if (!silent && item?.Toggle is { } toggle) toggle.IsOn = true;
        }
        // Comes last so that a redraw it triggers sees the toggles in their final state.
        isExtended.Value = false;
    }

    private void Refresh()
    {
        if (started) UpdateState(isExtended.Value);
    }

    private void UpdateState(bool extended)
    {
        if (stateArrow != null) stateArrow.LocalScale = extended ? new Vector3(1f, -1f, 1f) : Vector3.One;
        stateArrowUI?.SetActive(!(hideArrowOnSingleItem && items.Count <= 1));
        // Both events fire on every redraw with opposite values, even when only the item list
        // changed.
        onExtended.Invoke(extended);
        onCollapsed.Invoke(!extended);
        emptyHint?.SetActive(items.Count == 0);
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var toggle = item.Toggle;
            // While collapsed, an item without a toggle is hidden.
            item.SceneObject.SetActive(extended || (toggle != null && toggle.IsOn));
            if (toggle == null) continue;
            toggle.Enabled = extended;
            if (disableToggleCheckmarkOnCollapse && toggle.Checkmark != null) toggle.Checkmark.Enabled = extended;
        }
        // A shared button has to stay enabled in both states, or it could not switch back.
        if (extend != null && !ReferenceEquals(extend, collapse))
        {
            extend.Enabled = !extended;
            if (collapse != null) collapse.Enabled = extended;
        }
    }
}
