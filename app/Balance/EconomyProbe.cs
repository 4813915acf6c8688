using System.Collections;
using System.Reflection;
using Core.Persistence;
using Core.Stats;
using Engine.Injection;
using Game.Entities;
using Game.Scenes;
using Game.Upgrades;
using Game.World;

namespace App.Balance;

/// <summary>
/// Reads the economy of the running gameplay scene by the names the game keeps it under: the scene's "Coins", the
/// root's "Experience" and "PlayerLevel", the heaps' "Cleanups", the heaps and robots in play, and, by the names of
/// their saved records, the quests claimed (the scene state's threads and their archived counts) and the tutorial
/// scenarios completed (the tutorial state's completed ids). Areas the game does not have yet read as absent, so
/// that their figures appear once those areas exist. Spending is every decrease of the coins, heard as it happens;
/// purchases are the whole levels of every grade in the scene (upgrades, owned heaps and robots) beyond those of the
/// first reading.
/// </summary>
public sealed class EconomyProbe
{
    public const string IdCoins = "Coins";

    private readonly List<GarbageSpawner> heaps = [];
    private readonly List<VacuumBot> robots = [];
    private readonly List<GradableEntityStatsBehaviour> upgrades = [];
    private readonly List<GradableEntityBehaviour> gradables = [];
    private double? firstLevels;
    private readonly HashSet<string> completed = new(StringComparer.OrdinalIgnoreCase);
    private IStat? coins;
    private double lastCoins;

    /// <summary>The coins spent so far (every decrease of the scene's coins).</summary>
    public double Spent { get; private set; }

    /// <summary>Whether the gameplay scene is there to be read.</summary>
    public bool HasScene => Scope()?.sceneEntity is { IsDestroyed: false };

    /// <summary>The economy now; false before the gameplay scene exists.</summary>
    public bool TryRead(double seconds, out EconomySample sample)
    {
        sample = default;
        if (Scope() is not { sceneEntity: { IsDestroyed: false } scene } scope) return false;
        FollowCoins(scene);
        var root = scope.rootEntity;
        heaps.Clear();
        robots.Clear();
        scene.SceneObject.GetComponentsInChildren(includeInactive: true, heaps);
        scene.SceneObject.GetComponentsInChildren(includeInactive: false, robots);
        double cleanups = 0d, owned = 0d;
        foreach (var heap in heaps)
        {
            cleanups += heap.Cleanups?.Value ?? 0d;
            if (heap.SceneObject.ActiveInHierarchy && VacuumBot.IsOwned(heap)) owned++;
        }
        sample = new EconomySample(
            seconds,
            coins?.Value ?? 0d,
            Stat(root, PlayerLevel.IdExperience),
            Stat(root, PlayerLevel.IdLevel),
            cleanups,
            owned,
            robots.Count,
            QuestsClaimed(scene.State),
            Spent,
            Purchases(scene));
        return true;
    }

    /// <summary>The whole levels of the scene's grades beyond those of the first reading.</summary>
    private double Purchases(SceneEntity scene)
    {
        upgrades.Clear();
        gradables.Clear();
        scene.SceneObject.GetComponentsInChildren(includeInactive: true, upgrades);
        scene.SceneObject.GetComponentsInChildren(includeInactive: true, gradables);
        var levels = 0d;
        foreach (var stats in upgrades)
            foreach (var grade in stats.Grades)
                levels += Math.Max(0, grade.Level);
        foreach (var gradable in gradables)
            if (gradable.SelfGrade is { } self) levels += Math.Max(0, self.Level);
        firstLevels ??= levels;
        return levels - firstLevels.Value;
    }

    /// <summary>Adds the ids of the tutorial scenarios completed since the last call to <paramref name="ended"/>.</summary>
    public void CollectEndedScenarios(List<string> ended)
    {
        if (CompletedScenarios() is not { } ids) return;
        foreach (var id in ids)
            if (id is string text && completed.Add(text)) ended.Add(text);
    }

    private static SceneScope? Scope() => LifetimeScope.Find<SceneScope>();

    private static double Stat(Entity? entity, string id) =>
        entity is { IsDestroyed: false } && entity.TryGet(id, out var stat) ? stat.Value : 0d;

    private void FollowCoins(SceneEntity scene)
    {
        if (!scene.TryGet(IdCoins, out var stat) || ReferenceEquals(stat, coins)) return;
        coins?.Forget(OnCoins);
        coins = stat;
        lastCoins = stat.Value;
        stat.Listen(OnCoins);
    }

    private void OnCoins(double value)
    {
        if (value < lastCoins) Spent += lastCoins - value;
        lastCoins = value;
    }

    /// <summary>The sum of the archived quests of the scene's quest threads; null while the scene keeps no threads.</summary>
    private static double? QuestsClaimed(SceneState? state)
    {
        if (state is null || Member(state, "threads") is not IDictionary threads) return null;
        var claimed = 0d;
        foreach (var thread in threads.Values)
            if (thread != null && Member(thread, "archivedCount") is { } count) claimed += Convert.ToDouble(count);
        return claimed;
    }

    /// <summary>The ids of the completed tutorial scenarios, read from the saved tutorial state; null without one.</summary>
    private static IEnumerable? CompletedScenarios()
    {
        if (LifetimeScope.Find<DataScope>()?.Container is not { } container || !container.TryResolve<Persistence>(out var persistence)) return null;
        if (persistence.Snapshot.Value is not { } snapshot) return null;
        foreach (var state in snapshot.States.Values)
            if (state.GetType().Name == "TutorialState") return Member(state, "CompletedScenarios") as IEnumerable;
        return null;
    }

    /// <summary>A field or property by name, ignoring case; null when there is none.</summary>
    private static object? Member(object owner, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.IgnoreCase;
        var type = owner.GetType();
        if (type.GetField(name, flags) is { } field) return field.GetValue(owner);
        return type.GetProperty(name, flags) is { } property && property.GetIndexParameters().Length == 0 ? property.GetValue(owner) : null;
    }
}
