using Engine.Cameras;
using Engine.Mathematics;
using Engine.Scenes;

namespace Game.Presentation;

/// <summary>Faces the view: after every frame's updates it looks along the main camera's forward direction (or against it).</summary>
public sealed class Billboard : Behaviour
{
    [Authored] public bool isInverted;
    [Authored] public Camera? view;

    protected override void LateUpdate()
    {
        var camera = view != null ? view : Camera.Main;
        if (camera is null) return;
        var forward = camera.Transform.Forward;
        Transform.Rotation = Rotation.LookRotation(isInverted ? -forward : forward);
    }
}
