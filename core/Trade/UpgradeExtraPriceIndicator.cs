using Engine.Scenes;
using Engine.UI;

namespace Core.Trade;

/// <summary>One further part of a price of several parts, shown as one text (icon and amount).</summary>
public sealed class UpgradeExtraPriceIndicator : Behaviour
{
    [Authored] public TextLabel? label;

    public void Show(string formatFull)
    {
        if (label != null) label.Text = formatFull;
    }
}
