using Engine.Injection;
using Engine.Logging;

namespace Game.Scenes;

/// <summary>The installers of the game's areas, in the order their registrations are made.</summary>
public static class GameInstallers
{
    public static IReadOnlyList<GameInstaller> All { get; } =
    [
        new ScenesInstaller(), new Analytics.AnalyticsInstaller(), new Trade.TradeInstaller(), new Entities.EntitiesInstaller(),
        new Characters.CharactersInstaller(), new World.WorldInstaller(), new Hud.HudInstaller(), new Audio.AudioInstaller(),
        new Settings.SettingsInstaller(), new Analytics.TrackersInstaller(),
        new Quests.QuestsInstaller(),
        new Tutorial.TutorialInstaller(),
    ];

    /// <summary>The installers a scope calls: its own list when it was given one, else its parent scope's, else <see cref="All"/>.</summary>
    internal static IReadOnlyList<GameInstaller> Of(LifetimeScope? scope) => scope switch
    {
        DataScope data => data.Installers,
        ScopeBase scoped => scoped.Installers,
        _ => All,
    };

    /// <summary>Calls <paramref name="install"/> on every installer in list order; a failing installer is logged and the next one goes on.</summary>
    internal static void Install<TArgument>(IReadOnlyList<GameInstaller> installers, ScopeBuilder builder, TArgument argument,
        Action<GameInstaller, ScopeBuilder, TArgument> install)
    {
        for (var i = 0; i < installers.Count; i++)
        {
            var installer = installers[i];
            try { install(installer, builder, argument); }
            catch (Exception e)
            {
                Log.Exception(e, $"Installer {installer.GetType().Name} failed to add its registrations to scope '{builder.Name}'");
            }
        }
    }
}
