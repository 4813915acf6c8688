using Content.Scenes;
using Engine.Loop;
using Engine.Scenes;

namespace Content;

/// <summary>The game's one playable world: its build list of scenes and how a run starts it.</summary>
public static class GameContent
{
    public const string BootScenePath = "Scenes/Boot.scene";
    public const string GameplayScenePath = "Scenes/Gameplay.scene";
    public const int FirstGameplaySceneIndex = 1;

    /// <summary>Puts the game's scenes in the build list.</summary>
    public static void Install(Runtime runtime, ContentOptions? options = null)
    {
        options ??= new ContentOptions();
        Data.GameLanguage.Apply(options.Language);
        runtime.Scenes.SetBuildList([new BootScene(options), new GameplayScene(options)]);
        Hud.QuestWindows.Register(runtime.Templates);
        Upgrades.UpgradeWindows.Register(runtime.Templates);
    }

    /// <summary>Installs the content and starts loading the first scene (the rest follows from it).</summary>
    public static SceneLoadOperation Start(Runtime runtime, ContentOptions? options = null)
    {
        Install(runtime, options);
        return runtime.Scenes.LoadSceneAsync(0, additive: false);
    }
}
