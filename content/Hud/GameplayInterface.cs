using Engine.Scenes;
using Game.Scenes;

namespace Content.Hud;

/// <summary>
/// The interface of a gameplay scene: its interface scope (the modal windows, with the head-up display shown first),
/// made by the scene scope as its child scope once the scene's entities are registered, so that the windows see the
/// scene's player and entities.
/// </summary>
public static class GameplayInterface
{
    public const string ScopeName = "UIScope";

    public static void AddTo(SceneScope sceneScope, ContentOptions? options = null)
    {
        var template = SceneObject.CreateTemplate(ScopeName);
        var scope = template.AddComponent<UIScope>();
        Settings.PauseWindows.AddTo(scope);
        UpgradesButton.AddTo(scope);
        Tutorial.GameTutorial.AddTo(scope);
        GateCutscene.AddManager(scope);
        if (options?.Cheats == true) CheatsWindow.AddTo(scope);
        sceneScope.subScopeTemplates.Add(template);
    }
}
