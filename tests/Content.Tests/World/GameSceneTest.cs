using Content.Scenes;
using Engine.Loop;
using Engine.Scenes;

namespace Content.Tests.World;

/// <summary>A test class of the real gameplay scene on a test host of 50 frames a second, in a folder of its own.</summary>
public abstract class GameSceneTest(string name) : GameFolderTest(name)
{
    protected readonly TestHost host = new(1f / 50f);

    /// <summary>Starts the game, steps until its gameplay scene has loaded and a second more, and returns the scene.</summary>
    protected Scene StartGameplay(ContentOptions? options = null)
    {
        var scene = LoadGameplay(options);
        host.StepSeconds(1f);
        return scene;
    }

    /// <summary>Starts the game and steps until its gameplay scene has loaded.</summary>
    protected Scene LoadGameplay(ContentOptions? options = null)
    {
        GameContent.Start(host.Runtime, options ?? new ContentOptions());
        host.StepUntil(() => host.Runtime.Scenes.IsSceneLoaded(GameContent.FirstGameplaySceneIndex), "the gameplay scene", log);
        return host.Runtime.Scenes.GetSceneByBuildIndex(GameContent.FirstGameplaySceneIndex)!;
    }

    public override void Dispose()
    {
        host.Dispose();
        base.Dispose();
    }
}
