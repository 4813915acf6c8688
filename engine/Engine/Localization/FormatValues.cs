/*
 * Resolves placeholder names while a text is formatted; StringDatabase.Format sets both fields
 * before formatting and restores them afterwards.
 */
using System.Globalization;

namespace Engine.Localization;

/// <summary>The values one formatting sees: variables by name, then extra arguments by index.</summary>
internal sealed class FormatValues
{
    public IReadOnlyDictionary<string, IVariable>? Variables;
    public object?[] Arguments = [];

    public bool TryGet(string name, out object? value)
    {
        if (Variables != null && Variables.TryGetValue(name, out var variable))
        {
            value = variable.GetSourceValue();
            return true;
        }
        // Reached only when no variable has this name, so a variable "0" hides argument 0.
        // NumberStyles.None rejects signs, keeping index non-negative.
        if (int.TryParse(name, NumberStyles.None, CultureInfo.InvariantCulture, out var index) && index < Arguments.Length)
        {
            value = Arguments[index];
            return true;
        }
        value = null;
        return false;
    }
}
