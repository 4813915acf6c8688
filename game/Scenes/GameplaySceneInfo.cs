namespace Game.Scenes;

/// <summary>One gameplay scene of the build: its id (the scene file's name) and build index, filled at start.</summary>
[Serializable]
public sealed class GameplaySceneInfo
{
    public string Id { get; internal set; } = string.Empty;
    public int Index { get; internal set; } = -1;

    public override string ToString() => $"{Id} #{Index}";
}
