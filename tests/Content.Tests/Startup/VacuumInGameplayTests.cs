/*
 * Runs the vacuum in the real gameplay scene, with garbage, coins and experience placed by hand in
 * front of a player who does not move. The constructor copies the shipped data folder and adds a
 * table for the test heap, Load starts the game on that copy, and Put places pieces that belong to
 * that heap. The tests then step the host and watch the player's Impactor and Cargo: one for a
 * cargo with room, one for a cargo that is nearly full.
 */
using System.Diagnostics;
using System.Numerics;
using Content.Building;
using Content.Scenes;
using Core.Stats;
using Engine.Device;
using Engine.Injection;
using Engine.Logging;
using Engine.Loop;
using Engine.Scenes;
using Game.Entities;
using Game.Scenes;
using Game.World;

namespace Content.Tests.Startup;

/// <summary>
/// The real gameplay scene with the shipped tables, plus a table for a test heap whose pieces have little health:
/// pieces of every template are put in front of the player, who stands still.
/// </summary>
public sealed class VacuumInGameplayTests : IDisposable
{
    private const string HeapId = "Testheap";
    private readonly string saves = Path.Combine(Path.GetTempPath(), "heapsweep-vacuum-" + Guid.NewGuid().ToString("N"));
    private readonly string data = Path.Combine(Path.GetTempPath(), "heapsweep-vacuum-data-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();
    /// <summary>
    /// A fixed step of 0.02 s makes 50 frames one second of game time.
    /// </summary>
    private readonly TestHost host = new(0.02f);

    public VacuumInGameplayTests()
    {
        Directory.CreateDirectory(saves);
        Application.PersistentDataPath = saves;
        // The table is added to a copy, so the shipped data stays as it is and other tests do not
        // see the extra heap.
        Copy(new ContentOptions().DataFolder, data);
        // The file name ties the row to the entity id given in Put. Pieces start with the first
        // column's health, 0.4, which the full cargo test reads back.
        File.WriteAllText(Path.Combine(data, "config", HeapId + ".tsv"), "\tLevel 1\tLevel 2\nDamageable|Health\t0.4\t0.8\n");
    }

    /// <summary>
    /// The host goes first, so that the game is shut down before its folders are deleted.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
        Directory.Delete(saves, recursive: true);
        Directory.Delete(data, recursive: true);
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var folder in Directory.GetDirectories(from)) Copy(folder, Path.Combine(to, Path.GetFileName(folder)));
    }

    /// <summary>
    /// Steps frames until the condition holds. The limit of 20 s is real time, not game time, and a
    /// failure prints the whole log, since the cause usually stands there.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), $"Timed out waiting for {what}; log: {string.Join(" | ", log.Entries.Select(e => e.FullText))}");
            host.Step();
            if (host.Time.FrameCount % 50 == 0) Thread.Sleep(1);
        }
    }

    private (SceneScope Scope, Entity Player) Load()
    {
        GameContent.Start(host.Runtime, new ContentOptions { DataFolder = data });
        // A loaded scene is not enough: the container is needed by Put, so its creation is awaited
        // too.
        StepUntil(() => host.Runtime.Scenes.IsSceneLoaded(GameContent.FirstGameplaySceneIndex) && LifetimeScope.Find<SceneScope>()?.Container != null, "the gameplay scene");
        var scope = LifetimeScope.Find<SceneScope>()!;
        var player = scope.sceneEntity!.Transform.Find(GameplayScene.PlayerId)!.SceneObject.GetComponent<Entity>()!;
        host.Step(5);
        return (scope, player);
    }

    private static SceneObject Put(SceneScope scope, SceneObject template, Vector3 position, (string Stat, double Amount)[] amounts)
    {
        var entity = template.GetComponent<Entity>();
        // The id is set on the template before it is copied, so that the new piece has the heap's
        // id from the start and finds its health in the test table. A template without an Entity
        // skips this.
        entity?.Init(HeapId, 0);
        var piece = scope.Container!.Instantiate(template, scope.sceneEntity!.Transform, position, Quaternion.Identity);
        // The template may be used again, so the heap's id is taken off it once the copy exists.
        entity?.Init(string.Empty, 0);
        var collectable = piece.GetComponent<Collectable>()!;
        foreach (var (stat, amount) in amounts) collectable.AddAmount(stat, amount);
        return piece;
    }

    [Fact]
    public void ThePlayerSwallowsEveryKindOfGarbageIntoItsCargoAndCoinsIntoItsAncestors()
    {
        var (scope, player) = Load();
        var impactor = player.SceneObject.GetComponent<Impactor>()!;
        var cargo = player.SceneObject.GetComponent<Cargo>()!;
        Assert.Equal(20d, cargo.SpaceCapacityTotal);
        Assert.Equal(2d, impactor.Power!.Value);
        Assert.Equal(1.6f, impactor.areaCollider!.Radius);
        var collectables = scope.Container!.Resolve<CollectablesConfig>();

        var templates = CollectableTemplates.CreateAll();
        // Reach is a point relative to the player; it is turned into world space here, and the
        // offsets below are then added along the world's axes.
        var front = player.Transform.TransformPoint(PlayerVacuumBuilder.Reach);
        var pieces = new List<SceneObject>();
        var expectedSpace = 0d;
        var i = 0;
        foreach (var kind in CollectableTemplates.GarbageKinds)
        {
            Assert.True(collectables.TryGet(kind, out var amounts));
            expectedSpace += amounts["Space"];
            // Spreads the kinds in a row 0.45 apart: the first lies at (0 - 2) * 0.45 = -0.9, the
            // third at 0.
            var offset = new Vector3((i++ - 2) * 0.45f, 0.3f, 0.5f);
            pieces.Add(Put(scope, templates[kind], front + offset, [.. amounts.Select(p => (p.Key, p.Value))]));
        }
        var coin = Put(scope, templates[CollectableTemplates.Coins], front + new Vector3(0f, 0.3f, -0.4f), [("Coins", 3d)]);
        var gem = Put(scope, templates[CollectableTemplates.Experience], front + new Vector3(0.5f, 0.3f, -0.4f), [("Experience", 2d)]);

        host.Step(5);
        Assert.True(impactor.Impactables.Count > 0);
        StepUntil(() => pieces.TrueForAll(p => p.IsDestroyed) && coin.IsDestroyed && gem.IsDestroyed, "every piece swallowed");
        host.Step(2);

        // Only the garbage counts towards the space; the coin and the gem add nothing to it.
        Assert.Equal(expectedSpace, cargo.Space!.Value, 6);
        Assert.True(cargo.Resources["Coins"].Value > 0d);
        Assert.True(cargo.Resources["Experience"].Value > 0d);
        // The loose coin and gem go straight to the player's ancestors, exactly 3 and 2, while the
        // coins and experience inside the garbage stay in the cargo.
        Assert.True(player.Parent!.TryLocateStat("Coins", out var coins));
        Assert.Equal(3d, coins.Value);
        Assert.True(player.Parent!.TryLocateStat("Experience", out var experience));
        Assert.Equal(2d, experience.Value);
        Assert.Empty(impactor.Impactables);
        // Space is reserved for a piece on its way in; a reservation left behind would keep that
        // room taken for good.
        Assert.Empty(cargo.ReservedSpace);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Exceptions);
    }

    [Fact]
    public void AFullCargoLeavesThePieceAloneAndSaysSo()
    {
        var (scope, player) = Load();
        var cargo = player.SceneObject.GetComponent<Cargo>()!;
        var impactor = player.SceneObject.GetComponent<Impactor>()!;
        var full = 0;
        scope.Container!.Resolve<Core.Messages.IMessageReceiver<Core.Messages.GameMessage>>().Listen(m => { if (m is CargoFullMessage) full++; });
        // Of the capacity of 20 only 0.5 is left, too little for a box that takes 3.
        cargo.Space!.Value = 19.5d;
        var front = player.Transform.TransformPoint(PlayerVacuumBuilder.Reach);
        var box = Put(scope, CollectableTemplates.Garbage(CollectableTemplates.Box), front + new Vector3(0f, 0.2f, 0f), [("Space", 3d)]);
        // 60 frames are 1.2 s, long enough for the vacuum to have worn down 0.4 health had it not
        // discarded the box.
        host.Step(60);
        Assert.False(box.IsDestroyed);
        Assert.Contains(box.GetComponent<Damageable>()!, impactor.Discarded);
        Assert.Equal(0.4d, box.GetComponent<Damageable>()!.Health!.Value, 6);
        // The message comes once, not once a frame, although the box stays in reach throughout.
        Assert.Equal(1, full);

        cargo.Space.Value = 0d;
        cargo.SpaceCapacityExtra!.Value = 1d; // room is made: the box is taken
        // The same box is still lying there and is not placed anew, so this shows that a discarded
        // piece is taken up again when the cargo's room changes.
        StepUntil(() => box.IsDestroyed, "the box swallowed");
        Assert.Empty(log.Errors);
    }
}
