using Core.Persistence;

namespace Game.Scenes;

/// <summary>The gameplay scenes the player owns, in the order they were acquired (saved as Scenes.save).</summary>
public sealed class ScenesState : State
{
    public List<string>? owned;

    public IReadOnlyList<string> OwnedSceneIds => (IReadOnlyList<string>?)owned ?? [];

    public void Own(string sceneId)
    {
        (owned ??= []).Add(sceneId);
        SetDirty();
    }
}
