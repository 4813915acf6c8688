/*
 * Holds a text that is never null and tells the owning localized string, if there is one, when the
 * text changes.
 */
namespace Engine.Localization;

/// <summary>A text variable of a localized string.</summary>
public sealed class StringVariable : IVariable
{
    private string value;
    internal LocalizedString? Owner;

    public StringVariable() => value = string.Empty;

    public StringVariable(string value) => this.value = value ?? string.Empty;

    public string Value
    {
        get => value;
        set
        {
            value ??= string.Empty;
            // Assigning an equal text, or null over an empty one, returns before the owner is
            // notified.
            if (string.Equals(this.value, value, StringComparison.Ordinal)) return;
            this.value = value;
            Owner?.OnVariableChanged();
        }
    }

    public object? GetSourceValue() => value;

    public override string ToString() => value;
}
