using Engine.Scenes;

namespace Game.Presentation;

/// <summary>Alternates two objects: <see cref="Switch"/> shows the hidden one and hides the shown one.</summary>
public sealed class MenuSwitch : Behaviour
{
    [Authored] public SceneObject? first;
    [Authored] public SceneObject? second;

    public void Switch()
    {
        if (first == null || second == null) return;
        var showFirst = !first.ActiveSelf;
        first.SetActive(showFirst);
        second.SetActive(!showFirst);
    }
}
