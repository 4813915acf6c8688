using Engine.Localization;

namespace Core.Trade;

/// <summary>Free values: always payable in full, shown with the free icon and the "WealthFree" text of the default table.</summary>
public sealed class FreeBroker : Broker<FreeWealth, FreeBrokerConfig>
{
    public const string IconLabel = "<sprite name=wealth-free>";
    public const string TextKey = "WealthFree";

    private readonly StringDatabase? strings;

    /// <summary>Texts come from the game's string database.</summary>
    public FreeBroker(FreeBrokerConfig config) : base(config) { }

    /// <summary>Texts come from <paramref name="strings"/> (a scope that registers its own database).</summary>
    public FreeBroker(FreeBrokerConfig config, StringDatabase strings) : base(config) => this.strings = strings;

    protected override string GetIconLabel(FreeWealth wealth) => IconLabel;

    protected override string FormatAmount(FreeWealth wealth) => (strings ?? LocalizationSettings.Database).GetString(TextKey);

    protected override bool CanPay(FreeWealth price) => true;

    protected override double GetPayablePart(FreeWealth wealth) => 1d;

    protected override void Pay(FreeWealth price, Action<IWealth?, bool>? resultHandler) => resultHandler?.Invoke(price, true);

    protected override void Earn(FreeWealth income, Action<IWealth?, bool>? resultHandler) => resultHandler?.Invoke(income, true);

    protected override void Listen(FreeWealth wealth, Action callback) { }

    protected override void Forget(FreeWealth wealth, Action callback) { }
}
