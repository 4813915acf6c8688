/*
 * Checks how ReviewManager chooses between an in-app review and the store page. At start it asks
 * its client for a review flow; a later request launches that flow if it is ready, and opens the
 * store page if there is none or the launch fails. FakeStore scripts the client's answers, and the
 * static URL handler is replaced by a list, so both outcomes can be read back without opening a
 * browser. Attempts can span several frames, so Await runs them inside the loop and steps the host
 * until they finish.
 */
using Core.Device;
using Engine.Device;
using Engine.Logging;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tasks;

namespace Core.Tests.Device;

public sealed class ReviewManagerTests : IDisposable
{
    private const string StorePage = "https://play.google.com/store/apps/details?id=com.heapsweep.game";

    private readonly TestHost host = new();
    private readonly List<string> opened = [];
    private readonly CapturingLogSink log = new();

    public ReviewManagerTests() => Application.OpenUrlHandler = opened.Add;

    public void Dispose()
    {
        // The handler is static and would otherwise keep adding to this test's list after the test
        // has ended.
        Application.OpenUrlHandler = Application.DefaultOpenUrl;
        log.Dispose();
        host.Dispose();
    }

    /// <summary>An in-app review that prepares flows and reports launches, failing when told to.</summary>
    private sealed class FakeStore : IStoreReviewClient
    {
        public readonly List<string> Launched = [];
        public string? RequestError;
        public string? LaunchError;
        public int Requests;

        /// <summary>
        /// Completes at once. The identifier comes from the request count, so "flow1" in Launched
        /// shows that the first prepared flow was used.
        /// </summary>
        public ValueTask<StoreReviewRequest> RequestReviewFlowAsync(CancellationToken token)
        {
            Requests++;
            return new(RequestError is null ? new StoreReviewRequest(new StoreReviewInfo($"flow{Requests}"), null) : StoreReviewRequest.Failed(RequestError));
        }

        public ValueTask<string?> LaunchReviewFlowAsync(StoreReviewInfo info, CancellationToken token)
        {
            // Recorded before the result is returned, so a launch that fails still appears in the
            // list.
            Launched.Add(info.Id);
            return new(LaunchError);
        }
    }

    /// <summary>
    /// Sets the client and the options while the object is inactive, so they are in place when the
    /// manager starts. A null client makes the manager use its own, as the first test shows.
    /// </summary>
    private ReviewManager Review(IStoreReviewClient? client = null, Action<ReviewManager>? configure = null)
    {
        var obj = new SceneObject("Review");
        obj.SetActive(false);
        var review = obj.AddComponent<ReviewManager>();
        review.ReviewClient = client;
        configure?.Invoke(review);
        obj.SetActive(true);
        // Comes before the first frame, and the step after it lets the request made at start
        // complete, so a test can check HasReviewInfo straight away.
        review.Construct(new DeviceApplication(host.Runtime));
        host.Step();
        return review;
    }

    /// <summary>Runs <paramref name="attempt"/> inside a frame and steps until it completes; returns the real seconds it took.</summary>
    private float Await(Func<ValueTask> attempt)
    {
        var done = false;
        var started = host.Time.UnscaledTimeAsDouble;
        var begun = false;
        host.Runtime.Hooks.Add(LoopPhase.FrameStart, () =>
        {
            // The hook stays registered and runs on every frame, so this flag keeps the attempt
            // from starting again.
            if (begun) return;
            begun = true;
            Run(attempt, () => done = true).Forget();
        });
        // The limit turns an attempt that hangs into a failed test instead of an endless loop.
        Assert.True(host.StepUntil(() => done, 600), "the attempt never completed");
        return (float)(host.Time.UnscaledTimeAsDouble - started);
    }

    private static async ValueTask Run(Func<ValueTask> attempt, Action completed)
    {
        await attempt();
        // Reached only when the attempt ends without an exception; otherwise done stays false and
        // Await cannot return normally.
        completed();
    }

    [Fact]
    public void Without_an_in_app_review_the_store_page_opens_and_the_game_waits_for_the_players_return()
    {
        // the desktop's review client fails its request at start
        var review = Review();
        Assert.IsType<LocalStoreReview>(review.ReviewClient);
        Assert.False(review.HasReviewInfo);
        Assert.Contains($"Store review: {LocalStoreReview.Unavailable}; asking for a review opens the store page.", log.Messages);

        var seconds = Await(() => review.GotoReviewAsync(CancellationToken.None));
        Assert.Equal([StorePage], opened);
        // The lower bound proves the wait for the player's return, and the extra 0.1 s leaves room
        // for whole frames.
        Assert.InRange(seconds, ReviewManager.ReturnSeconds, ReviewManager.ReturnSeconds + 0.1f);
    }

    [Fact]
    public void A_prepared_flow_is_used_once_and_the_next_request_opens_the_store_page()
    {
        var store = new FakeStore();
        var review = Review(store);
        Assert.True(review.HasReviewInfo);

        Await(() => review.GotoReviewAsync(CancellationToken.None));
        Assert.Equal(["flow1"], store.Launched);
        Assert.Empty(opened);

        // The only flow is spent and no new one is requested, so Requests stays at 1 and this call
        // opens the store page.
        Await(() => review.GotoReviewAsync(CancellationToken.None));
        Assert.Equal(["flow1"], store.Launched);
        Assert.Equal([StorePage], opened);
        Assert.Equal(1, store.Requests);
    }

    [Fact]
    public void A_failed_request_or_a_failed_flow_opens_the_store_page()
    {
        var refused = Review(new FakeStore { RequestError = "no connection" });
        refused.GotoReview();
        // One frame is enough to see the page open, because that happens before the wait for the
        // player's return.
        host.Step();
        Assert.Equal([StorePage], opened);

        var failing = new FakeStore { LaunchError = "flow cancelled by the store" };
        var review = Review(failing);
        Await(() => review.GotoReviewAsync(CancellationToken.None));
        Assert.Equal(["flow1"], failing.Launched);
        // Both managers write to the same list, so the first entry is from the refused request and
        // the second from the failed launch.
        Assert.Equal([StorePage, StorePage], opened);
        Assert.Contains("Store review: the review flow failed (flow cancelled by the store); opening the store page.", log.Warnings);
    }

    [Fact]
    public void The_store_pages_follow_the_configured_hosts_and_the_application_identifiers()
    {
        var review = Review(new FakeStore(), r =>
        {
            // One host ends in a slash and the other does not; both addresses must still have
            // exactly one slash before the path.
            r.playStoreHost = "https://store.example/";
            r.appStoreHost = "https://apps.example";
            // The number is larger than 32 bits can hold, so the identifier must stay a 64-bit
            // value all the way into the address.
            r.iosAppId = 1234567890123UL;
        });
        Assert.Equal("https://store.example/store/apps/details?id=com.heapsweep.game", review.PlayStoreURL);
        Assert.Equal("https://apps.example/app/id1234567890123", review.AppStoreURL);
        review.GotoStore();
        Assert.Equal(["https://store.example/store/apps/details?id=com.heapsweep.game"], opened);
    }
}
