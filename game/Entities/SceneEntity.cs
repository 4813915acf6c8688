using Core.Persistence;
using Engine.Injection;

namespace Game.Entities;

/// <summary>
/// The entity of a gameplay scene. It holds the scene's <see cref="SceneState"/> (named after its id) and hands
/// every entity below it a sub-state of it under that entity's descriptor.
/// </summary>
public class SceneEntity : Entity
{
    private SceneState? sceneState;

    /// <summary>The scene's state; none before injection.</summary>
    public new SceneState? State
    {
        get => sceneState;
        set
        {
            sceneState = value;
            base.State = value;
        }
    }

    [Inject]
    public void Inject(StateFactory stateGetter) => State = stateGetter(typeof(SceneState), id) as SceneState;

    /// <summary>Gives <paramref name="entity"/> the sub-state stored under its descriptor, created when absent.</summary>
    public override bool TryLocateState(Entity entity)
    {
        if (sceneState is null) return false;
        if (ReferenceEquals(entity, this))
        {
            base.State = sceneState;
            return true;
        }
        var children = sceneState.ChildStates;
        if (!children.TryGetValue(entity.Descriptor, out var sub))
        {
            sub = new SubEntityState();
            children.Add(entity.Descriptor, sub);
            // sub-states loaded with the scene state are listened to by its Init
            sub.Listen(sceneState.SetDirty);
        }
        entity.State = sub;
        return true;
    }
}
