/*
 * Checks the collection extension helpers on small literal inputs, so the expected values can be
 * worked out by hand. The random helpers get a seeded generator, and their assertions concern what
 * must stay true of the list, not a particular order. Only the destroyed-key test needs a
 * TestHost, because it creates and destroys scene objects.
 */
using Core.Utility;
using Engine;
using Engine.Loop;
using Engine.Scenes;

namespace Core.Tests.Utility;

public class CollectionUtilityTests
{
    [Fact]
    public void ArgMaxAndArgMinKeepTheEarlierOfTies()
    {
        // The maximum 5 is shared by b and c, the minimum 1 by d and e, so a comparison that
        // accepted equal keys would return c and e.
        var items = new[] { ("a", 3), ("b", 5), ("c", 5), ("d", 1), ("e", 1) };
        Assert.Equal("b", items.ArgMax(x => x.Item2).Item1);
        Assert.Equal("d", items.ArgMin(x => x.Item2).Item1);
        var error = Assert.Throws<ArgumentException>(() => Array.Empty<int>().ArgMax(x => x));
        Assert.Equal("source", error.ParamName);
        Assert.StartsWith("Enumerable contains no elements", error.Message);
    }

    /// <summary>
    /// A length of -1 searches to the end, and a miss returns the complement of the insertion
    /// point: 4 belongs before 5 at index 2, hence ~2. Searching for 9 with length 3 sees only 1, 3
    /// and 5, so it gives ~3 although 9 is in the array.
    /// </summary>
    [Theory]
    [InlineData(5, 0, -1, 2)]
    [InlineData(4, 0, -1, ~2)]
    [InlineData(0, 0, -1, ~0)]
    [InlineData(10, 0, -1, ~5)]
    [InlineData(1, 2, -1, ~2)]
    [InlineData(9, 0, 3, ~3)]
    public void BinarySearchFindsOrGivesTheInsertionPoint(int value, int index, int length, int expected)
    {
        int[] sorted = [1, 3, 5, 7, 9];
        Assert.Equal(expected, sorted.BinarySearch(value, index, length));
    }

    [Fact]
    public void RandomHelpersStayInsideTheList()
    {
        var random = new Random(3);
        Assert.Equal(0, ((IReadOnlyList<int>?)null).GetRandom(random));
        Assert.Null(Array.Empty<string>().GetRandom(random));
        var list = Enumerable.Range(0, 10).ToList();
        list.Shuffle(random: random);
        // Sorting shows that no element was lost or doubled; it does not show that the order
        // changed.
        Assert.Equal(Enumerable.Range(0, 10), list.Order());
        var untouched = new List<int> { 1, 2, 3 };
        untouched.Shuffle(1, random);
        Assert.Equal([1, 2, 3], untouched);
    }

    [Fact]
    public void SelectListIsALiveViewAndSelectWhereDropsAbsentResults()
    {
        var source = new List<int> { 1, 2 };
        // The view is made before the third item is added, so 30 can appear only if count and
        // items are read from the source on access.
        var view = source.SelectList(x => x * 10);
        source.Add(3);
        Assert.Equal([10, 20, 30], view);
        Assert.Equal(30, view[2]);
        Assert.Equal(["1", "3"], new[] { 1, 2, 3 }.SelectWhere(x => x % 2 == 1 ? x.ToString() : null));
    }

    [Fact]
    public void RemoveDestroyedKeysDropsOnlyDestroyedObjects()
    {
        using var host = new TestHost();
        var kept = new SceneObject("Kept");
        var gone = new SceneObject("Gone");
        var map = new Dictionary<SceneObject, int> { [kept] = 1, [gone] = 2 };
        map.RemoveDestroyedKeysLazy();
        Assert.Equal(2, map.Count);
        // Immediate destruction marks the object at once, so no frame has to pass before the
        // second sweep.
        EngineObject.DestroyImmediate(gone);
        map.RemoveDestroyedKeysLazy();
        Assert.Equal([kept], map.Keys);
    }
}
