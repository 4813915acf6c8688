/*
 * Draws a path from the player to the destination entity and keeps it until the scene's Coins
 * value is above zero. If the player has coins already, the wait ends without passing a frame.
 */
using System.Runtime.CompilerServices;
using Engine.Injection;
using Engine.Tasks;
using Game.Characters;
using Game.Entities;

namespace Game.Tutorial;

/// <summary>Draws the way to the delivery target until the player has coins.</summary>
[Serializable]
public sealed class HowToDeliverResources : Scenario
{
    public const string IdCoins = "Coins";

    public string destinationPath = string.Empty;
    public string baseMarkPath = string.Empty;

    [Inject] public SceneEntity? sceneEntity;
    [Inject] public PlayableCharacter? player;

    protected override void Prepare() { }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    protected override async ValueTask StartAsync(CancellationToken ct)
    {
        var scene = sceneEntity ?? throw Fail("no scene entity");
        if (!scene.TryGetEntity(destinationPath, out var destination))
            throw Fail("Cannot find quest entity at " + destinationPath);
        ShowBother(baseMarkPath);
        var coins = scene.GetOrCreate(IdCoins, out _);
        // The using declaration disposes the path when the method ends, whether the coins arrived,
        // the wait was cancelled or something threw.
        using var path = InstantiateCommon<PathHint>(scene.Transform);
        path.Value!.WithTerminus(player!.Transform, destination.Transform);
        while (coins.Value <= 0d) await FrameTasks.NextFrame(ct);
    }

    protected override void Cleanup() { }
}
