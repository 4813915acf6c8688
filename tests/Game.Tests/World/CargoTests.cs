/*
 * Covers how a cargo takes in pieces, and where their amounts come from. CargoTests runs a player
 * with a vacuum and a cargo: a piece in the volume is either reserved and worked on or set aside
 * as discarded, and once it is swallowed its reservation turns into held resources. Room is the
 * capacity plus the extra capacity, less what is held and reserved. CollectablesTests checks the
 * table that gives collectables their amounts, and the moment at which a single piece issues them.
 */
using System.Numerics;
using Core.PropertyTree;
using Core.Stats;
using Game.Entities;
using Game.World;
using static Game.Tests.Entities.EntityWorld;

namespace Game.Tests.World;

public sealed class CargoTests
{
    /// <summary>
    /// Builds a started world and sets the hold's stats, which exist only after Build. The caller
    /// owns the world and must dispose of it.
    /// </summary>
    private static VacuumWorld Cargo(double capacity, double extra = 0d, double space = 0d, bool allowNonCargo = false, bool power = false)
    {
        var world = new VacuumWorld().Build(setupCargo: c => c.allowNonCargoCollectables = allowNonCargo);
        var cargo = world.Cargo!;
        cargo.SpaceCapacity!.Value = capacity;
        cargo.SpaceCapacityExtra!.Value = extra;
        cargo.Space!.Value = space;
        // Without power the vacuum holds pieces but does not wear them down, so reservations stay
        // in place to be looked at. Tests that need swallowed pieces ask for power or raise it
        // later.
        if (!power) world.Impactor.Power!.Value = 0d;
        return world;
    }

    private static (string, double)[] Space(double space, params (string, double)[] more) => [("Space", space), .. more];

    [Theory]
    // capacity 10 + 2 extra, 9 held and 2 reserved: 1 free
    [InlineData(1d, true, false)]
    [InlineData(2d, false, false)] // fits once the reservation ends: no notice
    [InlineData(4d, false, true)]  // would not fit even in an empty hold
    public void APieceIsTakenWhenItFitsBesideTheHoldAndTheReservations(double space, bool taken, bool full)
    {
        using var world = Cargo(capacity: 10d, extra: 2d, space: 9d);
        // This piece is stepped in before the other one is spawned, so its 2 units are reserved
        // when the second piece is judged.
        var reserved = world.Spawn(Vector3.Zero, amounts: Space(2d));
        world.Steps();
        Assert.Equal(2d, world.Cargo!.GetSpaceReserved());

        var piece = world.Spawn(new Vector3(0.5f, 0f, 0f), amounts: Space(space));
        world.Steps();
        // Filling the room exactly is allowed here: 9 held, 2 reserved and 1 new make 12.
        Assert.Equal(taken, world.Impactor.Impactables.Contains(piece.Damageable!));
        Assert.Equal(!taken, world.Impactor.Discarded.Contains(piece.Damageable!));
        Assert.Equal(taken ? 2d + space : 2d, world.Cargo.GetSpaceReserved());
        // The notice leaves the reservation out of account: 9 + 2 = 11 would fit into 12 later, so
        // nothing is sent, while 9 + 4 = 13 would not, so the message goes out.
        Assert.Equal(full ? 1 : 0, world.Count<CargoFullMessage>());
        Assert.Same(reserved.Damageable!.Impactor.Value, world.Impactor);
        if (!taken) Assert.Null(piece.Damageable!.Impactor.Value);
    }

    [Fact]
    public void RaisingTheCapacityConfirmsSetAsidePiecesInTheirOrderWhileTheyFit()
    {
        using var world = Cargo(capacity: 0d);
        var two = world.Spawn(new Vector3(-0.6f, 0f, 0f), amounts: Space(2d));
        var three = world.Spawn(Vector3.Zero, amounts: Space(3d));
        var one = world.Spawn(new Vector3(0.6f, 0f, 0f), amounts: Space(1d));
        world.Steps();
        Assert.Equal([two.Damageable!, three.Damageable!, one.Damageable!], world.Impactor.Discarded);
        // Three pieces are refused but only one message is sent.
        Assert.Equal(1, world.Count<CargoFullMessage>());

        world.Cargo!.SpaceCapacity!.Value = 3d;
        // The pieces are tried in turn against a room of 3: the first takes 2, the second would
        // make 5 and is passed over, the third brings the total to exactly 3. No step is needed,
        // since the change of the stat itself sets this off.
        Assert.Equal([two.Damageable!, one.Damageable!], world.Impactor.Impactables);
        Assert.Equal([three.Damageable!], world.Impactor.Discarded);
        Assert.Equal(3d, world.Cargo.GetSpaceReserved());

        // swallowed: the hold is full, nothing more is confirmed
        world.Impactor.Power!.Value = 100d;
        world.Steps(3);
        Assert.True(two.Object.IsDestroyed && one.Object.IsDestroyed);
        // Swallowing moves the 3 units from reserved to held, so the room in use stays the same
        // and the waiting piece still does not fit.
        Assert.Equal(3d, world.Cargo.Space!.Value);
        Assert.Equal(0d, world.Cargo.GetSpaceReserved());
        Assert.Equal(1f, world.Cargo.FillRate);
        Assert.Equal([three.Damageable!], world.Impactor.Discarded);
        // A discarded piece takes no damage, even at high power.
        Assert.Equal(5d, three.Health);

        // the converter empties the hold: the extra capacity brings the last one in
        world.Cargo.Space.Value = 0d;
        world.Cargo.SpaceCapacityExtra!.Value = 1d;
        // With an empty hold and a capacity of 3 + 1, the piece of 3 has room.
        Assert.Equal([three.Damageable!], world.Impactor.Impactables);
    }

