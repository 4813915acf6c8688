namespace Game.Tutorial;

/// <summary>A scenario that could not go on: the message is the scenario's id, ": " and what went wrong.</summary>
public sealed class ScenarioException : Exception
{
    public ScenarioException(Scenario scenario, string message) : base(scenario.Id + ": " + message) => ScenarioId = scenario.Id;

    public ScenarioException(Scenario scenario, Exception inner) : base(scenario.Id + ": " + inner.Message, inner) => ScenarioId = scenario.Id;

    public string ScenarioId { get; }
}
