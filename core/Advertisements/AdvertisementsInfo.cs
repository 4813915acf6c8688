using Engine.Assets;

namespace Core.Advertisements;

/// <summary>The advertising configuration (no fields; the mediation service's own settings live outside the game).</summary>
public sealed class AdvertisementsInfo : DataAsset;
