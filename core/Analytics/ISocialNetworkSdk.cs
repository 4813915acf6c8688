namespace Core.Analytics;

/// <summary>The social network's SDK, which the game only initialises once (without callbacks).</summary>
public interface ISocialNetworkSdk
{
    void Initialize();
}
