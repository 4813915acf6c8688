namespace Core.Device;

/// <summary>
/// The desktop has no in-app review: every request fails at once, so asking for a review opens the store page
/// (through the platform's URL opener) instead.
/// </summary>
public sealed class LocalStoreReview : IStoreReviewClient
{
    public const string Unavailable = "the store's in-app review is not available on this platform";

    public ValueTask<StoreReviewRequest> RequestReviewFlowAsync(CancellationToken token) => new(StoreReviewRequest.Failed(Unavailable));

    public ValueTask<string?> LaunchReviewFlowAsync(StoreReviewInfo info, CancellationToken token) => new(Unavailable);
}
