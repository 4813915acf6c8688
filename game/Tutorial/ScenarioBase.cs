using System.Runtime.CompilerServices;
using Core.Trade;
using Engine.Scenes;
using Engine.Tasks;
using Game.World;

namespace Game.Tutorial;

/// <summary>The base of the scenarios that work on the scene's heaps, robots, customers and quests.</summary>
[Serializable]
public abstract class ScenarioBase : Scenario
{
    /// <summary>
    /// Makes sure the player can pay <paramref name="price"/>: every stat price the player cannot pay is spawned in
    /// full at <paramref name="resources"/> (the tutorial gives the money), and the arrow leads to each one until it
    /// has been picked up.
    /// </summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    protected async ValueTask GiveMissingAsync(IWealth price, ResourcesSpawner resources, Exchange exchange, Transform player, CancellationToken ct)
    {
        var prices = StatPrices(price);
        foreach (var part in prices)
            if (!exchange.CanPay(part)) resources.SpawnResource(part.Id, part.Amount);
        foreach (var part in prices)
        {
            if (exchange.CanPay(part)) continue;
            var arrow = Arrow(player, resources.GetPlacement(part.Id).Place, "Arrow_TakeMoney_Hint");
            try
            {
                while (!exchange.CanPay(part)) await FrameTasks.NextFixedStep(ct);
            }
            finally { arrow.Dispose(); }
        }
    }

    /// <summary>The stat prices of a price: itself, the stat prices among a composite's parts, or none.</summary>
    protected static List<StatWealth> StatPrices(IWealth price)
    {
        var list = new List<StatWealth>();
        if (price is StatWealth single) list.Add(single);
        else if (price is CompositeWealth composite)
            foreach (var part in composite)
                if (part is StatWealth stat) list.Add(stat);
        return list;
    }
}
