using System.Numerics;
using Content.Building;
using Engine.Assets;
using Engine.Mathematics;
using Engine.Rendering;
using Game.World;

namespace Content.Data;

/// <summary>What the spawners make, by spawnable id: the garbage kinds the heaps' skins name and the resource pieces.</summary>
public static class GameSpawns
{
    public const string Bag = "Bag";
    public const string Bottle = "Bottle";
    public const string Box = "Box";
    public const string Can = "Can";
    public const string Paper = "Paper";
    public const string Coins = "Coins";

    public static SpawnInfo Create() => DataAsset.Create<SpawnInfo>(info =>
    {
        info.Name = "SpawnInfo";
        var templates = CollectableTemplates.CreateAll();
        var spawnables = new List<SpawnableInfo>();
        foreach (var (id, template) in templates) spawnables.Add(new SpawnableInfo(id, template));
        info.defaultSpawnable = spawnables[0];
        info.spawnables = [.. spawnables];
    });
}
