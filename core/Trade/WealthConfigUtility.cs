using Core.PropertyTree;

namespace Core.Trade;

/// <summary>Reads prices and rewards from configuration: one child per stat id, each a list of amounts by level (or rank).</summary>
public static class WealthConfigUtility
{
    /// <summary>Amounts of at most this magnitude are no amount.</summary>
    public const double Negligible = 1d / 4096d;

    [ThreadStatic] private static List<IWealth>? pool;

    /// <summary>
    /// Element <paramref name="depth"/> of every child's list that is long enough, as stat amounts in child order,
    /// negligible ones skipped: false without any, the single <see cref="StatWealth"/>, or one
    /// <see cref="CompositeWealth"/> of them all. A child holding a single number (a table row of one cell) is a
    /// list of that one number.
    /// </summary>
    public static bool HasWealth(IPropertyTree? wealthConfig, int depth, out IWealth wealth)
    {
        wealth = null!;
        if (wealthConfig is null || depth < 0) return false;
        var parts = pool ?? [];
        pool = null;
        try
        {
            for (var i = 0; i < wealthConfig.Count; i++)
            {
                var child = wealthConfig[i];
                if (child.Id is null || !TryGetAmount(child, depth, out var amount)) continue;
                if (Math.Abs(amount) < Negligible) continue;
                parts.Add(new StatWealth(child.Id, amount));
            }
            switch (parts.Count)
            {
                case 0: return false;
                case 1: wealth = parts[0]; return true;
                default: wealth = new CompositeWealth(parts); return true;
            }
        }
        finally
        {
            parts.Clear();
            pool = parts;
        }
    }

    private static bool TryGetAmount(IPropertyTree child, int depth, out double amount)
    {
        if (child.Is<IReadOnlyList<double>>(out var amounts))
        {
            amount = depth < amounts.Count ? amounts[depth] : 0d;
            return depth < amounts.Count;
        }
        if (child.Is<double>(out amount) && depth == 0) return true;
        amount = 0d;
        return false;
    }
}
