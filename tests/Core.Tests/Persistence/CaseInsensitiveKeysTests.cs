/*
 * Checks how the serializer from TestStates loads and saves maps marked [CaseInsensitiveKeys]. The
 * nested state and record types supply the shapes: marked maps at two levels, a private persisted
 * one and an unmarked one for comparison. Reading fills an existing state from UTF-8 JSON and logs
 * a warning for each entry it drops. Writing gives plain JSON objects, and a mark on an unsuitable
 * field throws.
 */
using System.Text;
using Core.Mutables;
using Core.Persistence;
using Engine.Logging;

namespace Core.Tests.Persistence;

public sealed class CaseInsensitiveKeysTests
{
    public sealed class MapsRecord : MutableBase
    {
        [CaseInsensitiveKeys] public Dictionary<string, double>? Stats;
    }

    public sealed class MapsState : State
    {
        [CaseInsensitiveKeys] public Dictionary<string, double>? Stats;
        [CaseInsensitiveKeys] public Dictionary<string, MapsRecord>? Children;
        /// <summary>
        /// Saved under the field's own name, "hidden", although it is private; the Hidden property
        /// only gives the tests access and does not appear in the JSON.
        /// </summary>
        [CaseInsensitiveKeys, Persisted] private Dictionary<string, string>? hidden;
        public Dictionary<string, double>? exact;

        public Dictionary<string, string>? Hidden { get => hidden; set => hidden = value; }
    }

    public sealed class MisusedState : State
    {
        /// <summary>
        /// The list is empty, so the expected error can only come from the field's type, not from
        /// its contents.
        /// </summary>
        [CaseInsensitiveKeys] public List<string>? names = [];
    }

    [Fact]
    public void Marked_maps_read_ignoring_case_keep_the_first_of_a_repeated_key_and_skip_empty_values()
    {
        using var log = new CapturingLogSink();
        const string json = """
            {"Stats":{"Coins":1,"coins":2,"Gems":3},
             "Children":{"a":{"Stats":{"Space":1,"SPACE":2}},"A":{"Stats":{}},"b":null},
             "hidden":{"Key":"first","key":"second"},
             "exact":{"Coins":1,"coins":2}}
            """;
        var state = new MapsState();
        TestStates.Serializer().Read(Encoding.UTF8.GetBytes(json), state);

        Assert.Equal(1, state.Stats!["COINS"]);
        Assert.Equal(["Coins", "Gems"], state.Stats.Keys);
        // Three entries shrink to one: "A" repeats "a" and is dropped whole, so its empty Stats
        // does not replace the first, and "b" is null.
        var child = Assert.Single(state.Children!);
        Assert.Equal("a", child.Key);
        // Both lookups differ in case from the stored keys, "a" and "Space", so the nested
        // record's map must ignore case too.
        Assert.Equal(1, state.Children!["A"].Stats!["space"]);
        Assert.Equal("first", state.Hidden!["KEY"]);
        // an unmarked map keeps the exact keys it was given
        Assert.Equal(2, state.exact!.Count);
        // The comparison covers order as well: child "a" is read to its end before key "A" is met,
        // so the warning about SPACE comes before the one about "A".
        Assert.Equal(
        [
            "Saved map MapsState.Stats: the key 'coins' repeats an earlier key in other letter case; the first is kept",
            "Saved map MapsRecord.Stats: the key 'SPACE' repeats an earlier key in other letter case; the first is kept",
            "Saved map MapsState.Children: the key 'A' repeats an earlier key in other letter case; the first is kept",
            "Saved map MapsState.Children: the key 'b' has no value; it is skipped",
            "Saved map MapsState.hidden: the key 'key' repeats an earlier key in other letter case; the first is kept",
        ], log.Warnings);
    }

    [Fact]
    public void Marked_maps_are_written_as_plain_objects_and_read_back()
    {
        var serializer = TestStates.Serializer();
        // The record's Stats and Hidden are built with the default, case-sensitive comparer. The
        // lookups of "LEVEL" and "k" further down therefore succeed only if reading creates maps
        // that ignore case.
        var state = new MapsState
        {
            Stats = new(StringComparer.OrdinalIgnoreCase) { ["Coins"] = 2.5 },
            Children = new(StringComparer.OrdinalIgnoreCase) { ["Heap"] = new MapsRecord { Stats = new() { ["Level"] = 3 } } },
            Hidden = new() { ["K"] = "v" },
        };
        var json = Encoding.UTF8.GetString(serializer.ToUtf8(state));
        // The private field is written after the public ones, although it is declared before
        // exact, and a null map is written as null rather than left out.
        Assert.Equal("""{"Stats":{"Coins":2.5},"Children":{"Heap":{"Stats":{"Level":3}}},"exact":null,"hidden":{"K":"v"}}""", json);

        var read = new MapsState();
        serializer.Read(Encoding.UTF8.GetBytes(json), read);
        Assert.Equal(3, read.Children!["heap"].Stats!["LEVEL"]);
        Assert.Equal("v", read.Hidden!["k"]);
        Assert.Equal(Encoding.UTF8.GetString(serializer.ToUtf8(read)), json);
    }

    [Fact]
    public void Marking_something_that_is_not_a_text_keyed_map_is_a_clear_programming_error()
    {
        // The misuse shows up on writing, before any JSON has been read.
        var error = Assert.Throws<InvalidOperationException>(() => TestStates.Serializer().ToUtf8(new MisusedState()));
        Assert.Equal("MisusedState.names is marked [CaseInsensitiveKeys] but is a List`1, not a Dictionary<string, T>.", error.Message);
    }
}
