using Core.Conditions;
using Core.Ids;
using Engine.Injection;

namespace Game.Tutorial;

/// <summary>True once the scenario <see cref="scenarioId"/> has finished, in this run or an earlier one; it never turns false again.</summary>
[Serializable]
public sealed class ScenarioCompleted : ConditionBase
{
    public string scenarioId = string.Empty;

    public ScenarioCompleted() { }

    public ScenarioCompleted(string scenarioId) => this.scenarioId = scenarioId;

    public override void Init(IResolver container)
    {
        var tutorial = container.Resolve<TutorialManager>();
        tutorial.Finished += Update;
        foreach (var id in tutorial.CompletedScenarioIds) Update(id);
    }

    private void Update(string completedScenarioId)
    {
        if (IdUtility.EqualsId(completedScenarioId, scenarioId)) Value = true;
    }
}
