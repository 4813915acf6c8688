using Core.Disposables;
using Core.PropertyTree;
using Core.Stats;
using Core.Trade;
using Engine.Injection;
using Engine.Localization;
using Engine.Scenes;
using Engine.UI;

namespace Game.Upgrades;

/// <summary>
/// One upgradable stat in an upgrades window (its <see cref="StatGrade"/> comes by injection): its icon and title, the
/// level over the last level, the value now and at the next level, and a button that pays the next level's price and
/// then raises the level by one. At the last level the button is switched off.
/// </summary>
public sealed class GradePanel : Behaviour
{
    public const string LevelVariable = "0";
    public const string LevelMaxVariable = "1";

    [Authored] public Image? icon;
    [Authored] public LocalizedTextBinding? titleLabel;
    /// <summary>A text with the integer variables "0" (the level) and "1" (the last level).</summary>
    [Authored] public LocalizedTextBinding? levelLabel;
    [Authored] public TextLabel? valueCurrentLabel;
    [Authored] public TextLabel? valueNextLabel;
    [Authored] public TradeButton? upgradeButton;

    private StatGrade? grade;
    private StatsInfo? statsInfo;
    private IntVariable? level;

    public StatGrade? Grade => grade;

    public TradeButton? UpgradeButton => upgradeButton;

    /// <summary>
    /// Takes the grade from the scope it is injected from. A window shown again while it is open is injected again
    /// from its own scope, which holds no grade: the row keeps the grade it shows.
    /// </summary>
    [Inject]
    public void Inject(IResolver resolver, StatsInfo stats)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        grade = resolver.TryResolve<StatGrade>(out var shown) ? shown : grade ?? resolver.Resolve<StatGrade>();
        statsInfo = stats;
    }

    protected override void Start()
    {
        if (grade is null) return;
        if (icon != null) icon.Sprite = Describe().Icon;
        titleLabel?.SetEntry(grade.TargetConfig.GetPath('_', 2));
        if (levelLabel != null)
        {
            level = Variable(levelLabel.StringReference, LevelVariable);
            Variable(levelLabel.StringReference, LevelMaxVariable).Value = grade.LevelMax;
        }
        grade.Target?.ListenNow(UpdateValue, this);
        // the level also changes what is left to pay (a paid fraction) when the value stays the same
        grade.LevelStat.Listen(UpdateLevel, this);
        if (grade.Target is null) UpdateValue(grade.GetTargetValue(grade.Level));
        if (upgradeButton != null)
        {
            Action<IWealth?, bool> upgrade = Upgrade;
            upgradeButton.Traded += upgrade;
            Own(upgradeButton, upgrade, static (b, h) => ((TradeButton)b).Traded -= (Action<IWealth?, bool>)h!);
        }
    }

    /// <summary>Shows <paramref name="targetValue"/> as the value now, the next level's value, the level and the next price.</summary>
    public void UpdateValue(double targetValue)
    {
        if (grade is null) return;
        var info = Describe();
        if (valueCurrentLabel != null) valueCurrentLabel.Text = info.Format(targetValue);
        if (valueNextLabel != null) valueNextLabel.Text = info.Format(grade.GetTargetValue(grade.Level + 1));
        if (level != null) level.Value = grade.Level;
        if (upgradeButton is null) return;
        if (grade.TryGetPriceNext(out var price))
        {
            upgradeButton.SetWealth(price);
            upgradeButton.SceneObject.SetActive(true);
        }
        else upgradeButton.SceneObject.SetActive(false);
    }

    /// <summary>After a successful purchase the level rises by one whole level.</summary>
    public void Upgrade(IWealth? price, bool success)
    {
        if (success && grade != null) grade.Level += 1;
    }

    private void UpdateLevel(double _)
    {
        if (grade != null) UpdateValue(grade.Target?.Value ?? grade.GetTargetValue(grade.Level));
    }

    private StatInfo Describe() => grade?.Target?.Info ?? statsInfo?.GetStatInfo(grade?.Id) ?? StatsInfo.DefaultStat;

    private static IntVariable Variable(LocalizedString text, string name)
    {
        if (text.TryGetVariable<IntVariable>(name, out var variable)) return variable;
        variable = new IntVariable();
        text.Add(name, variable);
        return variable;
    }
}
