namespace Core.Device;

/// <summary>The store's in-app review service.</summary>
public interface IStoreReviewClient
{
    /// <summary>Prepares a review flow.</summary>
    ValueTask<StoreReviewRequest> RequestReviewFlowAsync(CancellationToken token);

    /// <summary>Shows the prepared flow; completes when the player is done with it, with the store's error or null.</summary>
    ValueTask<string?> LaunchReviewFlowAsync(StoreReviewInfo info, CancellationToken token);
}
