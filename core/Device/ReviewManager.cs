using System.Globalization;
using System.Runtime.CompilerServices;
using Engine.Device;
using Engine.Injection;
using Engine.Logging;
using Engine.Scenes;
using Engine.Tasks;

namespace Core.Device;

/// <summary>
/// Asks the player for a store rating: through the store's in-app review when it prepared a flow at start (each flow
/// is used once), else, or when the flow fails, by opening the game's store page and waiting for the player to come
/// back. The store hosts are configuration; the page is opened with the platform's URL opener.
/// </summary>
public sealed class ReviewManager : Behaviour
{
    public const string DefaultPlayStoreHost = "https://play.google.com";
    public const string DefaultAppStoreHost = "https://apps.apple.com";

    /// <summary>Real seconds given to the player to come back from the store page.</summary>
    public const float ReturnSeconds = 1.618f;

    [Authored] public ulong iosAppId;
    [Authored] public string playStoreHost = DefaultPlayStoreHost;
    [Authored] public string appStoreHost = DefaultAppStoreHost;

    private IStoreReviewClient? reviewManager;
    private StoreReviewInfo? reviewInfo;
    private DeviceApplication? application;

    [Inject]
    public void Construct(DeviceApplication deviceApplication) => application = deviceApplication;

    /// <summary>The in-app review client; the desktop's <see cref="LocalStoreReview"/> unless one is set before the first frame.</summary>
    public IStoreReviewClient? ReviewClient
    {
        get => reviewManager;
        set => reviewManager = value;
    }

    /// <summary>Whether a prepared review flow waits to be used.</summary>
    public bool HasReviewInfo => reviewInfo != null;

    /// <summary>The store's details page of this application.</summary>
    public string PlayStoreURL => $"{playStoreHost.TrimEnd('/')}/store/apps/details?id={Uri.EscapeDataString(application?.Identifier ?? "")}";

    /// <summary>The other store's page of this application.</summary>
    public string AppStoreURL => string.Format(CultureInfo.InvariantCulture, "{0}/app/id{1}", appStoreHost.TrimEnd('/'), iosAppId);

    protected override void Start()
    {
        reviewManager ??= new LocalStoreReview();
        RequestReviewFlowAsync(reviewManager, DestroyCancellationToken).Forget();
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask RequestReviewFlowAsync(IStoreReviewClient client, CancellationToken token)
    {
        var request = await client.RequestReviewFlowAsync(token);
        if (request.Error is null) reviewInfo = request.Info;
        else Log.Info($"Store review: {request.Error}; asking for a review opens the store page.");
    }

    public void GotoReview() => GotoReviewAsync(DestroyCancellationToken).Forget();

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    public async ValueTask GotoReviewAsync(CancellationToken token)
    {
        var info = reviewInfo;
        if (info is null || reviewManager is null)
        {
            await GotoStoreAsync(token);
            return;
        }
        reviewInfo = null;
        var error = await reviewManager.LaunchReviewFlowAsync(info, token);
        if (error is null) return;
        Log.Warning($"Store review: the review flow failed ({error}); opening the store page.");
        await GotoStoreAsync(token);
    }

    /// <summary>Opens <see cref="PlayStoreURL"/> with the platform's URL opener.</summary>
    public void GotoStore()
    {
        if (application is null)
        {
            Log.Error($"{nameof(ReviewManager)} on {SceneObject.Name} was not injected; the store page cannot be opened.", this);
            return;
        }
        application.OpenUrl(PlayStoreURL);
    }

    /// <summary>Opens the store page, then waits <see cref="ReturnSeconds"/> of real time for the player's return.</summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    public async ValueTask GotoStoreAsync(CancellationToken token)
    {
        GotoStore();
        await FrameTasks.Delay(ReturnSeconds, ignoreTimeScale: true, token: token);
    }
}
