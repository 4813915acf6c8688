using Core.Modals;
using Core.Trade;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;
using Game.Settings;

namespace Game.Quests.UI;

/// <summary>
/// The reward window, beside its <see cref="Modal"/>: shows the reward it was given and grants it through the exchange
/// once, whenever and however the window starts to close; the claim button closes it.
/// </summary>
public sealed class QuestRewardModal : Behaviour
{
    /// <summary>Shows the reward.</summary>
    [Authored] public TextLabel? wealthIndicator;
    [Authored] public Button? claimButton;

    private Modal? modal;
    private Exchange? exchange;

    public IWealth? Reward { get; private set; }

    public Button? ClaimButton => claimButton;

    [Inject]
    public void Inject(Modal modal, IWealth reward, Exchange exchange)
    {
        this.modal = modal;
        Reward = reward;
        this.exchange = exchange;
    }

    protected override void Start()
    {
        if (wealthIndicator != null && exchange != null) wealthIndicator.Text = Reward is null ? string.Empty : QuestRewardPanel.Format(exchange, Reward);
        if (modal is null) return;
        modal.WillDisappear.AddListener(PayReward);
        this.OnClick(claimButton, modal.Disappear);
    }

    public void PayReward()
    {
        if (exchange != null && Reward != null) exchange.Earn(Reward, null);
    }
}
