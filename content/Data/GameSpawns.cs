using Content.Building;
using Game.Presentation;
using Engine.Assets;
using Engine.Physics;
using Game.World;

namespace Content.Data;

/// <summary>
/// What the spawners make, by spawnable id: the garbage kinds the heaps' skins name and the resource pieces the
/// converter and the heaps' rewards hand out (the templates of <see cref="CollectableTemplates"/>); a bag for an
/// unknown id.
/// </summary>
public static class GameSpawns
{
    public const string Coins = CollectableTemplates.Coins;

    public static SpawnInfo Create() => DataAsset.Create<SpawnInfo>(info =>
    {
        info.Name = "SpawnInfo";
        var templates = CollectableTemplates.CreateAll();
        // pickups that jump out of a converter land on its stack and stay there
        foreach (var id in CollectableTemplates.Resources) templates[id].AddComponent<LandAfterJump>();
        // garbage settles where it lands, so that a heap stays a pile instead of rolling apart
        foreach (var kind in CollectableTemplates.GarbageKinds)
            if (templates[kind].TryGetComponent<Rigidbody>(out var body)) body.AngularDrag = Math.Max(body.AngularDrag, 4f);
        var spawnables = new List<SpawnableInfo>();
        foreach (var (id, template) in templates) spawnables.Add(new SpawnableInfo(id, template));
        spawnables.AddRange(CockroachBuilder.Spawnables());
        PaymentEffects.AddTo(spawnables);
        info.spawnables = [.. spawnables];
        info.defaultSpawnable = spawnables.Find(s => s.id == CollectableTemplates.Bag);
    });
}
