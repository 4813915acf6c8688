using System.Text;
using Core.Stats;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;
using Game.World;

namespace Game.Hud;

/// <summary>
/// Beside a damage bar: what the piece will give, one line per stat (icon, no-break space, amount); a single stat
/// shows its icon above its amount. Without amounts to show the label is switched off.
/// </summary>
public sealed class DamageCollectableIndicator : Behaviour
{
    [Authored] public TextLabel? valueLabel;
    /// <summary>Stats not shown, compared exactly.</summary>
    [Authored] public string[] ignoreIds = [];

    private DamageProgressMessage? message;
    private StatsInfo? statsInfo;

    [Inject]
    public void Inject(DamageProgressMessage progress, StatsInfo stats)
    {
        message = progress;
        statsInfo = stats;
    }

    protected override void Start()
    {
        if (valueLabel is null) return;
        if (message?.Damageable is not { IsDestroyed: false } damageable || statsInfo is null || !damageable.TryGetComponent<Collectable>(out var collectable))
        {
            valueLabel.Enabled = false;
            return;
        }
        var text = new StringBuilder();
        var lines = 0;
        foreach (var (id, amount) in collectable.StatAmounts)
        {
            if (Array.IndexOf(ignoreIds, id) >= 0) continue;
            var info = statsInfo.GetStatInfo(id);
            if (lines++ > 0) text.Append('\n');
            text.Append(info.GetIconString()).Append('\u00A0').Append(info.Format(amount));
        }
        if (lines == 0)
        {
            valueLabel.Enabled = false;
            return;
        }
        if (lines == 1) text.Replace('\u00A0', '\n');
        valueLabel.Text = text.ToString();
    }
}
