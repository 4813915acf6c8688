namespace Core.Trade;

/// <summary>Nothing at all: always payable, shown as free.</summary>
[Serializable]
public sealed class FreeWealth : IWealth
{
    public void Multiply(double ratio) { }

    public IWealth Clone() => new FreeWealth();

    public bool TryCopyFrom(IWealth source) => source is FreeWealth;

    public override string ToString() => "Free";
}
