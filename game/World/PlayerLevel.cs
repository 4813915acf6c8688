using Core.Disposables;
using Core.PropertyTree;
using Core.Stats;
using Game.Entities;

namespace Game.World;

/// <summary>
/// The player's level, made from the root entity's saved "Experience" by a table of cumulative thresholds
/// (root/PlayerLevel/Experience: element i is the experience at which level i + 1 begins). The level itself is the
/// root's stat "PlayerLevel", recomputed at every start and never saved.
/// </summary>
public sealed class PlayerLevel : EntityBehaviour<RootEntity>
{
    public const string IdLevel = "PlayerLevel";
    public const string IdExperience = "Experience";
    public const int InitialLevel = 0;

    /// <summary>The experience of a level beyond the last one: there is none.</summary>
    public const double NoNextLevel = 1e300;

    private IReadOnlyList<double>? levelExperience;

    public override Severity ConfigSeverity => Severity.Required;

    /// <summary>The thresholds, ascending; none when the configuration has no "Experience" list.</summary>
    public IReadOnlyList<double>? LevelExperience => levelExperience;

    /// <summary>The root's stat "PlayerLevel" (not saved), from the first frame on.</summary>
    public IStat? Level { get; private set; }

    /// <summary>The root's stat "Experience" (saved), from the first frame on.</summary>
    public IStat? Experience { get; private set; }

    /// <summary>The threshold of the level after the current one, or <see cref="NoNextLevel"/> at the last level.</summary>
    public double NextLevelExperience
    {
        get
        {
            var level = (int)(Level?.Value ?? InitialLevel);
            return levelExperience != null && level >= 0 && level < levelExperience.Count ? levelExperience[level] : NoNextLevel;
        }
    }

    protected override void Start()
    {
        if (entity is null) return;
        if (config != null && config.Has<IReadOnlyList<double>>(IdExperience, out var list)) levelExperience = list.Value;
        else LogError("Experience level not found in config");
        Level = RequireStat(IdLevel);
        Experience = RequireStat(IdExperience, persistent: true);
        // without a table the level keeps its value
        if (levelExperience != null) Experience.ListenNow(UpdateLevel, this);
    }

    /// <summary>Sets the level to the one <paramref name="experience"/> has reached.</summary>
    public void UpdateLevel(double experience)
    {
        if (Level != null && levelExperience != null) Level.Value = GetLevel(experience);
    }

    /// <summary>The number of thresholds <paramref name="experience"/> has reached: 0 below the first, at most the table's length.</summary>
    public int GetLevel(double experience)
    {
        var table = levelExperience;
        if (table is null) return InitialLevel;
        // binary search: an exact hit at i gives i + 1, else the number of thresholds below
        int low = 0, high = table.Count - 1;
        while (low <= high)
        {
            var middle = low + ((high - low) >> 1);
            var order = table[middle].CompareTo(experience);
            if (order == 0) return middle + 1;
            if (order < 0) low = middle + 1;
            else high = middle - 1;
        }
        return low;
    }
}
