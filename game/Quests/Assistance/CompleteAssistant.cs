using System.Runtime.CompilerServices;
using Core.Modals;
using Core.Mutables;
using Engine.Injection;
using Engine.Scenes;
using Engine.Tasks;
using Engine.UI;
using Game.Characters;
using Core.UI;
using Game.Entities;
using Game.Hud;
using Game.Tutorial;

namespace Game.Quests.Assistance;

/// <summary>
/// An assistant that, once its quest is completed, leads the player back to the quest giver to claim the reward: a
/// marker over the giver and a path on the ground from the player to it, until the quest moves on.
/// </summary>
[Serializable]
public abstract class CompleteAssistant : QuestAssistant
{
    private SceneEntity? scene;

    public ModalsManager? Modals { get; private set; }

    public PlayableCharacter? Player { get; private set; }

    /// <summary>The entity of the quest's giver, none when it is not found.</summary>
    public Entity? QuestsThreadEntity { get; private set; }

    [Inject]
    public void Inject(ModalsManager modals, PlayableCharacter player, QuestsManager quests, SceneEntity sceneEntity)
    {
        Modals = modals;
        Player = player;
        scene = sceneEntity;
        QuestsThreadEntity = Quest != null && quests.TryGet(Quest, out var thread) && sceneEntity.TryGetEntity(thread.Id, out var giver) ? giver : null;
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    public override async ValueTask AssistCompletedAsync(Quest quest, CancellationToken token)
    {
        if (QuestsThreadEntity is not { } giver)
        {
            await WaitCancelledAsync(token);
            return;
        }
        using var guide = Guide(giver.Transform, quest.Stat.Info.Icon);
        await quest.Phase.WaitForChange(token);
    }

    /// <summary>Where the guidance shown now leads, or none.</summary>
    public Transform? GuideTarget { get; private set; }

    /// <summary>A marker over <paramref name="target"/> with <paramref name="icon"/> and a path from the player to it, both removed when disposed.</summary>
    protected IDisposable Guide(Transform target, Sprite? icon)
    {
        GuideTarget = target;
        return new Guidance(this, Marker(target, icon), Path(target));
    }

    /// <summary>The marker over <paramref name="target"/> in the head-up display's world marks; nothing without them or a marker template.</summary>
    protected virtual IDisposable? Marker(Transform target, Sprite? icon)
    {
        if (Modals is null || Container is null || !Container.IsRegistered<WorldMark>()) return null;
        if (!Modals.TryFind<HUDModal>(out var hud) || hud.WorldMarks is not { IsDestroyed: false } marks) return null;
        var marker = InstantiateCommon<WorldMark>(marks.Transform);
        marker.Component.WorldPivot = target;
        marker.Component.SetIcon(icon);
        return marker;
    }

    /// <summary>The path on the ground from the player to <paramref name="target"/>; nothing without a player or a path template.</summary>
    protected virtual IDisposable? Path(Transform target)
    {
        if (Player is not { IsDestroyed: false } player || Container is null || !Container.IsRegistered<PathHint>()) return null;
        // drawn in the world, not carried along under the player
        var path = InstantiateCommon<PathHint>(scene?.Transform ?? player.Transform.Parent);
        path.Component.WithTerminus(player.Transform, target);
        return path;
    }

    /// <summary>Waits while another window than the head-up display is open.</summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    protected async ValueTask WaitForFewerWindowsAsync(CancellationToken token)
    {
        if (Modals is null) return;
        while (Modals.Stack.Count >= 2) await Modals.TopModal.WaitForChange(token);
    }

    protected static async ValueTask WaitCancelledAsync(CancellationToken token)
    {
        var never = new TaskCompletionSource();
        await using (token.Register(static state => ((TaskCompletionSource)state!).TrySetCanceled(), never))
            await never.Task;
    }

    private sealed class Guidance(CompleteAssistant owner, IDisposable? marker, IDisposable? path) : IDisposable
    {
        public void Dispose()
        {
            path?.Dispose();
            marker?.Dispose();
            owner.GuideTarget = null;
        }
    }
}
