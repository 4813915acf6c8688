using Engine.Scenes;
using Game.Quests.Assistance;

namespace Game.Autoplay;

/// <summary>
/// Follows the quest guidance shown on screen: while the path of a taken quest leads to a heap with garbage farther
/// than <see cref="Near"/>, the player walks there; once near, the vacuum goal takes that heap, the nearest. Guidance
/// to anything else is only shown, and the way back to a quest giver is the quests goal's.
/// </summary>
public sealed class FollowGuidanceGoal : AutoplayGoal
{
    /// <summary>Metres from the guided target at which the player has followed far enough.</summary>
    public const float Near = 3.5f;

    public const float LookInterval = 0.25f;

    private readonly List<QuestsAssistanceManager> services = [];
    private float nextLook = float.NegativeInfinity;
    private Transform? target;

    public override object? Target => target;

    public override bool IsWanted(AutoplayWorld world)
    {
        Look(world);
        return target != null && !world.IsCargoFull
            && AutoplayWorld.GroundDistanceSquared(world.PlayerPosition, target.Position) > Near * Near;
    }

    public override AutoplayStep Step(AutoplayWorld world)
    {
        Look(world);
        if (target is not { IsDestroyed: false } leading) return AutoplayStep.Done;
        if (AutoplayWorld.GroundDistanceSquared(world.PlayerPosition, leading.Position) <= Near * Near) return AutoplayStep.Done;
        return AutoplayStep.WalkTo(world.NearestWalkable(leading.Position), Near - 0.5f);
    }

    private static bool LeadsToGarbage(AutoplayWorld world, Transform leading)
    {
        foreach (var heap in world.Heaps)
            if (heap.Spawner is { } spawner && ReferenceEquals(spawner.Transform, leading) && heap.HasGarbage && !heap.IsOutOfWay) return true;
        return false;
    }

    public override string Describe(AutoplayWorld world) => $"following the quest guidance to {target?.SceneObject.Name}";

    private void Look(AutoplayWorld world)
    {
        if (world.Now < nextLook) return;
        nextLook = world.Now + LookInterval;
        services.Clear();
        var loaded = world.Scenes.LoadedScenes;
        for (var s = 0; s < loaded.Count; s++)
        {
            var roots = loaded[s].RootObjects;
            for (var r = 0; r < roots.Count; r++) roots[r].GetComponentsInChildren(includeInactive: false, services);
        }
        target = null;
        foreach (var service in services)
        {
            if (service.Running is not CompleteAssistant { GuideTarget: { IsDestroyed: false } leading } assistant) continue;
            // the way back to the giver is walked by the quests goal
            if (assistant.Quest?.Phase.Value != Game.Quests.QuestPhase.Active || !LeadsToGarbage(world, leading)) continue;
            target = leading;
            return;
        }
    }
}
