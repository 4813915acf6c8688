using Engine.Animation;
using Engine.Scenes;

namespace Game.Presentation;

/// <summary>Every physics step: while the animator's "Speed" is above 0 the dynamic camera is live and the main one off, otherwise the reverse.</summary>
public sealed class CameraDistancing : Behaviour
{
    [Authored] public Animator? animator;
    [Authored] public SceneObject? dynamicCamera;
    [Authored] public SceneObject? mainCamera;

    protected override void FixedUpdate()
    {
        if (animator == null) return;
        var moving = animator.GetFloat("Speed") > 0f;
        if (dynamicCamera != null && dynamicCamera.ActiveSelf != moving) dynamicCamera.SetActive(moving);
        if (mainCamera != null && mainCamera.ActiveSelf == moving) mainCamera.SetActive(!moving);
    }
}
