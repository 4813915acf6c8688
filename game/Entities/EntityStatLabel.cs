using Core.Disposables;
using Core.Mutables;
using Core.Stats;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;

namespace Game.Entities;

/// <summary>Shows a stat of the scope's entity: its description's icon and its formatted value, kept up to date.</summary>
public sealed class EntityStatLabel : Behaviour
{
    [Authored] public string statId = string.Empty;
    [Authored] public Image? icon;
    [Authored] public TextLabel? valueText;

    private Entity? entity;
    private IStat? stat;

    [Inject]
    public void Inject(Entity scopeEntity) => entity = scopeEntity;

    protected override void Start()
    {
        if (entity is null || !entity.TryGet(statId, out var found)) return;
        stat = found;
        if (icon != null) icon.Sprite = stat.Info.Icon;
        if (valueText != null) stat.ListenNow(Show, this);
    }

    private void Show(double value) => valueText!.Text = stat!.Info.Format(value);
}
