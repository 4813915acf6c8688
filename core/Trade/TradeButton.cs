using Engine.Injection;
using Engine.Scenes;
using Engine.UI;

namespace Core.Trade;

/// <summary>
/// A button that trades its value through the exchange when clicked: pays it (<see cref="TradeAction.Pay"/>, also
/// when it cannot be paid, which then reports failure), pays it and is interactable only while it can be paid at
/// the moments interactability is worked out (<see cref="TradeAction.PayIfCan"/>), or earns it
/// (<see cref="TradeAction.Earn"/>). Every trade reports its value and success through <see cref="Traded"/>.
/// </summary>
public sealed class TradeButton : Behaviour
{
    public enum TradeAction : byte
    {
        Pay = 0,
        PayIfCan = 1,
        Earn = 2,
    }

    [Authored] public TradeAction action;
    [Authored] public IWealth? wealth;
    [Authored] public bool forcedNonInteractable;
    [Authored] public WealthIndicator? wealthIndicator;

    private Exchange? exchange;
    private Button? button;
    private Action<IWealth?, bool>? tradeEnd;

    /// <summary>Raised after every trade with the value traded (for a composite that failed, the part that failed) and whether it succeeded.</summary>
    public event Action<IWealth?, bool>? Traded;

    public IWealth? Wealth => wealth;

    /// <summary>The button of the same scene object; none disables the trade button.</summary>
    public Button? Button => button;

    /// <summary>Whether the button may be interactable; setting it works interactability out again.</summary>
    public bool CanBeInteractable
    {
        get => !forcedNonInteractable;
        set
        {
            forcedNonInteractable = !value;
            UpdateInteractable();
        }
    }

    [Inject]
    public void Inject(Exchange tradeExchange) => exchange = tradeExchange;

    protected override void Awake()
    {
        button = GetComponent<Button>();
        if (button is null) Enabled = false;
    }

    protected override void Start()
    {
        if (button is null) return;
        Action trade = Trade;
        button.AddClickHandler(trade);
        Own(button, trade, static (b, h) => ((Button)b).RemoveClickHandler((Action)h!));
        wealthIndicator?.SetWealth(wealth);
        UpdateInteractable();
    }

    /// <summary>Stores the value and shows it; interactability is not worked out again.</summary>
    public void SetWealth(IWealth? newWealth)
    {
        wealth = newWealth;
        wealthIndicator?.SetWealth(newWealth);
    }

    /// <summary>Interactable unless forced off, and for <see cref="TradeAction.PayIfCan"/> only with a value the exchange can pay.</summary>
    public void UpdateInteractable()
    {
        if (button is null) return;
        button.Interactable = !forcedNonInteractable && (action != TradeAction.PayIfCan || (wealth != null && exchange != null && exchange.CanPay(wealth)));
    }

    /// <summary>The click: pays or earns the value through the exchange.</summary>
    public void Trade()
    {
        tradeEnd ??= TradeEnd;
        if (exchange is null)
        {
            TradeEnd(wealth, false);
            return;
        }
        if (action == TradeAction.Earn) exchange.Earn(wealth, tradeEnd);
        else exchange.Pay(wealth, tradeEnd);
    }

    public void TradeEnd(IWealth? traded, bool success) => Traded?.Invoke(traded, success);
}
