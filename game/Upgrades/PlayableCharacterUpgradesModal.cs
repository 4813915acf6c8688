using Engine.Injection;
using Game.Characters;

namespace Game.Upgrades;

/// <summary>The player's upgrades window: a panel for each upgradable stat of the player character.</summary>
public sealed class PlayableCharacterUpgradesModal : GradesModal
{
    private PlayableCharacter? character;

    [Inject]
    public void Inject(PlayableCharacter playableCharacter) => character = playableCharacter;

    protected override void Start()
    {
        if (character is { IsDestroyed: false } && character.TryGetComponent<GradableEntityStatsBehaviour>(out var grades)) SpawnGrades(grades);
    }
}
