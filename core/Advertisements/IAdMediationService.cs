namespace Core.Advertisements;

/// <summary>The ad mediation service: it reports once that its initialisation is done.</summary>
public interface IAdMediationService
{
    /// <summary>Raised when the service has initialised.</summary>
    event Action? Initialized;

    /// <summary>Starts the initialisation (no configuration is passed).</summary>
    void Initialize();
}
