using Core.Stats;
using Engine.Scenes;
using Game.World;

namespace Game.Presentation;

/// <summary>
/// Starts its bursts each time a count goes up: a heap's clean-ups (<see cref="heap"/>), the player's level
/// (<see cref="level"/>) or the coins the interface counts (<see cref="coins"/>). The count is taken as it stands when it first appears, so loading a game bursts nothing.
/// </summary>
public sealed class BurstOnRise : Behaviour
{
    [Authored] public GarbageSpawner? heap;
    [Authored] public PlayerLevel? level;
    [Authored] public Game.Hud.CoinsCounter? coins;
    [Authored] public ExpSpawner[] bursts = [];
    [Authored] public CoinSpawner[] coinBursts = [];
    /// <summary>Coins that a swarm brings in (swallowed in the world) already fly: their rise bursts no coins.</summary>
    [Authored] public Game.Hud.UISwarmsSpawner? swarms;

    private IReadOnlyStat? count;
    private double last;

    protected override void Update()
    {
        if (count == null)
        {
            count = heap != null ? heap.Cleanups : level != null ? level.Level : coins?.Stat;
            if (count != null) last = count.Value;
            return;
        }
        var now = count.Value;
        if (now > last)
        {
            for (var i = 0; i < bursts.Length; i++) bursts[i].Spawn();
            if (coins == null || swarms == null || !swarms.SwarmedThisFrame(coins.statId))
                for (var i = 0; i < coinBursts.Length; i++) coinBursts[i].InitSpwan();
        }
        last = now;
    }
}
