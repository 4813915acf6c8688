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
        wealthIndicator.Text = quest?.Reward is { } reward ? Format(exchange, reward) : string.Empty;
    }

    /// <summary>Each part with its icon ("(coin) 15  (star) 5"), not the icons first and the amounts after them.</summary>
    public static string Format(Exchange exchange, IWealth wealth)
    {
        if (wealth is not CompositeWealth parts) return exchange.FormatFull(wealth);
        var text = new System.Text.StringBuilder();
        foreach (var part in parts)
        {
            if (text.Length > 0) text.Append("  ");
            text.Append(Format(exchange, part));
        }
        return text.ToString();
    }
}
