namespace Game.Tutorial;

/// <summary>The base of the scenarios that work on the scene's heaps, robots, customers and quests.</summary>
[Serializable]
public abstract class ScenarioBase : Scenario;
