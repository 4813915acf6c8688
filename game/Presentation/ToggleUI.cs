using Engine.Scenes;

namespace Game.Presentation;

/// <summary>Flips the active state of every listed object on <see cref="Switch"/>.</summary>
public sealed class ToggleUI : Behaviour
{
    [Authored] public SceneObject[] objects = [];

    public void Switch()
    {
        for (var i = 0; i < objects.Length; i++)
            if (objects[i] != null) objects[i].SetActive(!objects[i].ActiveSelf);
    }
}
