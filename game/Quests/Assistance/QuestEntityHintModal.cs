using Core.Modals;
using Engine.Cameras;
using Engine.Injection;
using Engine.Scenes;
using Game.Entities;

namespace Game.Quests.Assistance;

/// <summary>A hint window, beside its <see cref="Modal"/>, that shows an entity through the entity's own camera; without one it closes at once.</summary>
public sealed class QuestEntityHintModal : Behaviour
{
    private Entity? entity;
    private Modal? modal;
    private VirtualCamera? entityCamera;

    [Inject]
    public void Inject(Entity entity, Modal modal)
    {
        this.entity = entity;
        this.modal = modal;
    }

    protected override void Start()
    {
        entityCamera = entity?.GetComponentsInChildren<VirtualCamera>(includeInactive: true).FirstOrDefault();
        if (entityCamera is null)
        {
            modal?.DisappearInstant();
            return;
        }
        entityCamera.SceneObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (entityCamera != null && !entityCamera.IsDestroyed) entityCamera.SceneObject.SetActive(false);
    }
}
