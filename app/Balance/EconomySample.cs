namespace App.Balance;

/// <summary>
/// The economy at one moment of game time: the wallet, the player's progress and what the player owns. A figure of
/// an area the world does not have (yet) is null.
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
    double Spent)
{
    public double Minutes => Seconds / 60d;
}
