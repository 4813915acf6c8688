using Engine.Injection;

namespace Game.Scenes;

/// <summary>
/// The registrations of one area of the game (entities, characters, world, quests, ...). Each scope calls the method
/// of its own level on every installer of <see cref="GameInstallers"/>, so that an area brings its services along
/// without growing a scope's own configuration.
/// </summary>
public abstract class GameInstaller
{
    /// <summary>Registrations of the data scope (designers' data, tables).</summary>
    public virtual void InstallData(ScopeBuilder builder) { }

    /// <summary>Registrations of the game scope (application-wide services).</summary>
    public virtual void InstallGame(ScopeBuilder builder) { }

    /// <summary>Registrations of the interface scope.</summary>
    public virtual void InstallUI(ScopeBuilder builder) { }

    /// <summary>Registrations of a gameplay scene's scope.</summary>
    public virtual void InstallScene(ScopeBuilder builder, SceneScope scope) { }
}
