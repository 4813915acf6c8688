using Core.Mutables;

namespace Core.Advertisements;

/// <summary>Whether the ad mediation service has initialised; the game scope waits for it.</summary>
public sealed class AdvertisementsManager
{
    private readonly Mutable<bool> isInitialized = new(false);

    public AdvertisementsManager(AdvertisementsInfo info) : this(info, new LocalAdMediationService()) { }

    public AdvertisementsManager(AdvertisementsInfo info, IAdMediationService mediation)
    {
        Info = info;
        mediation.Initialized += () => isInitialized.Value = true;
        mediation.Initialize();
    }

    public AdvertisementsInfo Info { get; }

    public IReadOnlyMutable<bool> IsInitialized => isInitialized;
}
