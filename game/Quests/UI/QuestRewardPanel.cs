using Core.Trade;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;

namespace Game.Quests.UI;

/// <summary>Shows the reward of its quest.</summary>
public sealed class QuestRewardPanel : Behaviour
{
    [Authored] public TextLabel? wealthIndicator;

    private Quest? quest;
    private Exchange? exchange;

    [Inject]
    public void Inject(Quest quest, Exchange exchange)
    {
        this.quest = quest;
        this.exchange = exchange;
    }

    protected override void Start()
    {
        if (wealthIndicator is null || exchange is null) return;
        wealthIndicator.Text = quest?.Reward is { } reward ? exchange.FormatFull(reward) : string.Empty;
    }
}
