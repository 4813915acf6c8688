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
        var bag = new SpawnableInfo(Bag, PieceTemplates.Garbage(Bag, PrimitiveShape.Sphere, new Vector3(0.75f, 0.65f, 0.75f), new Color(0.2f, 0.22f, 0.25f)));
        info.defaultSpawnable = bag;
        info.spawnables =
        [
            bag,
            new SpawnableInfo(Bottle, PieceTemplates.Garbage(Bottle, PrimitiveShape.Capsule, new Vector3(0.32f, 0.7f, 0.32f), new Color(0.3f, 0.75f, 0.45f), lying: true)),
            new SpawnableInfo(Box, PieceTemplates.Garbage(Box, PrimitiveShape.Cube, new Vector3(0.65f, 0.55f, 0.6f), new Color(0.72f, 0.52f, 0.3f))),
            new SpawnableInfo(Can, PieceTemplates.Garbage(Can, PrimitiveShape.Cylinder, new Vector3(0.34f, 0.46f, 0.34f), new Color(0.85f, 0.25f, 0.22f), lying: true)),
            new SpawnableInfo(Paper, PieceTemplates.Garbage(Paper, PrimitiveShape.Cube, new Vector3(0.6f, 0.1f, 0.5f), new Color(0.95f, 0.95f, 0.9f))),
            new SpawnableInfo(Coins, PieceTemplates.Coin(Coins)),
        ];
    });
}
