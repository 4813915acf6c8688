namespace Core.Device;

/// <summary>A review flow the store prepared; it can be launched once.</summary>
public sealed class StoreReviewInfo(string id)
{
    public string Id { get; } = id;

    public override string ToString() => $"review flow {Id}";
}
