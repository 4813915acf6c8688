using Core.Ids;
using Core.Utility;
using Engine.Scenes;

namespace Game.World;

/// <summary>
/// What a spawner makes for one spawnable id: active templates (what is instantiated) and visual templates (what
/// effects show in its place).
/// </summary>
[Serializable]
public sealed class SpawnableInfo : IIdentifiable
{
    public string id = string.Empty;
    public SceneObject[] visualTemplates = [];
    public SceneObject[] activeTemplates = [];

    public SpawnableInfo() { }

    public SpawnableInfo(string id, params SceneObject[] activeTemplates)
    {
        this.id = id;
        this.activeTemplates = activeTemplates;
    }

    public string Id => id;

    /// <summary>A uniformly drawn visual template, or none when there is none.</summary>
    public SceneObject? RandomVisualTemplate => visualTemplates.GetRandom();

    /// <summary>A uniformly drawn active template, or none when there is none.</summary>
    public SceneObject? RandomActiveTemplate => activeTemplates.GetRandom();

    public override string ToString() => id;
}
