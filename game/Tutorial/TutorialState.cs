using Core.Persistence;

namespace Game.Tutorial;

/// <summary>The ids of the finished scenarios (saved as Tutorial.save); the set only grows.</summary>
public sealed class TutorialState : State
{
    public HashSet<string>? CompletedScenarios;
}
