using Engine.Assets;
using Game.Tutorial;

namespace Content.Tutorial;

/// <summary>
/// The tutorial's data asset: the scenarios a new player meets, chained by their start conditions, and the hint
/// templates they use.
/// </summary>
public static class GameTutorial
{
    public static TutorialConfig Create() => DataAsset.Create<TutorialConfig>(config =>
    {
        config.Name = "TutorialConfig";
        config.commonTemplates = TutorialHints.Build();
        config.scenarios = [];
    });
}
