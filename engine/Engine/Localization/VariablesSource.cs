using SmartFormat.Core.Extensions;

namespace Engine.Localization;

/// <summary>The SmartFormat source that resolves placeholders from a localized string's variables and arguments.</summary>
internal sealed class VariablesSource : ISource
{
    public bool TryEvaluateSelector(ISelectorInfo selectorInfo)
    {
        if (selectorInfo.CurrentValue is not FormatValues values) return false;
        if (!values.TryGet(selectorInfo.SelectorText ?? string.Empty, out var value)) return false;
        selectorInfo.Result = value;
        return true;
    }
}
