/*
 * Checks when the game scope reports itself ready, and that child scopes build beneath it.
 * ReadyCode adds up flags: 1 for the state snapshot, 2 for the ads service and 4 for the config,
 * so 7 means ready. The first test holds back the ads service and a table fetch by hand and
 * releases them one after the other, watching the code go 1, 3, 7. The others run without remote
 * tables.
 */
using Core.Advertisements;
using Core.PropertyTree;
using Engine.Assets;
using Engine.Injection;
using Engine.Scenes;
using Game.Scenes;
using Tests.Shared;

namespace Game.Tests.Scenes;

public sealed class GameScopeTests : IDisposable
{
    private readonly ScopesFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    /// <summary>An ad mediation service the test switches on and off by hand.</summary>
    private sealed class ManualMediation : Behaviour, IAdMediationService
    {
        /// <summary>
        /// Raised only by Report, so starting the service and its becoming initialized are separate
        /// moments under the test's control.
        /// </summary>
        public event Action? Initialized;
        public bool Started;
        public void Initialize() => Started = true;
        public void Report() => Initialized?.Invoke();
    }

    private static PropertyTreeComposite Config(params PropertyTreeAsset[] parts) => DataAsset.Create<PropertyTreeComposite>(c => c.sub = parts);

    [Fact]
    public void Readiness_waits_for_the_snapshot_the_ads_service_and_a_pending_fetch()
    {
        // Holds the server's answer until the test sets it. The handler waits at most 10 seconds,
        // so a failed assertion cannot leave it blocked for good.
        var release = new ManualResetEventSlim();
        using var server = new LoopbackHttpServer(_ =>
        {
            release.Wait(TimeSpan.FromSeconds(10));
            return ("200 OK", "text/csv", "Id,\nSpeed,3\n");
        });
        var remote = DataAsset.Create<PropertyTreeRemote>(r =>
        {
            r.id = "Remote";
            r.url = server.Url("/table");
            r.fetchMode = FetchTrigger.WhenEnabled;
            r.allowedProperties = [new PropertyTreeNumber.Parser()];
        });
        ManualMediation? mediation = null;
        fixture.Start(Config(remote), configure: scope =>
        {
            mediation = scope.SceneObject.AddComponent<ManualMediation>();
            scope.injectableComponents = [mediation];
        });
        var game = fixture.Game!;
        fixture.StepUntil(() => game.IsBuilt, "the game scope to build");
        fixture.Host.Step(3);
        Assert.True(mediation!.Started);
        // The service was started but has not reported, and the fetch is still held, so neither 2
        // nor 4 is added yet.
        Assert.Equal(1, game.ReadyCode);

        mediation.Report();
        // 1 + 2: the report counts without another frame, while the missing 4 keeps the scope from
        // being ready.
        Assert.Equal(3, game.ReadyCode);
        Assert.False(game.IsReady);

        release.Set();
        fixture.StepUntil(() => game.IsReady, "the fetch");
        Assert.Equal(7, game.ReadyCode);
        Assert.True(remote.Has("Speed", out _));
    }

    [Fact]
    public void Without_remote_tables_the_config_is_ready_at_once_and_the_ads_flag_never_falls_back()
    {
        var advertisements = (AdvertisementsManager?)null;
        fixture.Start(Config());
        var game = fixture.Game!;
        fixture.StepUntil(() => game.IsBuilt, "the game scope to build");
        // 1 + 4: with no table to fetch the config flag is there as soon as the scope is built,
        // and the ads flag follows later.
        Assert.Equal(5, game.ReadyCode);
        fixture.StepUntil(() => game.IsReady, "the local ads service");
        advertisements = game.Container!.Resolve<AdvertisementsManager>();
        Assert.True(advertisements.IsInitialized.Value);
        Assert.Equal(7, game.ReadyCode);
    }

    [Fact]
    public void A_child_scope_template_builds_under_the_game_scope_after_it()
    {
        var template = SceneObject.CreateTemplate("UIScope");
        template.AddComponent<UIScope>();
        fixture.Start(Config(), configure: scope => scope.subScopeTemplates = [template]);
        fixture.StepUntil(() => fixture.Game!.IsBuilt, "the game scope to build");
        // The child builds after its parent, so it needs one more frame once the parent is built.
        fixture.Host.Step();
        var ui = fixture.Game!.GetComponentInChildren<UIScope>()!;
        Assert.True(ui.IsBuilt);
        Assert.Same(fixture.Game.Container, ui.Container!.Parent);
        // the interface scope resolves the game scope's services
        Assert.NotNull(ui.Container.Resolve<ScenesManager>());
    }
}
