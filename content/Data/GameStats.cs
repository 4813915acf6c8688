/*
 * Describes to the interface how each stat looks: a number format and, for nearly all, an icon
 * from the default sprite sheet. Create builds a fresh StatsInfo, which GameData.Create stores as
 * its Stats asset. Entries are tied to stats by name alone, so the strings here must match the
 * names used elsewhere.
 */
using Core.Stats;
using Engine.Assets;
using Engine.UI;
using static Core.Stats.StatInfo.NumberFormat;

namespace Content.Data;

/// <summary>How the game's stats are shown: number formats, icons and the resource group.</summary>
public static class GameStats
{
    public const string ResourcesGroup = "Resources";

    public static StatsInfo Create()
    {
        // Fetched once before the asset is filled, so that all the icons below come from the same
        // sheet.
        var icons = SpriteSheet.Default;
        return DataAsset.Create<StatsInfo>(info =>
        {
            info.Name = "StatsInfo";
            // The last two entries are regular expressions instead of plain names: "^.*Time$" fits
            // a name ending in Time, such as "ReloadTime", and "^.*Rate$" one ending in Rate,
            // which gets no icon. The space icon is shared by four entries, so changing it alters
            // them all.
            info.stats =
            [
                new StatInfo("Coins", MetricPrefix, icons.Get("coins")),
                new StatInfo("Gems", MetricPrefix, icons.Get("gems")),
                new StatInfo("Garbage", MetricPrefix, icons.Get("garbage"), iconTintable: true),
                new StatInfo("Space", Precision0, icons.Get("space")),
                new StatInfo("Capacity", Precision0, icons.Get("space")),
                new StatInfo("SpaceCapacity", Precision0, icons.Get("space")),
                new StatInfo("Experience", MetricPrefix, icons.Get("experience")),
                new StatInfo("Level", Precision0, icons.Get("level")),
                new StatInfo("Health", Precision0, icons.Get("heart")),
                new StatInfo("Power", Precision1, icons.Get("power")),
                new StatInfo("Radius", Precision1, icons.Get("radius")),
                new StatInfo("MoveSpeed", Precision1, icons.Get("speed")),
                new StatInfo("Cleanups", Precision0, icons.Get("broom")),
                new StatInfo("SpaceCapacityLevel", Precision0, icons.Get("space")),
                new StatInfo("PowerLevel", Precision0, icons.Get("power")),
                new StatInfo("PlayerLevel", Precision0, icons.Get("level")),
                new StatInfo("OwnedCount", Precision0, icons.Get("owned")),
                new StatInfo("^.*Time$", Duration, icons.Get("time")),
                new StatInfo("^.*Rate$", Percents),
            ];
            // These names repeat entries of the list above; renaming one there means renaming it
            // here as well.
            info.groups = [new StatsGroupInfo(ResourcesGroup, ["Coins", "Gems", "Garbage"])];
        });
    }
}
