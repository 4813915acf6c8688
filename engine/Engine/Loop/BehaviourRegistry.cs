/*
 * Sorts behaviours into three lists by the flags in their Methods. Registering twice has no
 * effect, because Add ignores a behaviour that already has a slot.
 */
using Engine.Scenes;

namespace Engine.Loop;

/// <summary>The per-frame lists of a runtime; a behaviour joins only the lists of the methods its type overrides.</summary>
internal sealed class BehaviourRegistry
{
    public readonly BehaviourList Updates = new(BehaviourList.Kind.Update);
    public readonly BehaviourList LateUpdates = new(BehaviourList.Kind.LateUpdate);
    public readonly BehaviourList FixedUpdates = new(BehaviourList.Kind.FixedUpdate);

    public void Register(Behaviour behaviour)
    {
        var methods = behaviour.Methods;
        if (methods.HasUpdate) Updates.Add(behaviour);
        if (methods.HasLateUpdate) LateUpdates.Add(behaviour);
        if (methods.HasFixedUpdate) FixedUpdates.Add(behaviour);
    }

    public void Unregister(Behaviour behaviour)
    {
        // The slots live on the behaviour and do not say whose list they index, so unregister it
        // from the registry it was registered with.
        if (behaviour.updateSlot >= 0) Updates.Remove(behaviour);
        if (behaviour.lateSlot >= 0) LateUpdates.Remove(behaviour);
        if (behaviour.fixedSlot >= 0) FixedUpdates.Remove(behaviour);
    }
}
