using Engine.Logging;
using Engine.Scenes;

namespace Engine.Localization;

/// <summary>
/// Writes a <see cref="LocalizedString"/> into a text label (<see cref="ITextTarget"/>: the authored target, or else
/// the first one on the same object) while enabled, and rewrites it whenever the entry, a variable or the locale
/// changes. The label is written only when the text differs.
/// </summary>
public sealed class LocalizedTextBinding : Behaviour
{
    [Authored] private LocalizedString localizedString = new();
    [Authored] private Component? target;
    private StringDatabase? listenedDatabase;
    private Action? localeChanged;
    private Action<LocalizedString>? stringChanged;
    private bool listening;
    private bool reportedNoTarget;

    /// <summary>The localized string shown; replacing it rebinds and rewrites the label.</summary>
    public LocalizedString StringReference
    {
        get => localizedString;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(localizedString, value)) return;
            if (listening) localizedString.Changed -= stringChanged;
            localizedString = value;
            if (listening)
            {
                localizedString.Changed += stringChanged;
                RefreshString();
            }
        }
    }

    /// <summary>The label written to; must implement <see cref="ITextTarget"/>.</summary>
    public Component? Target
    {
        get => target;
        set
        {
            if (value != null && value is not ITextTarget)
                throw new ArgumentException($"{value.GetType().Name} does not show texts.", nameof(value));
            target = value;
            if (IsActiveAndEnabled) RefreshString();
        }
    }

    /// <summary>Shows the entry <paramref name="key"/> of the string's table.</summary>
    public void SetEntry(string key) => localizedString.TableEntryReference = key;

    /// <summary>Writes the current text into the label now.</summary>
    public void RefreshString()
    {
        var label = FindTarget();
        if (label is null) return;
        var text = localizedString.GetLocalizedString(LocalizationSettings.Database);
        if (!string.Equals(label.Text, text, StringComparison.Ordinal)) label.Text = text;
    }

    protected override void OnEnable()
    {
        stringChanged ??= OnStringChanged;
        localeChanged ??= RefreshString;
        localizedString.Changed += stringChanged;
        listening = true;
        listenedDatabase = LocalizationSettings.Database;
        listenedDatabase.LocaleChanged += localeChanged;
        RefreshString();
    }

    protected override void OnDisable()
    {
        if (listening) localizedString.Changed -= stringChanged;
        listening = false;
        if (listenedDatabase != null) listenedDatabase.LocaleChanged -= localeChanged;
        listenedDatabase = null;
    }

    private void OnStringChanged(LocalizedString changed)
    {
        if (ReferenceEquals(changed, localizedString)) RefreshString();
    }

    private ITextTarget? FindTarget()
    {
        if (target is ITextTarget authored && !target.IsDestroyed) return authored;
        var own = SceneObjectOrNull?.GetComponent<ITextTarget>();
        if (own is null && !reportedNoTarget)
        {
            reportedNoTarget = true;
            Log.Error($"{Name}: the localized text binding has no text label to write to.");
        }
        return own;
    }
}
