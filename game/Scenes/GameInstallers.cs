namespace Game.Scenes;

/// <summary>The installers of the game's areas, in the order their registrations are made.</summary>
public static class GameInstallers
{
    public static IReadOnlyList<GameInstaller> All { get; } = [new Entities.EntitiesInstaller(), new Characters.CharactersInstaller()];
}
