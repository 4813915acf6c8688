namespace Core.Trade;

/// <summary>
/// Values of several parts: each part goes through the exchange to its own broker. A composite is payable when every
/// part is, and its payable part is the smallest of theirs. Paying reports once: the composite with success when
/// every part was paid, or the first part that failed. A failed payment gives back the parts already paid (two parts
/// drawing on the same stat can each be affordable while their sum is not), so a refused price costs nothing.
/// </summary>
public sealed class CompositeBroker(CompositeBrokerConfig config, Exchange exchange) : Broker<CompositeWealth, CompositeBrokerConfig>(config)
{
    private const char Separator = '\t';

    /// <summary>The exchange that trades the parts.</summary>
    public Exchange Exchange { get; } = exchange;

    // payments in progress reuse their bookkeeping; a composite inside a composite takes a second one
    private readonly Stack<Payment> payments = new();

    protected override string GetIconLabel(CompositeWealth wealth) => Join(wealth, static (e, part) => e.GetIconLabel(part));

    protected override string FormatAmount(CompositeWealth wealth) => Join(wealth, static (e, part) => e.FormatAmount(part));

    protected override bool CanPay(CompositeWealth price)
    {
        for (var i = 0; i < price.Count; i++)
            if (!Exchange.CanPay(price[i])) return false;
        return true;
    }

    protected override double GetPayablePart(CompositeWealth wealth)
    {
        // no part to pay: all of it can be paid
        var smallest = 1d;
        for (var i = 0; i < wealth.Count; i++) smallest = Math.Min(smallest, Exchange.GetPayablePart(wealth[i]));
        return smallest;
    }

    protected override void Pay(CompositeWealth price, Action<IWealth?, bool>? resultHandler)
    {
        var payment = payments.Count > 0 ? payments.Pop() : new Payment(this);
        payment.Begin(price, resultHandler);
        for (var i = 0; i < price.Count && !payment.Failed; i++) Exchange.Pay(price[i], payment.Handler);
        if (payment.Settled) payments.Push(payment);
    }

    protected override void Earn(CompositeWealth income, Action<IWealth?, bool>? resultHandler)
    {
        for (var i = 0; i < income.Count; i++) Exchange.Earn(income[i], resultHandler);
    }

    protected override void Listen(CompositeWealth wealth, Action callback)
    {
        for (var i = 0; i < wealth.Count; i++) Exchange.Listen(wealth[i], callback);
    }

    protected override void Forget(CompositeWealth wealth, Action callback)
    {
        for (var i = 0; i < wealth.Count; i++) Exchange.Forget(wealth[i], callback);
    }

    private string Join(CompositeWealth wealth, Func<Exchange, IWealth, string> text)
    {
        switch (wealth.Count)
        {
            case 0: return string.Empty;
            case 1: return text(Exchange, wealth[0]);
        }
        var parts = new string[wealth.Count];
        for (var i = 0; i < parts.Length; i++) parts[i] = text(Exchange, wealth[i]);
        return string.Join(Separator, parts);
    }

    /// <summary>The results of the parts of one composite payment.</summary>
    private sealed class Payment
    {
        private readonly CompositeBroker broker;
        private CompositeWealth? price;
        private Action<IWealth?, bool>? pending;
        private int paid;

        public Payment(CompositeBroker broker)
        {
            this.broker = broker;
            Handler = Accumulate;
        }

        public Action<IWealth?, bool> Handler { get; }

        public bool Failed { get; private set; }

        /// <summary>Every part has answered, or a part failed and the rest are not asked.</summary>
        public bool Settled => Failed || price is null;

        public void Begin(CompositeWealth composite, Action<IWealth?, bool>? resultHandler)
        {
            price = composite;
            pending = resultHandler;
            paid = 0;
            Failed = false;
            if (composite.Count == 0) Finish(composite, true);
        }

        private void Accumulate(IWealth? part, bool success)
        {
            if (price is null || Failed) return;
            if (success)
            {
                if (++paid == price.Count) Finish(price, true);
                return;
            }
            Failed = true;
            // brokers answer before their payment returns, so the parts paid so far are the first ones
            for (var i = 0; i < paid; i++) broker.Exchange.Earn(price[i], null);
            Finish(part, false);
        }

        private void Finish(IWealth? reported, bool success)
        {
            var handler = pending;
            pending = null;
            price = null;
            handler?.Invoke(reported, success);
        }
    }
}