    [Fact]
    public void ASwallowedPieceFillsTheCargoOnceAndFreesItsReservationWhenRemoved()
    {
        using var world = Cargo(capacity: 10d, power: true);
        var cargo = world.Cargo!;
        var added = new List<string>();
        var fillChanges = 0;
        cargo.ResourceAdded += stat => added.Add(stat.Id);
        cargo.FillRateChanged += () => fillChanges++;
        var piece = world.Spawn(Vector3.Zero, rank: 0, amounts: Space(2.5d, ("Bottles", 1d)));
        world.Steps();
        Assert.Equal(2.5d, cargo.GetSpaceReserved());
        // A step lasts about 0.02 seconds, so six of them deal roughly 1.2 damage, enough for a
        // health of 1.
        world.Steps(6); // health 1 at 10 per second
        Assert.True(piece.Object.IsDestroyed);
        Assert.Equal(2.5d, cargo.Space!.Value);
        Assert.Equal(1d, cargo.Resources["bottles"].Value);
        Assert.Same(cargo.Space, cargo.Resources["Space"]);
        Assert.Equal(["Space", "Bottles"], added);
        // Two resources arrive but the fill rate changes once, because the bottles do not count
        // towards the space: 2.5 of 10 gives 0.25.
        Assert.Equal(1, fillChanges);
        Assert.Equal(0.25f, cargo.FillRate);
        Assert.Empty(cargo.ReservedSpace);
        Assert.Empty(world.Impactor.Impactables);
        Assert.Empty(world.Log.Errors);
        // a piece's amounts are handed out once, also when it is destroyed after dying
        Assert.Same(piece.Collectable.StatAmounts, piece.Collectable.Issued.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CoinsTakeNoSpaceAndGoToTheNearestAncestorThatHasThem(bool allowed)
    {
        using var world = Cargo(capacity: 0d, allowNonCargo: allowed, power: true);
        IStatsManager scene = world.Scene;
        // The coins stat is created on the scene beforehand, so the search upwards from the player
        // finds it there and 5 + 3 makes 8. Experience exists nowhere and is therefore created on
        // the player's parent.
        scene.GetOrCreate("Coins").Value = 5d;
        var coin = world.Spawn(Vector3.Zero, rank: 0, amounts: [("Coins", 3d), ("Experience", 2d)]);
        world.Steps(8);
        Assert.Equal(allowed, coin.Object.IsDestroyed);
        Assert.Equal(allowed ? 8d : 5d, scene.GetOrCreate("Coins").Value);
        var home = world.Player.Parent!;
        // a stat no ancestor has is made on the parent
        Assert.Equal(allowed, home.FlatStats!.TryGet("Experience", out var experience));
        if (allowed) Assert.Equal(2d, experience!.Value);
        Assert.Equal(0d, world.Cargo!.Space!.Value);
        // The capacity is zero, yet a piece refused for its kind must not be reported as a full
        // cargo.
        Assert.Equal(0, world.Count<CargoFullMessage>()); // not a matter of room
        Assert.Equal(!allowed, world.Impactor.Discarded.Contains(coin.Damageable!));
    }

    [Fact]
    public void CollectedSharesAddUpToTheWholeCoinsTheyWereSplitFromWhileRealFractionsStay()
    {
        using var world = Cargo(capacity: 0d, allowNonCargo: true, power: true);
        IStatsManager scene = world.Scene;
        var coins = scene.GetOrCreate("Coins");
        // a payment of 16 coins split between three customers, each part in five pieces
        for (var i = 0; i < 15; i++) world.Cargo!.Collect(new Dictionary<string, double> { ["Coins"] = 16d / 3d / 5d });
        Assert.Equal(16d, coins.Value);
        // a tenth of a coin left by a partial payment is no noise
        coins.Value = 0.1d;
        world.Cargo!.Collect(new Dictionary<string, double> { ["Coins"] = 2d });
        // The result must keep its real fraction: 0.1 + 2 stays 2.1 and is not pulled to 2.
        Assert.Equal(2.1d, coins.Value, 12);
        // A value very close to a whole number snaps to it, negative ones included, and 2.5 stays.
        // The margin has to reach 1e-6 for a value of a million.
        Assert.Equal([3d, 1e6, -2d, 2.5d], new[] { 3d - 1e-12, 1e6 + 1e-6, -2d + 1e-10, 2.5d }.Select(Game.World.Cargo.WithoutNoise));
    }

    [Fact]
    public void AFullCargoAnnouncesItselfAtMostOnceEveryPiSeconds()
    {
        using var world = Cargo(capacity: 0d);
        var piece = world.Spawn(Vector3.Zero, amounts: Space(1d));
        var fullEvents = 0;
        world.Cargo!.onFull.AddListener(() => fullEvents++);
        world.Steps();
        Assert.Equal(1, world.Count<CargoFullMessage>());
        Assert.Equal(Game.World.Cargo.OnFullEventCooldown, world.Sent.OfType<CargoFullMessage>().Single().MessageCooldown);
        Assert.Same(world.Cargo, world.Sent.OfType<CargoFullMessage>().Single().Sender);
        // in and out of the volume every other step for 3.1 seconds
        for (var i = 0; i < 78; i++)
        {
            piece.MoveTo(VacuumWorld.Far);
            world.Steps();
            piece.MoveTo(Vector3.Zero);
            world.Steps();
        }
        Assert.Equal(1, world.Count<CargoFullMessage>());
        // The 78 rounds before came to about 3.12 seconds, just under pi. These four add some 0.16
        // and pass it, so exactly one more message is due.
        for (var i = 0; i < 4; i++)
        {
            piece.MoveTo(VacuumWorld.Far);
            world.Steps();
            piece.MoveTo(Vector3.Zero);
            world.Steps();
        }
        Assert.Equal(2, world.Count<CargoFullMessage>());
        // The event raised on the cargo shares the cooldown of the message and fires as often.
        Assert.Equal(2, fullEvents);
    }

    [Theory]
    [InlineData(9d, 1d, false)] // 10 is not strictly below 10
    [InlineData(8.5d, 1d, true)]
    [InlineData(0d, 0d, true)]
    public void SpaceIsEnoughStrictlyBelowTheCapacity(double held, double space, bool enough)
    {
        using var world = Cargo(capacity: 8d, extra: 2d, space: held);
        var piece = world.Spawn(VacuumWorld.Far, amounts: Space(space));
        // The limit is 8 + 2 = 10 and must not be reached: 8.5 + 1 = 9.5 is enough room, 9 + 1 =
        // 10 is not. Reserving, by contrast, accepts an exact fit.
        Assert.Equal(enough, world.Cargo!.IsSpaceEnough(piece.Collectable));
    }

    [Fact]
    public void ObjectsWithoutACollectableAreRefused()
    {
        using var world = Cargo(capacity: 10d);
        var piece = world.Spawn(VacuumWorld.Far);
        // Only the collectable is removed; the object and its damageable remain, so the refusal
        // comes from the missing component and not from a destroyed object.
        Engine.EngineObject.DestroyImmediate(piece.Collectable);
        Assert.False(world.Cargo!.TryReserve(piece.Damageable!, out var collectable, out var requireSpace));
        Assert.Null(collectable);
        Assert.Equal(0d, requireSpace);
    }

    [Fact]
    public void ReservationsOfDestroyedObjectsAreDropped()
    {
        using var world = Cargo(capacity: 10d);
        var piece = world.Spawn(VacuumWorld.Far, amounts: Space(4d));
        world.Steps();
        // The piece is far from the vacuum and is reserved by a direct call, so the reservation
        // can only go away through the destruction below.
        Assert.True(world.Cargo!.TryReserve(piece.Damageable!, out _, out var requireSpace));
        Assert.Equal(4d, requireSpace);
        Engine.EngineObject.DestroyImmediate(piece.Object);
        Assert.Equal(0d, world.Cargo.GetSpaceReserved());
        Assert.Empty(world.Cargo.ReservedSpace);
    }

    [Fact]
    public void ACoinThatLeavesTheVacuumAliveGivesNothingWhenItIsRemovedLater()
    {
        using var world = Cargo(capacity: 0d, allowNonCargo: true);
        var coin = world.Spawn(Vector3.Zero, rank: 1, amounts: [("Coins", 3d)]);
        world.Steps();
        // The vacuum has accepted the coin but has no power, so it leaves the volume alive. From
        // then on the cargo must no longer collect from it, and neither the scene nor the base
        // gets a coins stat.
        Assert.Contains(coin.Damageable!, world.Impactor.Impactables);
        coin.MoveTo(VacuumWorld.Far);
        world.Steps();
        Engine.EngineObject.DestroyImmediate(coin.Object); // taken by someone else
        Assert.False(world.Scene.FlatStats!.TryGet("Coins", out _));
        Assert.False(world.Player.Parent!.FlatStats!.TryGet("Coins", out _));
    }

    [Fact]
    public void WithoutAConfigurationTheCargoSaysSo()
    {
        using var world = new VacuumWorld();
        // The player node has an impact section but none for the cargo. The config must be set
        // before Build, because the cargo looks for its section while starting.
        world.World.Config = Node(" ", Node("Player", Node("Impact", Numbers("Radius", 2))));
        world.Build();
        Assert.Equal(["Scene/Base/Player#0@Cargo: Required config is missing"], world.Log.Errors);
    }
}

public sealed class CollectablesTests
{
    /// <summary>
    /// Makes a table with one column for each collectable id and one row for each stat; a row's
    /// numbers are matched to the ids by position.
    /// </summary>
    private static IPropertyTree Table(string[] ids, params IPropertyTree[] rows)
    {
        var list = new PropertyTreeStringsList("Collectables", [.. ids]);
        PropertyTreeUtility.TryInsertSorted(list, Node("Content", rows));
        return Node(" ", list);
    }

    [Fact]
    public void TheTableGivesEachCollectableItsAmountsAboveTheSmallestShare()
    {
        // Column 3 repeats the id of column 0 in another case and wins with Space 3. The two rows
        // below it are too short to reach that column, so nothing else is left for the bag. Zero
        // amounts are omitted, so the coin has no space entry.
        var config = new CollectablesConfig(Table(["Bag", "Coin", "Bottle", "bag"],
            Numbers("Space", 1, 0, 2, 3),
            Numbers("Coins", 0, 1),
            Numbers("Experience", 0.0002, 0.5, 1)));
        Assert.True(config.TryGet("BAG", out var bag)); // a repeated id replaces the earlier column
        Assert.Equal(new Dictionary<string, double> { ["Space"] = 3d }, bag);
        Assert.True(config.TryGet("Coin", out var coin));
        Assert.Equal(new Dictionary<string, double> { ["Coins"] = 1d, ["Experience"] = 0.5d }, coin);
        Assert.True(config.TryGet("Bottle", out var bottle));
        Assert.Equal(2d, bottle["space"]); // stat ids compare as identifiers too
        Assert.False(bottle.ContainsKey("Coins")); // a short row gives nothing
        Assert.False(config.TryGet("Box", out _));
        // Four ids, two of them equal apart from case, leave three entries.
        Assert.Equal(3, config.Contents.Count);
    }

    [Theory]
    [MemberData(nameof(EmptyTables))]
    public void WithoutTheListOrItsContentTheTableIsEmpty(IPropertyTree root)
    {
        var config = new CollectablesConfig(root);
        Assert.Empty(config.Contents);
        Assert.False(config.TryGet("Bag", out _));
    }

    /// <summary>
    /// The cases are a root without the list, a list without content, and a node of the right name
    /// that is not a list of strings. None of them may throw.
    /// </summary>
    public static TheoryData<IPropertyTree> EmptyTables => new()
    {
        Node(" "),
        Node(" ", new PropertyTreeStringsList("Collectables", ["Bag"])),
        Node(" ", Node("Collectables", Node("Content", Numbers("Space", 1)))),
    };

    [Fact]
    public void ACollectableAddsAmountsAndIssuesThemWhenItDies()
    {
        using var world = new VacuumWorld().Build(cargo: false);
        // The same stat is given twice and once more on the next line, and the amounts add up: 1 +
        // 0.5 + 1 = 2.5.
        var piece = world.Spawn(VacuumWorld.Far, amounts: [("Space", 1d), ("Space", 0.5d)]);
        piece.Collectable.AddAmount([new("Coins", 2d), new("Space", 1d)]);
        Assert.Equal(2.5d, piece.Collectable.GetAmount("Space"));
        Assert.Equal(0d, piece.Collectable.GetAmount("space")); // amounts keep their exact ids
        Assert.Equal(0d, piece.Collectable.GetAmount("Gems"));
        var heard = 0;
        piece.Collectable.Issued.Listen(_ => heard++);
        Assert.Null(piece.Collectable.Issued.Value);
        // Dying issues the amounts at once, before any step. The object is destroyed only in the
        // steps that follow, and that must not issue them a second time.
        piece.Transient.Die();
        Assert.Equal(1, heard);
        world.Steps();
        Assert.True(piece.Object.IsDestroyed);
        Assert.Equal(1, heard);
    }
}
