/*
 * Exercises a spawner that turns an amount of a resource into pieces and puts them at stacks or
 * points. The tests build a scene, hang a "Till" with its places under it, start the world, and
 * then spawn and look the pieces up by resource id. An amount first becomes a number of pieces,
 * each with an equal share; the chosen place then gives each piece its position by index. The
 * position and capacity of a stack are also checked on their own, without a running world.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Scenes;
using Game.Entities;
using Game.World;
using static Game.Tests.Entities.EntityWorld;
using static Game.Tests.World.HeapWorld;

namespace Game.Tests.World;

public sealed class ResourcesSpawnerTests : IDisposable
{
    /// <summary>
    /// Only these two resources have pieces of their own, which is what makes "Rubies" unknown in
    /// the last test.
    /// </summary>
    private readonly HeapWorld world = new("Coins", "Gems");

    public void Dispose() => world.Dispose();

    /// <summary>A resource spawner on an entity "Till" with the given places (a 2 × 2 stack of spacing 1 at the origin by default).</summary>
    private static ResourcesSpawner Till(SceneEntity scene, params ResourcesSpawner.SpawnPlaceInfo[] places)
    {
        // The places are assigned before the caller starts the world. With none given, one stack
        // with an empty id stands at the till itself and takes any resource.
        var till = AddEntity<Entity>("Till", scene.Transform);
        var spawner = till.SceneObject.AddComponent<ResourcesSpawner>();
        spawner.spawnPlaces = places.Length > 0 ? places : [Stack("", till.Transform)];
        return spawner;
    }

    /// <summary>
    /// The offset of 1 is the spacing along each axis, so the default 2 × 2 footprint holds four
    /// pieces per layer. An empty id marks the fallback stack.
    /// </summary>
    private static ResourcesSpawner.SpawnStack Stack(string id, Transform place, float width = 2f, float depth = 2f) =>
        new() { id = id, place = place, size = new Vector2(width, depth), offset = new Vector3(1f, 1f, 1f) };

    private static Transform Place(SceneEntity scene, string name, Vector3 position)
    {
        var place = new SceneObject(name, scene.Transform);
        place.Transform.Position = position;
        return place.Transform;
    }

    /// <summary>
    /// Fractions are cut off, so 0.9 makes nothing and 8.9 makes 8. Above 8 the count grows slowly,
    /// 10 pieces for 20 and 12 for 100, which bounds the number of objects while each piece carries
    /// more.
    /// </summary>
    [Theory]
    [InlineData(0.9, 0)]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(8, 8)]
    [InlineData(8.9, 8)]
    [InlineData(20, 10)]
    [InlineData(100, 12)]
    public void An_amount_makes_itself_in_pieces_up_to_8_and_grows_logarithmically_above(double amount, int pieces) =>
        Assert.Equal(pieces, ResourcesSpawner.GetPiecesCount(amount));

    /// <summary>
    /// 20 coins become 10 pieces of 2 each. The 0.5 experience comes from the table and is not
    /// divided: each piece has it in full. The init callback gets the index and the total, the
    /// count event fires after each single piece, and the lookup ignores case. An amount too small
    /// for one piece returns 0 and leaves the ten alone.
    /// </summary>
    [Fact]
    public void Each_piece_carries_its_share_on_top_of_the_table_amounts()
    {
        world.Configure(Collectables(["Coins"], Numbers("Experience", 0.5)));
        var scene = Scene();
        var till = Till(scene);
        world.Start(scene);
        var counts = new List<int>();
        till.onSpawnedObjectsCountChanged.AddListener(counts.Add);
        var inits = new List<(int Index, int Count)>();

        Assert.Equal(10, till.SpawnResource("Coins", 20, init: (_, i, n) => inits.Add((i, n))));

        Assert.True(till.TryGetInstances("coins", out var pieces));
        Assert.Equal(10, pieces.Count);
        foreach (var piece in pieces)
        {
            var collectable = piece.GetComponent<Collectable>()!;
            Assert.Equal(2, collectable.GetAmount("Coins"), 9);
            Assert.Equal(0.5, collectable.GetAmount("Experience"), 9);
        }
        Assert.Equal(Enumerable.Range(0, 10).Select(i => (i, 10)), inits);
        Assert.Equal(Enumerable.Range(1, 10), counts);
        Assert.Equal(0, till.SpawnResource("Coins", 0.5));
        Assert.Equal(10, till.GetInstancesCount("Coins"));
    }

    /// <summary>
    /// The index runs along X first, then Z, then up: 1 moves in X, 2 moves in Z and 4 starts the
    /// second layer at height 1.5.
    /// </summary>
    [Fact]
    public void A_stack_fills_rows_and_columns_then_starts_the_next_layer()
    {
        var stack = Stack("", new SceneObject("Place").Transform);
        // 2 × 2 footprint, spacing 1: four per layer; the mean side 2 bends heights above 2
        Assert.Equal(new Vector3(-0.5f, 0.5f, -0.5f), stack.GetLocalPosition(0));
        Assert.Equal(new Vector3(0.5f, 0.5f, -0.5f), stack.GetLocalPosition(1));
        Assert.Equal(new Vector3(-0.5f, 0.5f, 0.5f), stack.GetLocalPosition(2));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), stack.GetLocalPosition(3));
        Assert.Equal(new Vector3(-0.5f, 1.5f, -0.5f), stack.GetLocalPosition(4));
        // Index 8 opens the third layer, whose plain height would be 2.5. The 0.5 above the mean
        // side is flattened to ln(1 + 0.5), giving about 2.405.
        var high = stack.GetLocalPosition(8);
        Assert.Equal(2f + MathF.Log(1.5f), high.Y, 5);
        Assert.Equal(Quaternion.Identity, stack.GetRotation(3));

        // a footprint narrower than one spacing has no columns: everything piles at index 0's spot in layer 0
        var narrow = Stack("", new SceneObject("Place").Transform, width: 0.5f);
        Assert.Equal(narrow.GetLocalPosition(0).Y, narrow.GetLocalPosition(5).Y);
    }

    /// <summary>
    /// Two layers of four give a capacity of 8. The return value counts new pieces only, so 8 and
    /// then 0 do not mean that coins were lost: the sum over the stack must still be 20 + 5 = 25.
    /// </summary>
    [Fact]
    public void A_stack_of_limited_height_merges_further_pieces_into_the_ones_on_it_and_loses_nothing()
    {
        world.Configure(Collectables(["Coins"]));
        var scene = Scene();
        var till = AddEntity<Entity>("Till", scene.Transform);
        var stack = Stack("Coins", till.Transform);
        stack.layersMax = 2;
        var spawner = till.SceneObject.AddComponent<ResourcesSpawner>();
        spawner.spawnPlaces = [stack];
        world.Start(scene);
        Assert.Equal(8, stack.Capacity);
        // the spot after a full stack is the bottom one again (where a customer walks to pay into it)
        Assert.Equal(stack.GetLocalPosition(0), stack.GetLocalPosition(8));

        // 10 pieces of 2 coins: 8 fit, the other two merge into two of them
        Assert.Equal(8, spawner.SpawnResource("Coins", 20));
        // 5 pieces of 1 coin: none fit; each goes to the poorest piece in turn (4, 4, 3, 3, 3, 3, 3, 2)
        Assert.Equal(0, spawner.SpawnResource("Coins", 5));
        // a position of its own is no stack: it spawns
        Assert.Equal(1, spawner.SpawnResource("Coins", 1, new Vector3(5f, 0f, 0f)));

        Assert.True(spawner.TryGetInstances("Coins", out var pieces));
        Assert.Equal(9, pieces.Count);
        // The piece spawned at X = 5 is kept out here, as it never belonged to the stack.
        var onStack = pieces.Where(p => p.Transform.Position.X < 4f).ToList();
        Assert.Equal(25, onStack.Sum(p => p.GetComponent<Collectable>()!.GetAmount("Coins")), 9);
        // After the first call six pieces hold 2 and two hold 4. Five single coins then raise five
        // of the six to 3, which leaves one 2, five 3s and two 4s.
        Assert.Equal([2d, 3d, 3d, 3d, 3d, 3d, 4d, 4d], onStack.Select(p => Math.Round(p.GetComponent<Collectable>()!.GetAmount("Coins"), 9)).Order());
        // 1.5 is the height of the second layer, so nothing may lie higher than the limit allows.
        Assert.All(onStack, p => Assert.True(p.Transform.Position.Y <= 1.5f + 1e-4f));

        // a stack without a limit keeps growing
        stack.layersMax = 0;
        Assert.Equal(0, stack.Capacity);
        Assert.Equal(3, spawner.SpawnResource("Coins", 3));
    }

    /// <summary>
    /// Three cases in one: "COINS" finds the stack "Coins" whatever the case, "Gems" falls to the
    /// stack with the empty id, and the lone till has neither for gems, so its only stack takes
    /// them although it is named for coins.
    /// </summary>
    [Fact]
    public void Pieces_go_to_their_named_place_else_the_fallback_place_else_any_place()
    {
        var scene = Scene();
        var coins = Place(scene, "CoinStack", new Vector3(10f, 0f, 0f));
        var fallback = Place(scene, "Fallback", new Vector3(-10f, 0f, 0f));
        var till = Till(scene, Stack("Coins", coins), Stack("", fallback));
        var other = Scene();
        var only = Place(other, "Only", new Vector3(0f, 0f, 30f));
        var lone = Till(other, Stack("Coins", only));
        world.Start(scene);
        // The second scene is a separate tree, so starting the first does not activate it and it
        // needs a container of its own.
        world.World.Activate(other.SceneObject, world.Container(other));

        till.SpawnResource("COINS", 3);
        till.SpawnResource("Gems", 2);
        lone.SpawnResource("Gems", 1);

        Assert.All(till.TryGetInstances("Coins", out var c) ? c : [], p => Assert.Same(coins, p.Transform.Parent));
        Assert.All(till.TryGetInstances("Gems", out var g) ? g : [], p => Assert.Same(fallback, p.Transform.Parent));
        Assert.Same(only, Assert.Single(lone.TryGetInstances("Gems", out var l) ? l : []).Transform.Parent);
        // the stack is counted per id: the second coin sits beside the first
        var positions = c.Select(p => p.Transform.Position).ToList();
        Assert.Equal(3, positions.Distinct().Count());
    }

    /// <summary>
    /// The two vectors of randomizeAngles are the lower and upper bound per axis. X has 0 for both
    /// and must stay exactly 0, Y spans −90 to 90 and Z spans 0 to 30. The ball around the point
    /// has radius 1, with a little room for rounding.
    /// </summary>
    [Fact]
    public void Points_strew_pieces_in_their_ball_and_share_one_rotation_per_frame()
    {
        var scene = Scene();
        var center = Place(scene, "Point", new Vector3(5f, 0f, 0f));
        var point = new ResourcesSpawner.SpawnPoint
        {
            place = center,
            randomizeAngles = [new Vector3(0f, -90f, 0f), new Vector3(0f, 90f, 30f)],
        };
        var till = Till(scene, point);
        world.Start(scene);

        till.SpawnResource("Coins", 6);
        var pieces = till.TryGetInstances("Coins", out var set) ? set.ToList() : [];
        Assert.All(pieces, p => Assert.InRange(Vector3.Distance(p.Transform.Position, center.Position), 0f, 1.0001f));
        Assert.Single(pieces.Select(p => p.Transform.Rotation).Distinct());

        // The angles depend on the number passed in: fifty different numbers must spread widely,
        // yet the same number must give the same result, which lets pieces of one frame share a
        // rotation.
        var angles = Enumerable.Range(1, 50).Select(point.GetEulerAngles).ToList();
        Assert.All(angles, a =>
        {
            Assert.Equal(0f, a.X);
            Assert.InRange(a.Y, -90f, 90f);
            Assert.InRange(a.Z, 0f, 30f);
        });
        Assert.True(angles.Select(a => a.Y).Distinct().Count() > 40);
        Assert.Equal(point.GetEulerAngles(7), point.GetEulerAngles(7));
    }

    /// <summary>
    /// Pieces start at the source with scale zero and reach their stack spots only as the world
    /// runs. Each one waits a little longer than the one before: the third waits about 0.255 s, so
    /// at 0.2 s it has not moved yet. After 1.4 s in total they must have landed at full size.
    /// </summary>
    [Fact]
    public void Pieces_spawned_from_a_source_jump_out_of_it_one_after_another_and_grow()
    {
        var scene = Scene();
        var till = Till(scene);
        var source = Place(scene, "Mouth", new Vector3(0f, 3f, -4f));
        world.Start(scene);

        Assert.Equal(3, till.SpawnResourceFrom("Coins", 3, source));
        var pieces = till.TryGetInstances("Coins", out var set) ? set.ToList() : [];
        var ends = new[] { new Vector3(-0.5f, 0.5f, -0.5f), new Vector3(0.5f, 0.5f, -0.5f), new Vector3(-0.5f, 0.5f, 0.5f) };
        Assert.All(pieces, p =>
        {
            Assert.Equal(source.Position, p.Transform.Position);
            Assert.Equal(Vector3.Zero, p.Transform.LocalScale);
        });

        world.Host.StepSeconds(0.2f);
        // the first has left, the last (delayed 2 × 0.381966 / 3 s) waits at the source
        Assert.NotEqual(source.Position, pieces[0].Transform.Position);
        Assert.Equal(source.Position, pieces[2].Transform.Position);

        world.Host.StepSeconds(1.2f);
        // The landing spots are sorted by Z and then X, the order in which a stack fills, so the
        // comparison does not rest on the order of the set.
        Assert.Equal(ends, pieces.Select(p => p.Transform.Position).Order(Comparer<Vector3>.Create((a, b) => (a.Z, a.X).CompareTo((b.Z, b.X)))).Select(Round));
        Assert.All(pieces, p => Assert.Equal(Vector3.One, Round(p.Transform.LocalScale)));
    }

    /// <summary>
    /// Vector equality is exact, so results of an animation are brought to three decimals before
    /// they are compared.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    /// <summary>
    /// The spawn does not fail for an unknown id. The error is logged per piece, hence twice for an
    /// amount of 2, and the default pieces are still filed under the id that was asked for.
    /// </summary>
    [Fact]
    public void An_unknown_resource_spawns_the_default_piece_with_an_error()
    {
        var scene = Scene();
        var till = Till(scene);
        world.Start(scene);

        Assert.Equal(2, till.SpawnResource("Rubies", 2));

        Assert.Equal(["Scene/Till#0@ResourcesSpawner: Unknown spawnable 'Rubies'", "Scene/Till#0@ResourcesSpawner: Unknown spawnable 'Rubies'"], world.Log.Errors);
        Assert.All(till.TryGetInstances("Rubies", out var set) ? set : [], p => Assert.Equal("Default", p.Name.Replace("(Clone)", "")));
    }
}
