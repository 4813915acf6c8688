using Engine.Assets;
using Engine.Scenes;

namespace Game.Tutorial;

/// <summary>The tutorial: its scenarios in order, and the hint templates the scenarios make their hints from.</summary>
public sealed class TutorialConfig : DataAsset
{
    public Scenario[] scenarios = [];
    public Component[] commonTemplates = [];

    public IReadOnlyList<Scenario> Scenarios => scenarios;

    public IReadOnlyList<Component> CommonTemplates => commonTemplates;
}
