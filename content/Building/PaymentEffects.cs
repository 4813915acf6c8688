using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;
using Game.World;
using static Content.Building.Shapes;

namespace Content.Building;

/// <summary>
/// The looks that fly from the player into a purchase pad as it is paid: a gold coin for coins, a blue gem for
/// experience; looks only (no body, nothing to collect), a little larger than the pieces so that they read in flight.
/// </summary>
public static class PaymentEffects
{
    public static readonly Color Gold = new(1f, 0.74f, 0.12f);
    public static readonly Color GoldLight = new(1f, 0.88f, 0.35f);
    public static readonly Color GemBlue = new(0.35f, 0.9f, 1f);
    public static readonly Color GemDeep = new(0.2f, 0.55f, 0.95f);

    /// <summary>Gives the coins' and the experience's spawnables their flying looks.</summary>
    public static void AddTo(IEnumerable<SpawnableInfo> spawnables)
    {
        foreach (var spawnable in spawnables)
        {
            if (spawnable.id == CollectableTemplates.Coins) spawnable.visualTemplates = [Coin()];
            else if (spawnable.id == CollectableTemplates.Experience) spawnable.visualTemplates = [Gem()];
        }
    }

    public static SceneObject Coin()
    {
        var root = SceneObject.CreateTemplate("Coin Effect");
        var face = new SceneObject("Face", root.Transform).Transform;
        face.LocalRotation = Rotation.Euler(90f, 0f, 0f);
        Part(face, "Rim", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.46f, 0.03f, 0.46f), Gold, castShadow: false);
        Part(face, "Inner", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.35f, 0.04f, 0.35f), GoldLight, castShadow: false);
        Part(face, "Mark", PrimitiveShape.Cube, Vector3.Zero, new Vector3(0.06f, 0.09f, 0.19f), Gold, castShadow: false);
        return root;
    }

    public static SceneObject Gem()
    {
        var root = SceneObject.CreateTemplate("Gem Effect");
        Part(root.Transform, "Crown", PrimitiveShape.Cone, new Vector3(0f, 0.09f, 0f), new Vector3(0.3f, 0.16f, 0.3f), GemBlue, castShadow: false);
        Part(root.Transform, "Point", PrimitiveShape.Cone, new Vector3(0f, -0.08f, 0f), new Vector3(0.3f, 0.18f, 0.3f), GemDeep, castShadow: false).LocalRotation = Rotation.Euler(180f, 0f, 0f);
        return root;
    }
}
