using Engine.Cameras;
using Engine.Scenes;

namespace Game.Tutorial;

/// <summary>Swings the view to a target while it lives: its virtual camera, of a higher priority, follows and looks at the target.</summary>
public sealed class CameraFocusHint : Behaviour, IDisposable
{
    public const float DestroyDelay = 1f;

    [Authored] public VirtualCamera? virtualCamera;

    public CameraFocusHint WithTarget(Transform target)
    {
        if (virtualCamera != null)
        {
            virtualCamera.Follow = target;
            virtualCamera.LookAt = target;
        }
        return this;
    }

    /// <summary>Gives the view back (the camera system returns to the previous camera) and removes itself a second later.</summary>
    public void Dispose()
    {
        if (IsDestroyed || SceneObject.IsDestroyed) return;
        if (virtualCamera != null) virtualCamera.Enabled = false;
        Enabled = false;
        Destroy(SceneObject, DestroyDelay);
    }
}
