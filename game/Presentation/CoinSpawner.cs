using Engine.Mathematics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tasks;
using Engine.UI;

namespace Game.Presentation;

/// <summary>
/// Coins that burst out of a place of the interface and fly to the coins counter: <see cref="InitSpwan"/> (bound to
/// an event) makes <see cref="numberOfObjects"/> of its coin template at random points of a rectangle around itself,
/// after <see cref="appearDelay"/>, when the <see cref="CoinCollection"/> lets it. Landed coins are shown again at
/// later bursts.
/// </summary>
public sealed class CoinSpawner : Behaviour
{
    [Authored] public RectTransform? coinTemplate;
    [Authored] public RectTransform? destination;
    [Authored] public ButtonClickListener? pulse;
    [Authored] public ParticleEffect? particles;
    [Authored] public int numberOfObjects = 10;
    [Authored] public float spawnAreaWidth = 10f;
    [Authored] public float spawnAreaHeight = 5f;
    [Authored] public float appearDelay;
    [Authored] public CoinCollection? collection;

    private readonly List<RectTransform> coins = [];

    /// <summary>How many coins it has made so far (flying or kept for a later burst).</summary>
    public int Made => coins.Count;

    public void InitSpwan()
    {
        if (collection == null || !collection.MaySpawn || coinTemplate == null) return;
        SpawnAsync(DestroyCancellationToken).Forget();
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask SpawnAsync(CancellationToken token)
    {
        try { if (appearDelay > 0f) await FrameTasks.Delay(appearDelay, token: token); }
        catch (OperationCanceledException) { return; }
        if (coinTemplate == null) return;
        particles?.Play();
        var random = GameRandom.Shared;
        for (var i = 0; i < numberOfObjects; i++)
        {
            var coin = Take();
            coin.AnchoredPosition = ((RectTransform)Transform).AnchoredPosition
                + new Vector2((random.NextSingle() - 0.5f) * spawnAreaWidth, (random.NextSingle() - 0.5f) * spawnAreaHeight);
            if (coin.TryGetComponent<CoinFly>(out var fly)) fly.Launch(destination, pulse);
        }
    }

    /// <summary>A coin that has landed (switched off by its flight), shown again; a new one when all are flying.</summary>
    private RectTransform Take()
    {
        for (var i = 0; i < coins.Count; i++)
        {
            if (coins[i].IsDestroyed || coins[i].SceneObject.ActiveSelf) continue;
            coins[i].SceneObject.SetActive(true);
            return coins[i];
        }
        var coin = SceneObject.Instantiate(coinTemplate!, Transform.Parent);
        coins.Add(coin);
        return coin;
    }
}
