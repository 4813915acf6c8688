namespace Core.Device;

/// <summary>The outcome of asking the store for a review flow: the flow, or the store's error.</summary>
public readonly record struct StoreReviewRequest(StoreReviewInfo? Info, string? Error)
{
    public static StoreReviewRequest Failed(string error) => new(null, error);
}
