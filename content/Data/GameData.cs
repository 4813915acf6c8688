/*
 * Builds the designers' data assets in one pass and hands them over as a single object. Create is
 * the way in: it fills the small assets inline and takes the larger ones from ConfigTables,
 * GameStats, GameSpawns, GameTrade, HudWindow and GameTutorial. The tables and the analytics key
 * depend on the run's ContentOptions. The properties can only be set during initialization, so the
 * set of assets stays fixed afterwards.
 */
using Core.Advertisements;
using Core.Analytics;
using Core.Modals;
using Core.Persistence;
using Core.PropertyTree;
using Core.Stats;
using Engine.Assets;
using Game.Scenes;

namespace Content.Data;

/// <summary>The designers' data assets the data scope registers.</summary>
public sealed class GameData
{
    /// <summary>
    /// Private, so an instance can only come from Create; the required properties then make the
    /// compiler reject a Create that leaves an asset out.
    /// </summary>
    private GameData() { }

    public required PersistenceConfigAsset Persistence { get; init; }
    public required PropertyTreeComposite Config { get; init; }
    public required ScenesInfo Scenes { get; init; }
    public required StatsInfo Stats { get; init; }
    public required AdvertisementsInfo Advertisements { get; init; }
    public required AnalyticsInfo Analytics { get; init; }
    public required Game.World.SpawnInfo Spawns { get; init; }
    public required ModalsConfig Modals { get; init; }
    public required Core.Trade.ExchangeConfig Exchange { get; init; }
    public required Core.UI.StyleInfo Style { get; init; }
    public required Game.Tutorial.TutorialConfig Tutorial { get; init; }

    /// <summary>
    /// Written by hand and not checked by the compiler: an asset property added above has to be
    /// added here too. Each read builds a new sequence over the same asset instances.
    /// </summary>
    public IEnumerable<DataAsset> All => [Advertisements, Analytics, Config, Exchange, Modals, Persistence, Scenes, Stats, Spawns, Style, Tutorial];

    /// <summary>The state classes of the game, saved one file each.</summary>
    public static readonly string[] StateTypes =
    [
        typeof(Core.Variants.VariantsState).FullName!,
        typeof(AnalyticsState).FullName!,
        typeof(ScenesState).FullName!,
        typeof(Game.Entities.RootState).FullName!,
        typeof(Game.Entities.SceneState).FullName!,
        typeof(Game.Tutorial.TutorialState).FullName!,
    ];

    /// <summary>Creates (and loads) every asset; the build list must be in place for the scenes description.</summary>
    public static GameData Create(ContentOptions options) => new()
    {
        Persistence = DataAsset.Create<PersistenceConfigAsset>(p =>
        {
            p.Name = "PersistenceConfig";
            // The spread copies the names, so the asset does not share the static array. They are
            // namespace-qualified type names, so renaming or moving a state class changes its
            // entry.
            p.stateTypeNames = [.. StateTypes];
        }),
        Config = ConfigTables.Load(options),
        Scenes = DataAsset.Create<ScenesInfo>(s =>
        {
            s.Name = "ScenesInfo";
            s.preloadScenesCount = 1;
            // GameContent.Install lists the boot scene at index 0 and the gameplay scene at 1;
            // this index has to follow that order if scenes are added or moved.
            s.firstGameplaySceneIndex = GameContent.FirstGameplaySceneIndex;
        }),
        Stats = GameStats.Create(),
        Advertisements = DataAsset.Create<AdvertisementsInfo>(a => a.Name = "AdvertisementsInfo"),
        Analytics = DataAsset.Create<AnalyticsInfo>(a =>
        {
            a.Name = "AnalyticsInfo";
            a.rapidEventsServices = AnalyticsService.Firebase;
            a.sparseEventsServices = AnalyticsService.All;
            a.amplitudeApiKey = options.AmplitudeApiKey;
        }),
        Spawns = GameSpawns.Create(),
        Modals = Hud.HudWindow.CreateConfig(),
        Exchange = GameTrade.Create(),
        Style = DataAsset.Create<Core.UI.StyleInfo>(s => s.Name = "StyleInfo"),
        Tutorial = Content.Tutorial.GameTutorial.Create(),
    };
}
