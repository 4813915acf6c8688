using Core.Analytics;
using Core.Device;
using Core.Variants;
using Engine.Injection;
using Engine.Scenes;
using Game.Analytics.Trackers;
using Game.Entities;
using Game.Scenes;
using Game.Upgrades;
using Game.World;

namespace Game.Analytics;

/// <summary>
/// Places the analytical trackers of a gameplay scene while its scope configures itself, before the scene's objects
/// awaken (so the scope's completion injects them): a clean-up tracker beside every heap, an upgrade tracker beside
/// every entity's own grade and every entity's stat grades, a level tracker beside the player level, the resources tracker on the scene entity (the wallet of
/// the scene), and the scene-wide trackers of the frame rate, the variants and the quests on an object of their own. A scene whose
/// game has no analytics gets none. A tracker authored on an object already is left as it is; trackers of further
/// areas are added here by the same rule.
/// </summary>
public sealed class TrackersInstaller : GameInstaller
{
    public const string TrackersObjectName = "Analytics";

    public override void InstallScene(ScopeBuilder builder, SceneScope scope)
    {
        // a game without analytics (a test's scene) gets no trackers
        if (scope.ParentResolver is not { } parent || !parent.TryResolve<AnalyticsManager>(out _)) return;
        if (scope.rootEntity != null) Place(scope.rootEntity.SceneObject);
        if (scope.sceneEntity is { } sceneEntity)
        {
            if (scope.rootEntity is null || !sceneEntity.Transform.IsChildOf(scope.rootEntity.Transform)) Place(sceneEntity.SceneObject);
            Ensure<AnalyticalResources>(sceneEntity.SceneObject);
        }
        var trackers = scope.Transform.Find(TrackersObjectName)?.SceneObject ?? new SceneObject(TrackersObjectName, scope.Transform);
        if (parent.TryResolve<PerformanceAuditor>(out _)) Ensure<AnalyticalPerformance>(trackers);
        if (parent.TryResolve<VariantsManager>(out _)) Ensure<AnalyticalVariants>(trackers);
        Ensure<AnalyticalQuests>(trackers);
    }

    /// <summary>The trackers of the components below <paramref name="root"/> that report to analytics.</summary>
    private static void Place(SceneObject root)
    {
        foreach (var heap in root.GetComponentsInChildren<GarbageSpawner>(includeInactive: true)) Ensure<AnalyticalCleanups>(heap.SceneObject);
        foreach (var grade in root.GetComponentsInChildren<GradableEntityBehaviour>(includeInactive: true)) Ensure<AnalyticalEntityGrade>(grade.SceneObject);
        foreach (var grades in root.GetComponentsInChildren<GradableEntityStatsBehaviour>(includeInactive: true)) Ensure<AnalyticalGrades>(grades.SceneObject);
        foreach (var level in root.GetComponentsInChildren<PlayerLevel>(includeInactive: true)) Ensure<AnalyticalPlayerLevel>(level.SceneObject);
    }

    private static void Ensure<T>(SceneObject obj) where T : Component, new()
    {
        if (obj.GetComponent<T>() is null) obj.AddComponent<T>();
    }
}
