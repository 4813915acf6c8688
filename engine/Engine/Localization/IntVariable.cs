/*
 * Holds an integer and notifies the owning string of changes, so bound labels are rewritten.
 */
namespace Engine.Localization;

/// <summary>An integer variable of a localized string.</summary>
public sealed class IntVariable : IVariable
{
    private int value;
    /// <summary>
    /// Set by LocalizedString.Add and cleared when the variable is removed or replaced; while null,
    /// changes notify nobody.
    /// </summary>
    internal LocalizedString? Owner;

    public IntVariable()
    {
    }

    public IntVariable(int value) => this.value = value;

    public int Value
    {
        get => value;
        set
        {
            if (this.value == value) return;
            this.value = value;
            Owner?.OnVariableChanged();
        }
    }

    public object? GetSourceValue() => value;

    public override string ToString() => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
