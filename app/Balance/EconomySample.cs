namespace App.Balance;

/// <summary>
/// The economy at one moment of game time: the wallet, the player's progress and what the player owns. A figure of
/// an area the world does not have (yet) is null. <see cref="Purchases"/> counts the whole levels bought since the run
/// began: upgrades, and heaps and robots owned.
/// </summary>
public readonly record struct EconomySample(
    double Seconds,
    double Coins,
    double Experience,
    double Level,
    double Cleanups,
    double OwnedHeaps,
    double Robots,
    double? QuestsClaimed,
    double Spent,
    double Purchases = 0d)
{
    public double Minutes => Seconds / 60d;
}
