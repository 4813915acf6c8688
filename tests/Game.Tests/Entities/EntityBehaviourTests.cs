/*
 * Checks what a behaviour gets from its entity: its configuration node, its stats with defaults
 * and saved values, and error messages that name it. Most tests go through Player, which builds a
 * scene with one player entity, adds the behaviour under test and activates the scene.
 * Configuration is looked up during that activation, so world.Config and the behaviour's own
 * fields must be set before it. Failures are read from world.Log, which collects them instead of
 * throwing.
 */
using Core.PropertyTree;
using Core.Stats;
using Engine.Scenes;
using Game.Entities;
using static Game.Tests.Entities.EntityWorld;

namespace Game.Tests.Entities;

public sealed class EntityBehaviourTests : IDisposable
{
    private readonly EntityWorld world = new();

    public void Dispose() => world.Dispose();

    private sealed class Cargo : EntityBehaviour
    {
        /// <summary>
        /// A settable field lets one class stand for each severity; a test that leaves it alone
        /// gets the strict case, where missing configuration is an error.
        /// </summary>
        [Authored] public Severity severity = Severity.Required;
        public override Severity ConfigSeverity => severity;
    }

    /// <summary>
    /// Asks for a RootEntity, which its test leaves out. Severity None keeps the missing
    /// configuration out of the log, so the missing entity is the only error.
    /// </summary>
    private sealed class Level : EntityBehaviour<RootEntity>
    {
        public override Severity ConfigSeverity => Severity.None;
    }

    private (SceneEntity Scene, Entity Player, T Behaviour) Player<T>(Action<T>? setup = null) where T : EntityBehaviour, new()
    {
        var scene = AddEntity<SceneEntity>("Scene");
        var player = AddEntity<Entity>("Player", scene.Transform);
        var behaviour = player.SceneObject.AddComponent<T>();
        // Must come before activation, which already logs a missing configuration according to the
        // severity set here.
        setup?.Invoke(behaviour);
        world.Activate(scene.SceneObject, world.Container(scene));
        return (scene, player, behaviour);
    }

    /// <summary>
    /// The third row holds both layouts and expects the entity-first one to win. The fourth has
    /// Player and Cargo, but neither under the other, so nothing is found.
    /// </summary>
    public static TheoryData<string[], string?> Locations => new()
    {
        { ["Player/Cargo/Capacity"], "Player/Cargo" },
        { ["Cargo/Player/Capacity"], "Cargo/Player" },
        { ["Player/Cargo/Capacity", "Cargo/Player/Capacity"], "Player/Cargo" },
        { ["Player/Vacuum/Capacity", "Cargo/Heap/Capacity"], null },
    };

    [Theory]
    [MemberData(nameof(Locations))]
    public void Configuration_is_found_under_entity_then_behaviour_or_the_other_way(string[] leaves, string? found)
    {
        world.Config = Tree(leaves);
        // Optional lets the row without a match pass with an empty error log.
        var (_, _, cargo) = Player<Cargo>(c => c.severity = EntityBehaviourBase.Severity.Optional);
        Assert.Equal(found, cargo.Config?.GetPath());
        Assert.Empty(world.Log.Errors);
    }

    /// <summary>A root named Config holding one number leaf per path.</summary>
    private static IPropertyTree Tree(string[] leaves)
    {
        var root = new PropertyTree("Config");
        foreach (var leaf in leaves)
        {
            // "Player/Cargo/Capacity" gives three parts: Player and Cargo become branches, and
            // Capacity, the last, becomes a number leaf of 1.
            var parts = leaf.Split('/');
            IPropertyTree node = root;
            for (var i = 0; i < parts.Length; i++)
            {
                // Reuses a branch made by an earlier path, so paths with a common beginning share
                // it.
                if (node.Has(parts[i], out var next)) { node = next; continue; }
                IPropertyTree child = i == parts.Length - 1 ? Number(parts[i], 1) : new PropertyTree(parts[i]);
                // The cast holds as long as no path continues below another path's leaf, since a
                // leaf is a number and not a branch.
                PropertyTreeUtility.TryInsertSorted((PropertyTree)node, child);
                node = child;
            }
        }
        // the roots of configuration trees have a blank id in paths
        var top = new PropertyTree(" ");
        top.sub = root.sub;
        // Runs after the children have been handed over, with null because the top has no parent;
        // the expected paths then begin at Player, without Config.
        top.UpdateParent(null);
        return top;
    }

