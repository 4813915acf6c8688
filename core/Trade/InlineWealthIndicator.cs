using Engine.Injection;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.UI;

namespace Core.Trade;

/// <summary>
/// A value as its icon and amount: with an icon image the image shows the value's icon and the label its amount;
/// without one the label shows both (icon tag, a no-break space, the amount). An <see cref="unavailableColor"/> that
/// is not fully transparent colours the label with it while the value cannot be paid, following the stats that
/// decide it.
/// </summary>
public sealed class InlineWealthIndicator : WealthIndicator
{
    /// <summary>An alpha of at most this leaves the label's colour alone.</summary>
    public const float ColorAlphaTolerance = 0.000244140625f;

    [Authored] public Image? icon;
    [Authored] public TextLabel? label;
    [Authored] public Color unavailableColor = new(0f, 0f, 0f, 0f);
    [Authored] public IWealth? wealth;

    private Exchange? exchange;
    private Color initialColor = Color.White;
    private Action? updateAvailability;
    // the value whose stats are listened to
    private IWealth? listening;

    public IWealth? Wealth => wealth;

    /// <summary>Whether the label is coloured by whether the value can be paid.</summary>
    public bool ColorsAvailability => unavailableColor.A > ColorAlphaTolerance;

    [Inject]
    public void Inject(Exchange tradeExchange) => exchange = tradeExchange;

    protected override void Awake()
    {
        if (label != null) initialColor = label.Color;
        // the value listened to changes over time: the one held at destruction is forgotten
        Own(this, null, static (self, _) => ((InlineWealthIndicator)self).ForgetWealth());
    }

    public override void SetWealth(IWealth? newWealth)
    {
        var colouring = ColorsAvailability && exchange != null;
        if (colouring) ForgetWealth();
        wealth = newWealth;
        if (colouring && wealth != null && !IsDestroyed)
        {
            exchange!.Listen(wealth, updateAvailability ??= UpdateAvailability);
            listening = wealth;
        }
        if (icon != null) icon.Sprite = exchange?.GetIcon(wealth);
        if (label != null)
        {
            if (wealth is null) label.Text = string.Empty;
            else if (exchange is null) label.Text = wealth.ToString() ?? string.Empty;
            else label.Text = icon != null ? exchange.FormatAmount(wealth) : exchange.FormatFull(wealth);
        }
        if (colouring) UpdateAvailability();
    }

    /// <summary>The label in its authored colour while the value can be paid, else in <see cref="unavailableColor"/>.</summary>
    public void UpdateAvailability()
    {
        if (label is null || exchange is null) return;
        label.Color = exchange.CanPay(wealth) ? initialColor : unavailableColor;
    }

    private void ForgetWealth()
    {
        if (listening is null || exchange is null) return;
        exchange.Forget(listening, updateAvailability!);
        listening = null;
    }
}
