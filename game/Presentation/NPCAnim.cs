using Engine.Animation;
using Engine.Scenes;

namespace Game.Presentation;

/// <summary>Switches the acting animation (animator bool "isActing") of the model below <see cref="viewPlace"/>.</summary>
public sealed class NPCAnim : Behaviour
{
    [Authored] public Transform? viewPlace;

    private Animator? animator;

    public void AnimSwitch(bool acting)
    {
        animator ??= (viewPlace ?? Transform).SceneObject.GetComponentInChildren<Animator>(includeInactive: true);
        animator?.SetBool("isActing", acting);
    }
}
