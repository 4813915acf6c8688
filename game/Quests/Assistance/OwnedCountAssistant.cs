using System.Runtime.CompilerServices;
using Core.Ids;
using Core.Modals;
using Core.Mutables;
using Core.Trade;
using Engine.Scenes;
using Engine.Tasks;
using Game.Upgrades;

namespace Game.Quests.Assistance;

/// <summary>Helps with an "OwnedCount" quest: shows the cheapest entity not yet owned in a hint window.</summary>
[Serializable]
public sealed class OwnedCountAssistant : CompleteAssistant
{
    [Authored] public Modal? hintModalTemplate;

    public override bool CanAssist(Quest? quest) => quest != null && IdUtility.EqualsId(quest.Stat.Id, GradableEntitiesAccumulator.IdOwnedCount);

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    public override async ValueTask AssistActiveAsync(Quest quest, CancellationToken token)
    {
        var cheapest = Cheapest(quest);
        if (cheapest is { SelfGrade.Level: 0 } && hintModalTemplate != null && Modals != null)
        {
            await WaitForFewerWindowsAsync(token);
            Modals.Show(hintModalTemplate, quest, cheapest.Entity!);
        }
        await quest.Phase.WaitForChange(token);
    }

    /// <summary>The owner's entity whose first level costs the fewest of one stat (entities without such a price last); none without a counter.</summary>
    public static GradableEntityBehaviour? Cheapest(Quest quest)
    {
        if (!quest.StatOwner.TryGetBehaviour<GradableEntitiesAccumulator>(out var accumulator)) return null;
        GradableEntityBehaviour? best = null;
        var bestPrice = double.MaxValue;
        foreach (var gradable in accumulator.GradableEntities)
        {
            var price = gradable.SelfGrade is { Level: 0 } grade && grade.TryGetPrice(1, out var wealth) && wealth is StatWealth stat ? stat.Amount : double.MaxValue;
            if (best != null && price >= bestPrice) continue;
            best = gradable;
            bestPrice = price;
        }
        return best;
    }
}
