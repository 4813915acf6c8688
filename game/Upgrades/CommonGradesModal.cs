using Engine.Injection;
using Engine.Localization;
using Engine.Scenes;

namespace Game.Upgrades;

/// <summary>The upgrades window of a world object (its argument): its name over a panel for each of its upgradable stats.</summary>
public sealed class CommonGradesModal : GradesModal
{
    [Authored] public LocalizedTextBinding? entityNameLabel;

    private GradableEntityStatsBehaviour? gradableStats;

    [Inject]
    public void Inject(GradableEntityStatsBehaviour gradable) => gradableStats = gradable;

    protected override void Start()
    {
        if (gradableStats is null) return;
        if (entityNameLabel != null && gradableStats.Entity is { } entity) entityNameLabel.SetEntry(entity.Id);
        SpawnGrades(gradableStats);
    }
}
