using Engine;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;

namespace Core.Trade;

/// <summary>
/// The price of an upgrade: its first part in <see cref="primaryPrice"/>, every further part of a price of several
/// parts in an indicator of its own made from <see cref="extraPriceIndicatorTemplate"/> under <see cref="extraPlace"/>.
/// </summary>
public sealed class UpgradeWealthIndicator : WealthIndicator
{
    [Authored] public InlineWealthIndicator? primaryPrice;
    [Authored] public RectTransform? extraPlace;
    [Authored] public InlineWealthIndicator? extraPriceIndicatorTemplate;

    private IResolver? container;

    [Inject]
    public void Inject(IResolver resolver) => container = resolver;

    public override void SetWealth(IWealth? wealth)
    {
        if (extraPlace != null)
        {
            var children = extraPlace.Children;
            for (var i = children.Count - 1; i >= 0; i--) EngineObject.DestroyImmediate(children[i].SceneObject);
        }
        if (wealth is not CompositeWealth { Count: > 0 } composite)
        {
            primaryPrice?.SetWealth(wealth);
            return;
        }
        primaryPrice?.SetWealth(composite[0]);
        if (extraPlace is null || extraPriceIndicatorTemplate is null || container is null) return;
        for (var i = 1; i < composite.Count; i++)
            container.Instantiate(extraPriceIndicatorTemplate, extraPlace).SetWealth(composite[i]);
    }
}