    [Fact]
    public void Severity_decides_whether_a_missing_configuration_is_an_error()
    {
        Player<Cargo>();
        Assert.Equal(["Scene/Player#0@Cargo: Required config is missing"], world.Log.Errors);
        // The first player's error is dropped so that the log speaks for the second one alone.
        world.Log.Clear();
        Player<Cargo>(c => c.severity = EntityBehaviourBase.Severity.None);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void A_behaviour_without_its_entity_says_so_and_disables_itself()
    {
        var scene = AddEntity<SceneEntity>("Scene");
        var level = Add<Level>("Level", scene.Transform);
        world.Activate(scene.SceneObject, world.Container(scene));
        Assert.Equal(["Level: 'RootEntity' is missing"], world.Log.Errors);
        Assert.False(level.Enabled);
    }

    [Fact]
    public void RequireStat_applies_the_default_to_zero_before_the_saved_value()
    {
        var saved = (SceneState)world.GetState(typeof(SceneState), "Scene")!;
        // Put in place before the player is activated, under the name by which its entity will
        // look up its state.
        saved.ChildStates["Player"] = new SubEntityState { Stats = new(StringComparer.OrdinalIgnoreCase) { ["Saved"] = 0, ["Speed"] = 6 } };
        var (_, player, cargo) = Player<Cargo>(c => c.severity = EntityBehaviourBase.Severity.None);

        // The default of 5 goes in first and the saved 0 then replaces it. In the opposite order
        // the 0 would look unset and end up as 5.
        Assert.Equal(0, cargo.RequireStat("Saved", 5, persistent: true).Value);
        Assert.Equal(6, cargo.RequireStat("Speed", 5, persistent: true).Value);
        Assert.Equal(5, cargo.RequireStat("Fresh", 5).Value);
        player.Create("Set").Value = 2;
        // The value 2 is not zero, so the default leaves it alone.
        Assert.Equal(2, cargo.RequireStat("Set", 5).Value);
        // no climbing: an ancestor's stat of the same id does not count
        player.Parent!.Create("Coins").Value = 8;
        Assert.Equal(1, cargo.RequireStat("Coins", 1).Value);
        Assert.Same(saved.ChildStates["Player"], cargo.RequireState());
    }

    [Fact]
    public void Configuration_numbers_become_stats()
    {
        world.Config = Node(" ", Node("Player", Node("Cargo", Number("Capacity", 30), Numbers("Levels", 2, 4, 8), new PropertyTreeString("Name", "bag"))));
        var (_, player, cargo) = Player<Cargo>();
        cargo.RequirePropertiesFromConfig();
        Assert.Equal(30, player.FlatStats!.GetOrCreate("Capacity").Value);
        // A list of numbers gives the stat its first element, here 2 of 2, 4, 8; the text entry
        // Name gives no stat at all.
        Assert.Equal(2, player.FlatStats!.GetOrCreate("Levels").Value);
        Assert.False(player.FlatStats!.TryGet("Name", out _));
    }

    [Fact]
    public void Predefined_stats_take_configured_numbers_over_authored_values()
    {
        world.Config = Node(" ", Node("Player", Node("PredefinedStats", Number("MoveSpeed", 6), Number("Coins", 50))));
        var (_, player, _) = Player<PredefinedStats>(p =>
        {
            // Each group gives its value to the stats that belong to it: Gems, named neither in
            // the configuration nor in the authored list, gets 1 from Resources.
            p.groups = [new PredefinedStats.GroupInfo("Resources", 1), new PredefinedStats.GroupInfo("Unknown", 9)];
            p.stats = [new PredefinedStats.StatInfo("MoveSpeed", 4), new PredefinedStats.StatInfo("Health", 3, isPersistent: true)];
        });
        Assert.Equal(6, player.FlatStats!.GetOrCreate("MoveSpeed").Value);
        Assert.Equal(50, player.FlatStats!.GetOrCreate("Coins").Value);
        Assert.Equal(1, player.FlatStats!.GetOrCreate("Gems").Value);
        var health = player.FlatStats!.GetOrCreate("Health");
        // Health is the authored stat marked persistent, so this change must show up in the
        // player's saved state.
        health.Value = 2;
        Assert.Equal(2, ((SceneState)world.GetState(typeof(SceneState), "Scene")!).ChildStates["Player"].Stats!["Health"]);
        // GetOrCreate would hide a missing stat by making it, so the count closes the test:
        // MoveSpeed, Coins, Gems and Health, and nothing from the Unknown group.
        Assert.Equal(4, player.FlatStats!.Stats.Count);
    }

    [Fact]
    public void Exceptions_are_logged_with_the_entity_and_the_context()
    {
        var (_, _, cargo) = Player<Cargo>(c => c.severity = EntityBehaviourBase.Severity.None);
        var failure = new InvalidOperationException("boom");
        cargo.LogException("delivering", failure);
        // The context word is set into the sentence, while the exception object itself is recorded
        // separately in Exceptions.
        Assert.Equal("Scene/Player@Cargo: While delivering exception InvalidOperationException occurred:", world.Log.Errors[0]);
        Assert.Contains(failure, world.Log.Exceptions);
    }
}
