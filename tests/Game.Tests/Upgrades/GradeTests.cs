/*
 * Checks how a grade turns a level stat into a stat value, an ownership state and a price for the
 * next level. A test starts an entity through Heap, builds a price tree with Capacity or Node, and
 * constructs a StatGrade or EntityGrade over both. It then moves the level, either by the
 * fractional LevelStat or by the whole Level, and reads the target stat and the price back. The
 * order of creating stats and grade matters, because a grade must cope with stats made before it
 * as well as after it.
 */
using Core.PropertyTree;
using Core.Stats;
using Core.Trade;
using Game.Entities;
using Game.Tests.Entities;
using Game.Upgrades;
using static Game.Tests.Entities.EntityWorld;

namespace Game.Tests.Upgrades;

public sealed class GradeTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so entities, stats and logged errors do
    /// not carry over from one case to the next.
    /// </summary>
    private readonly EntityWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>An injected, started entity "Heap" of <paramref name="rank"/> below a scene entity.</summary>
    private Entity Heap(int rank = 0)
    {
        var scene = AddEntity<SceneEntity>("Scene");
        var heap = AddEntity<Entity>("Heap", scene.Transform, rank);
        // Activation comes after both entities are added, so the heap is injected and started
        // together with the scene above it.
        world.Activate(scene.SceneObject, world.Container(scene));
        return heap;
    }

    /// <summary>
    /// Builds the tree a StatGrade reads: the values by level are the numbers of the Capacity node
    /// itself, and the prices hang below it in a grades child. The node is handed back from its
    /// place under Cargo, so it has a parent.
    /// </summary>
    private static IPropertyTree Capacity(double[] values, params IPropertyTree[] prices)
    {
        var capacity = Numbers("Capacity", values);
        PropertyTreeUtility.TryInsertSorted(capacity, Node(Grade.IdGrades, prices));
        var cargo = Node("Cargo", capacity);
        return cargo[0];
    }

    /// <summary>
    /// A missing price stays null instead of becoming an empty text, so a test can compare it with
    /// an expected null.
    /// </summary>
    private static string? Text(IWealth? wealth) => wealth?.ToString();

    [Fact]
    public void The_rest_copied_into_a_kept_value_follows_the_level_and_leaves_the_shared_price_alone()
    {
        var heap = Heap();
        var config = Capacity([10, 15, 25], Numbers("Coins", 0, 100, 300));
        var grade = new StatGrade(config, config.Get(Grade.IdGrades), heap);
        // Starts as a wealth of another stat, so the first copy cannot refill it and has to put a
        // new object in its place.
        IWealth? kept = new StatWealth("Gems", 7);
        var other = kept;

        // a kept value of another form is replaced, one of the same form refilled
        Assert.True(grade.TryCopyPriceNext(ref kept));
        Assert.NotSame(other, kept);
        Assert.Equal("Coins 100", Text(kept));
        var first = kept;
        Assert.True(grade.TryGetPriceNext(out var shared));
        // The fraction of the level counts as already paid: 0.25 leaves 75 of the 100 for level 1,
        // 1 asks the full 300 for level 2, and 1.5 leaves half of that, 150.
        foreach (var (level, expected) in new[] { (0.25, "Coins 75"), (1d, "Coins 300"), (1.5, "Coins 150") })
        {
            grade.LevelStat.Value = level;
            Assert.True(grade.TryCopyPriceNext(ref kept));
            Assert.Same(first, kept);
            Assert.Equal(expected, Text(kept));
            Assert.True(grade.TryGetPriceNext(out var next));
            Assert.Equal(((StatWealth)next).Amount, ((StatWealth)kept!).Amount, 9);
        }
        // The price obtained at level 0 still reads 100 after three refills, which shows that the
        // copies did not write into it.
        Assert.Equal("Coins 100", Text(shared));

        grade.Level = 2;
        // At the last level there is nothing left to ask; the call returns false and the kept
        // object stays in the caller's variable.
        Assert.False(grade.TryCopyPriceNext(ref kept));
        Assert.Same(first, kept);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stat_grade_sets_its_stat_by_level_and_asks_the_rest_of_the_next_price(bool statFirst)
    {
        var heap = Heap();
        // In this case the stat exists with a value of its own before the grade does. The grade
        // has to overwrite 99 with the level 0 value, 10, just as it sets a stat created after it.
        if (statFirst) heap.Create("Capacity").Value = 99;
        var config = Capacity([10, 15, 25], Numbers("Coins", 0, 100, 300));
        var grade = new StatGrade(config, config.Get(Grade.IdGrades), heap);
        var capacity = heap.Create("Capacity");
        Assert.Same(capacity, grade.Target);

        Assert.Equal((0, 10d, 2), (grade.Level, capacity.Value, grade.LevelMax));
        Assert.Equal("CapacityLevel", grade.LevelStat.Id);
        Assert.True(grade.TryGetPriceNext(out var next));
        Assert.Equal("Coins 100", Text(next));

        grade.LevelStat.Value = 1.5;
        // A level stat of 1.5 reads as level 1 with progress 0.5. The capacity follows the whole
        // level only, so it is 15 and not something between 15 and 25.
        Assert.Equal((1, 0.5, 15d), (grade.Level, grade.LevelProgress, capacity.Value));
        Assert.True(grade.TryGetPriceNext(out next));
        Assert.Equal("Coins 150", Text(next));
        Assert.Equal(25, grade.GetTargetValueNext());

        grade.Level = 2;
        Assert.Equal((2d, 25d), (grade.LevelStat.Value, capacity.Value));
        Assert.False(grade.TryGetPriceNext(out _));
        // A level beyond the list gives the last value, and so does the next value at the last
        // level.
        Assert.Equal(25, grade.GetTargetValue(7));
        Assert.Equal(25, grade.GetTargetValueNext());
    }

    [Fact]
    public void A_first_level_without_price_is_had_from_the_start()
    {
        var heap = Heap();
        // The price at index 1 is zero, so level 1 costs nothing and the grade begins there; the
        // first price asked is the 300 for level 2.
        var config = Capacity([10, 15, 25], Numbers("Coins", 0, 0, 300));
        var grade = new StatGrade(config, config.Get(Grade.IdGrades), heap);
        heap.Create("Capacity");
        Assert.Equal((1, 15d), (grade.Level, heap.Create("Capacity").Value));
        Assert.True(grade.TryGetPriceNext(out var next));
        Assert.Equal("Coins 300", Text(next));
    }

    [Fact]
    public void Raising_the_level_by_one_drops_the_paid_fraction()
    {
        var heap = Heap();
        var config = Capacity([1, 2, 3, 4, 5], Numbers("Coins", 0, 1, 2, 3, 4));
        var grade = new StatGrade(config, config.Get(Grade.IdGrades), heap);
        grade.LevelStat.Value = 2.6;
        // Level reads 2 from 2.6, so 3 is written. The level stat must become exactly 3 and not
        // 3.6, or part of the following level would come for free.
        grade.Level = grade.Level + 1;
        Assert.Equal(3d, grade.LevelStat.Value);
        Assert.Equal(0d, grade.LevelProgress);
    }

    /// <summary>
    /// The number at index 1 is the price of owning. 500 keeps the entity at level 0, while a list
    /// without that number, or with one as small as 0.0001, makes it owned at once.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 0, 500 }, 0, "Coins 500")]
    [InlineData(new double[] { 0 }, 1, null)]
    [InlineData(new double[] { 0, 0.0001 }, 1, null)]
    public void An_entity_grade_is_owned_from_the_start_unless_owning_costs(double[] coins, int level, string? price)
    {
        var heap = Heap();
        var grade = new EntityGrade(Node(Grade.IdGrades, Numbers("Coins", coins)), heap);
        Assert.Equal(level, grade.Level);
        Assert.Equal(level == 1, grade.IsOwned);
        Assert.Equal("SelfLevel", grade.LevelStat.Id);
        Assert.Equal(price != null, grade.TryGetPriceNext(out var next));
        Assert.Equal(price, Text(next));
    }

    [Fact]
    public void A_fractional_entity_level_is_not_owned_and_asks_only_what_remains()
    {
        var heap = Heap();
        var grade = new EntityGrade(Node(Grade.IdGrades, Numbers("Coins", 0, 500), Numbers("Gems", 0, 10)), heap);
        grade.LevelStat.Value = 0.4;
        Assert.Equal((0, false), (grade.Level, grade.IsOwned));
        Assert.True(grade.TryGetPriceNext(out var rest));
        // At 0.4 the remaining share is 0.6, applied to each part of the price: 500 becomes 300
        // and 10 becomes 6.
        Assert.Equal("[Coins 300, Gems 6]", Text(rest));
        // kept until the level stat changes
        Assert.True(grade.TryGetPriceNext(out var again));
        Assert.Same(rest, again);
        grade.LevelStat.Value = 0.75;
        Assert.True(grade.TryGetPriceNext(out var less));
        Assert.Equal("[Coins 125, Gems 2.5]", Text(less));
        grade.LevelStat.Value = 1;
        Assert.True(grade.IsOwned);
        Assert.False(grade.TryGetPriceNext(out _));
    }

    [Fact]
    public void Prices_by_level_are_read_in_the_column_of_the_entity_rank()
    {
        var heap = Heap(rank: 2);
        // Here a Price child stands for a level and its columns for ranks. Rank 2 picks the third
        // number, so level 1 costs 30 and level 2 costs 300; levels 0 and 3 have no child and give
        // no price.
        var config = Node(Grade.IdGrades, Node("Price1", Numbers("Coins", 10, 20, 30)), Node("Price2", Numbers("Coins", 100, 200, 300)));
        var grade = new EntityGrade(config, heap);
        Assert.Equal(0, grade.Level);
        Assert.True(grade.TryGetPrice(1, out var first));
        Assert.Equal("Coins 30", Text(first));
        Assert.True(grade.TryGetPrice(2, out var second));
        Assert.Equal("Coins 300", Text(second));
        Assert.False(grade.TryGetPrice(0, out _));
        Assert.False(grade.TryGetPrice(3, out _));
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void A_price_level_beyond_the_children_is_logged_and_ignored()
    {
        var heap = Heap();
        var grades = Node(Grade.IdGrades, Node("Price1", Numbers("Coins", 10)), Node("Price7", Numbers("Coins", 70)));
        // The returned node is not needed; the call gives the grades node a parent, which is why
        // the logged path starts with Heap.
        Node("Heap", grades);
        var grade = new EntityGrade(grades, heap);
        // Two children allow levels 1 and 2, so Price7 is rejected while Price1 beside it keeps
        // working.
        Assert.Equal(["[Heap/Grades] Price index is out of range: Price7"], world.Log.Errors);
        Assert.True(grade.TryGetPrice(1, out var first));
        Assert.Equal("Coins 10", Text(first));
        Assert.False(grade.TryGetPrice(7, out _));
    }

    [Fact]
    public void Price_children_mixed_with_others_make_the_whole_node_one_price()
    {
        var heap = Heap();
        // One child that is not a numbered Price is enough to switch the reading: the Coins
        // columns are now levels, and level 1 costs 40 instead of the 10 below Price1.
        var grade = new EntityGrade(Node(Grade.IdGrades, Numbers("Coins", 0, 40), Node("Price1", Numbers("Coins", 10))), heap);
        Assert.True(grade.TryGetPrice(1, out var price));
        Assert.Equal("Coins 40", Text(price));
        // "Price" alone is no level
        var plain = new EntityGrade(Node(Grade.IdGrades, Numbers("Price", 0, 5)), heap);
        Assert.True(plain.TryGetPrice(1, out var named));
        Assert.Equal("Price 5", Text(named));
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void A_level_kept_in_a_stat_before_the_grade_stays()
    {
        var heap = Heap();
        // A level that is already there wins over the starting level, so the capacity created
        // later begins at 25 rather than 10.
        heap.Create("CapacityLevel").Value = 2;
        var config = Capacity([10, 15, 25], Numbers("Coins", 0, 100, 300));
        var grade = new StatGrade(config, config.Get(Grade.IdGrades), heap);
        heap.Create("Capacity");
        Assert.Equal((2, 25d), (grade.Level, heap.Create("Capacity").Value));
    }

    [Fact]
    public void Without_its_stat_a_grade_keeps_its_level_and_sets_nothing()
    {
        var heap = Heap();
        var config = Capacity([10, 15, 25], Numbers("Coins", 0, 100, 300));
        var grade = new StatGrade(config, config.Get(Grade.IdGrades), heap);
        grade.Level = 1;
        Assert.Null(grade.Target);
        Assert.Equal(1, grade.Level);
        Assert.True(grade.TryGetPriceNext(out var next));
        Assert.Equal("Coins 300", Text(next));
        // An unrelated stat must not be taken for the target; the next one is, although its id
        // differs in case.
        heap.Create("Other");
        // the stat appears: it takes the value of the level reached meanwhile
        Assert.Equal(15, heap.Create("capacity").Value);
    }
}
