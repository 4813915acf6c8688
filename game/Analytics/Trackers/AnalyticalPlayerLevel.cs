using Core.Disposables;
using Game.World;

namespace Game.Analytics.Trackers;

/// <summary>Reports "player_level_up" (the new level) on every change of the player level stat.</summary>
public sealed class AnalyticalPlayerLevel : AnalyticalStatTracker
{
    public const string EventName = "player_level_up";

    private PlayerLevel? playerLevel;

    protected override int LookupDelayFrames => 1;

    protected override bool TryLookup() => (playerLevel = GetComponent<PlayerLevel>()) != null;

    protected override void Subscribe() => playerLevel?.Level?.Listen(OnLevel, this);

    private void OnLevel(double level) => Analytics?.LogSparseEvent(EventName, ("level", level));
}
