using Core.Analytics;
using Core.Variants;
using Engine.Injection;
using Engine.Scenes;

namespace Game.Analytics.Trackers;

/// <summary>Reports, once when injected, the chosen variant of every variants group as the property ("variant", group).</summary>
public sealed class AnalyticalVariants : Behaviour
{
    public const string Scope = "variant";

    [Inject]
    public void Inject(AnalyticsManager analytics, VariantsManager variants)
    {
        foreach (var group in variants.VariantsGroups)
            analytics.LogSparseProperty(Scope, group, variants.GetVariant(group));
    }
}
