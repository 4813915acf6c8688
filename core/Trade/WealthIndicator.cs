using Engine.Scenes;

namespace Core.Trade;

/// <summary>Shows a wealth value (a price, a reward) on the interface.</summary>
public abstract class WealthIndicator : Behaviour
{
    /// <summary>Shows <paramref name="wealth"/>; none shows nothing.</summary>
    public virtual void SetWealth(IWealth? wealth) { }
}
