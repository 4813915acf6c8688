/*
 * Checks how a list of installers travels through the scopes: data, game, interface and gameplay
 * scene. Recording installers write each call into the shared calls list and register a Mark, so
 * the test can compare both the call order and the container a registration ended in. The fixture
 * builds the data and game scopes in its first scene, and the scene scope appears when a second
 * scene is loaded. A second test covers scopes that were given no list.
 */
using Core.Messages;
using Core.PropertyTree;
using Engine.Assets;
using Engine.Injection;
using Engine.Logging;
using Engine.Scenes;
using Game.Scenes;

namespace Game.Tests.Scenes;

public sealed class GameInstallersTests : IDisposable
{
    private readonly ScopesFixture fixture = new();
    private readonly List<string> calls = [];

    public void Dispose() => fixture.Dispose();

    /// <summary>What an installer registered, and at which level.</summary>
    private sealed record Mark(string Installer, string Level);

    /// <summary>Records each call and registers a mark at its level.</summary>
    private sealed class RecordingInstaller(string name, List<string> calls) : GameInstaller
    {
        /// <summary>
        /// Keeps the scope handed to InstallScene, so the test can check it is the very scope being
        /// built.
        /// </summary>
        public SceneScope? SceneScope;

        public override void InstallData(ScopeBuilder builder) => Add(builder, "data");
        public override void InstallGame(ScopeBuilder builder) => Add(builder, "game");
        public override void InstallUI(ScopeBuilder builder) => Add(builder, "ui");

        public override void InstallScene(ScopeBuilder builder, SceneScope scope)
        {
            SceneScope = scope;
            Add(builder, "scene");
        }

        private void Add(ScopeBuilder builder, string level)
        {
            calls.Add($"{name} {level}");
            // Both recorders register the same type at a level, so resolving a Mark shows which
            // one came last, and its level shows which container answered.
            builder.RegisterInstance(new Mark(name, level));
        }
    }

    /// <summary>
    /// Throws at the game level. It stands between the two recorders in the list, so "second game"
    /// is reached only if the failure does not end the loop.
    /// </summary>
    private sealed class FailingInstaller : GameInstaller
    {
        public override void InstallGame(ScopeBuilder builder) => throw new InvalidOperationException("broken area");
    }

    [Fact]
    public void Each_scope_calls_its_level_on_every_installer_of_the_list_it_was_given_in_order()
    {
        using var log = new CapturingLogSink();
        var first = new RecordingInstaller("first", calls);
        var second = new RecordingInstaller("second", calls);
        var ui = SceneObject.CreateTemplate("UIScope");
        ui.AddComponent<UIScope>();
        SceneScope? sceneScope = null;
        fixture.Start(DataAsset.Create<PropertyTreeComposite>(), ["Level"],
            configure: game =>
            {
                // the data scope's list reaches the game scope, the interface scope cloned from a template and the
                // scene scope of a gameplay scene loaded later
                fixture.Data!.Installers = [new ScenesInstaller(), first, new FailingInstaller(), second];
                // The template must be set in this callback, which runs right after the scopes are
                // created and before the game scope builds its children.
                game.subScopeTemplates = [ui];
            },
            sceneContents: name => { new SceneObject(name + " root"); sceneScope = new SceneObject("SceneScope").AddComponent<SceneScope>(); });
        var gameScope = fixture.Game!;
        fixture.StepUntil(() => gameScope.GetComponentInChildren<UIScope>() is { IsBuilt: true }, "the interface scope");
        Assert.Equal(["first data", "second data", "first game", "second game", "first ui", "second ui"], calls);

        // Build index 1 is "Level", as index 0 is the fixture's boot scene. Loading is additive so
        // that the data and game scopes stay alive as parents.
        fixture.Host.Runtime.Scenes.LoadSceneAsync(1, additive: true);
        fixture.StepUntil(() => sceneScope is { IsBuilt: true }, "the scene scope");
        // The first six calls were checked above, so the slice from 6 holds just what the scene
        // scope added.
        Assert.Equal(["first scene", "second scene"], calls[6..]);
        Assert.Same(sceneScope, first.SceneScope);

        // each level's registrations land in its own scope, the later installer's last
        Assert.Equal(new Mark("second", "data"), fixture.Data!.Container!.Resolve<Mark>());
        Assert.Equal(new Mark("second", "game"), gameScope.Container!.Resolve<Mark>());
        Assert.Equal(new Mark("second", "ui"), gameScope.GetComponentInChildren<UIScope>()!.Container!.Resolve<Mark>());
        Assert.Equal(new Mark("second", "scene"), sceneScope!.Container!.Resolve<Mark>());
        // the scenes installer brought the scene's message bus
        Assert.NotNull(sceneScope.Container!.Resolve<IMessageSender<GameMessage>>());

        // the broken area is reported and stops no other installer
        Assert.Contains(log.Entries, e => e.Exception?.Message == "broken area" && e.Message.Contains(nameof(FailingInstaller)));
    }

    [Fact]
    public void Scopes_without_a_list_of_their_own_take_the_game_installers()
    {
        fixture.Start(DataAsset.Create<PropertyTreeComposite>());
        // The fixture assigns no list, so the same instance on both scopes shows the default was
        // taken and not copied.
        Assert.Same(GameInstallers.All, fixture.Data!.Installers);
        fixture.StepUntil(() => fixture.Game!.IsBuilt, "the game scope to build");
        Assert.Same(GameInstallers.All, fixture.Game!.Installers);
        Assert.NotNull(fixture.Game.Container!.Resolve<ScenesManager>());
    }
}
