/*
 * Checks which owned scenes the manager loads, in what order and batches, and how the loading
 * screen follows it. StartWithOwned waits for the game scope and then replaces the owned list;
 * loading begins only once AllowLoading is set, so the list is in place by then. The tests read
 * the outcome from the runtime's loaded scenes and from the changes of the IsLoading and
 * LoadingProgress values.
 */
using Core.PropertyTree;
using Engine.Assets;
using Engine.Injection;
using Engine.Logging;
using Engine.Scenes;
using Engine.UI;
using Game.Scenes;

namespace Game.Tests.Scenes;

public sealed class ScenesManagerTests : IDisposable
{
    private readonly ScopesFixture fixture = new();

    public void Dispose() => fixture.Dispose();

    private ScenesManager StartWithOwned(params string[] owned)
    {
        // A, B and C take build indices 1 to 3 after the boot scene, and the fixture's preload
        // count is 2.
        fixture.Start(DataAsset.Create<PropertyTreeComposite>(), ["A", "B", "C"]);
        fixture.StepUntil(() => fixture.Game!.IsReady, "the game scope");
        var state = fixture.Game!.Container!.Resolve<ScenesState>();
        // a fresh install owns the default scene; replace it with the test's list
        state.owned = [.. owned];
        return fixture.Game.Container!.Resolve<ScenesManager>();
    }

    private IEnumerable<string> Loaded() => fixture.Host.Runtime.Scenes.LoadedScenes.Select(s => s.Name);

    [Fact]
    public void The_most_recent_owned_scenes_load_up_to_the_preload_count_with_progress()
    {
        var manager = StartWithOwned("A", "B", "C", "Unknown");
        var progress = new List<float>();
        var loading = new List<bool>();
        manager.LoadingProgress.Listen(progress.Add);
        manager.IsLoading.Listen(loading.Add);

        manager.LoadMissingScenes();
        // The request is held until loading is allowed. The empty list also shows that Listen does
        // not deliver the current value on subscribing.
        Assert.Empty(loading);

        manager.AllowLoading.Value = true;
        // One batch makes two changes of the flag, up and down, so a count of 2 means it has
        // ended.
        fixture.StepUntil(() => loading.Count == 2, "the batch");

        // preload count 2 over [A, B, C, Unknown]: the unknown id is skipped, so only C is in reach
        Assert.Equal(["Boot", "C"], Loaded());
        Assert.Equal([true, false], loading);
        Assert.Equal(1f, progress[^1]);
        Assert.Equal(progress.Order(), progress);

        manager.LoadMissingScenes(3);
        fixture.StepUntil(() => loading.Count == 4, "the second batch");
        // Three from the end reaches B, C and Unknown. C is already loaded and A lies out of
        // reach, so B alone is added.
        Assert.Equal(["Boot", "C", "B"], Loaded());

        manager.LoadMissingScenes(3);
        fixture.Host.Step(3);
        // Nothing in reach is missing, so the flag must not even flicker.
        Assert.Equal(4, loading.Count);
    }

    [Fact]
    public void A_request_while_a_batch_loads_waits_for_it_and_loads_no_scene_twice()
    {
        var manager = StartWithOwned("A", "B");
        var loading = new List<bool>();
        manager.IsLoading.Listen(loading.Add);
        var scenes = fixture.Host.Runtime.Scenes;
        // every gameplay scene arrives while the loading flag is up
        var loadedWhileLoading = true;
        // The &= keeps a single false for good, so one late scene fails the check at the end.
        scenes.SceneLoaded += _ => loadedWhileLoading &= manager.IsLoading.Value;

        manager.AllowLoading.Value = true;
        fixture.Host.Step();
        Assert.True(manager.IsLoading.Value);
        // the same scenes again, and a newly owned one, while B and A are on their way
        manager.LoadMissingScenes();
        fixture.Host.Step();
        fixture.Game!.Container!.Resolve<ScenesState>().Own("C");
        manager.LoadMissingScenes(3);

        fixture.StepUntil(() => !scenes.IsBusy && !manager.IsLoading.Value && Loaded().Contains("C"), "both batches");
        fixture.Host.Step(3);
        Assert.True(loadedWhileLoading, "a scene arrived after the loading flag fell");
        // The newest owned scene comes first, B before A; C was owned later but has to wait for
        // the second batch.
        Assert.Equal(["Boot", "B", "A", "C"], Loaded());
        // Two batches for three requests: the repeated one found nothing left to load.
        Assert.Equal([true, false, true, false], loading);
    }

    [Theory]
    [InlineData(new[] { "Bogus" }, 2, "A")]
    [InlineData(new[] { "B", " ", "" }, 3, "A")]
    [InlineData(new[] { "B", "Bogus" }, 1, "B")]
    [InlineData(new[] { "C", null, "B" }, 1, "B")]
    public void Owned_ids_that_name_no_scene_are_skipped_and_without_any_the_default_scene_loads(string?[] owned, int warnings, string expected)
    {
        using var log = new CapturingLogSink();
        var manager = StartWithOwned(owned!);
        manager.AllowLoading.Value = true;
        fixture.StepUntil(() => !manager.IsLoading.Value && fixture.Host.Runtime.Scenes.LoadedScenes.Count > 1, "a gameplay scene");

        Assert.Equal(["Boot", expected], Loaded());
        // The counts add up as one warning per skipped id among the last two, plus one when the
        // default scene is used. For B, blank, empty that is 2 + 1 = 3, and B itself is out of
        // reach.
        Assert.Equal(warnings, log.Warnings.Count);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Exceptions);
    }

    [Fact]
    public void Loading_screen_shows_readiness_in_its_range_then_the_loading_and_hides_when_done()
    {
        var screenObject = new SceneObject("Loading", null, new RectTransform());
        // Kept inactive until the game scope exists and is assigned, because the screen needs it
        // once it becomes active.
        screenObject.SetActive(false);
        var label = new SceneObject("Label", screenObject.Transform, new RectTransform()).AddComponent<TextLabel>();
        var screen = screenObject.AddComponent<LoadingScreen>();
        screen.loadingLabel = label;
        var ended = 0;
        screen.onLoadingEnd.AddListener(() => ended++);

        fixture.Start(DataAsset.Create<PropertyTreeComposite>(), ["A"]);
        screen.gameScope = fixture.Game;
        screenObject.SetActive(true);

        // the range starts as [0, 0]: readiness shows 0 until a limit is set
        screen.UpdateProgress(7 / 100f);
        Assert.Equal(0f, screen.Loading);
        screen.SetLoadingLimit(0.5f);
        screen.UpdateProgress(7 / 100f);
        // 0.07 of the range [0, 0.5] is 0.035.
        Assert.Equal(0.035f, screen.Loading, 5);

        fixture.StepUntil(() => ended == 1, "the end of loading");
        Assert.Contains("A", Loaded());
        Assert.Equal(1f, screen.Loading, 5);
        // Some cultures put a space before the percent sign, so spaces are dropped before
        // comparing.
        Assert.Equal("100%", label.Text.Replace(" ", ""));
    }
}
