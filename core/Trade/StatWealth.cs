using Core.Stats;
using Engine.Scenes;

namespace Core.Trade;

/// <summary>An amount of one stat (coins, experience, a resource) that is paid or earned.</summary>
[Serializable]
public sealed class StatWealth : IWealth
{
    [Authored] public string statId = string.Empty;
    [Authored] public double amount;
    /// <summary>A description kept with authored values; copied along, never read by trading.</summary>
    [Authored] public StatInfo? statInfo;

    public StatWealth() { }

    public StatWealth(string statId, double amount)
    {
        this.statId = statId;
        this.amount = amount;
    }

    public string Id => statId;

    public double Amount => amount;

    public void Multiply(double ratio) => amount *= ratio;

    public IWealth Clone() => new StatWealth(statId, amount) { statInfo = statInfo };

    public bool TryCopyFrom(IWealth source)
    {
        if (source is not StatWealth stat || !string.Equals(stat.statId, statId, StringComparison.Ordinal)) return false;
        amount = stat.amount;
        statInfo = stat.statInfo;
        return true;
    }

    public override string ToString() => statId + " " + amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
