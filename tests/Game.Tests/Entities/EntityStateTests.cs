/*
 * Checks where entities save their stats and when a state counts as changed. An entity below a
 * scene writes into that scene's ChildStates under its descriptor, while the root entity writes
 * into the root state. Persist links a stat to its state: it takes over a saved value if there is
 * one, and later changes are written back and mark the state dirty. Only the round-trip test
 * serializes; the others inspect the state objects in memory.
 */
using Core.Persistence;
using Core.Stats;
using Game.Entities;

namespace Game.Tests.Entities;

public sealed class EntityStateTests : IDisposable
{
    private readonly EntityWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The tests rely on this being the very object the scene entity uses, so values placed in it
    /// before activation are found later.
    /// </summary>
    private SceneState SceneState(string id) => (SceneState)world.GetState(typeof(SceneState), id)!;

    [Fact]
    public void Entities_below_the_scene_save_their_stats_in_the_scene_state_under_their_descriptors()
    {
        var saved = SceneState("Town");
        // An entity named Heap with rank 2 has the descriptor "Heap_2"; the lower case here shows
        // that lookups ignore case.
        saved.ChildStates["heap_2"] = new SubEntityState { Stats = new(StringComparer.OrdinalIgnoreCase) { ["coins"] = 7 } };
        saved.Init();
        // Clears the mark left by the setup, so the checks below react only to what the entities
        // do.
        saved.UnsetDirty(0);

        var scene = EntityWorld.AddEntity<SceneEntity>("Town");
        var heap = EntityWorld.AddEntity<Entity>("Heap", scene.Transform, rank: 2);
        var fresh = EntityWorld.AddEntity<Entity>("Bot", scene.Transform);
        world.Activate(scene.SceneObject, world.Container(scene));
        Assert.Same(saved, scene.State);

        var coins = heap.Create("Coins");
        heap.Persist(coins);
        Assert.Equal(7, coins.Value);
        // Loading the saved 7 into the stat is not a change worth saving.
        Assert.False(saved.IsDirty(0));

        coins.Value = 9;
        Assert.True(saved.IsDirty(0));
        Assert.Equal(9, saved.ChildStates["Heap_2"].Stats!["COINS"]);

        // a stat that never changes after being persisted is never written
        var level = fresh.Create("Level");
        // Set before Persist, so 3 is the starting value and stays out of the state; only the
        // later change to 4 is written.
        level.Value = 3;
        fresh.Persist(level);
        Assert.Empty(((IEntityState)saved.ChildStates["Bot"]).Stats);
        saved.UnsetDirty(0);
        level.Value = 4;
        Assert.True(saved.IsDirty(0));
        Assert.Equal(4, saved.ChildStates["Bot"].Stats!["Level"]);
    }

    [Fact]
    public void The_root_entity_saves_its_own_stats_in_the_root_state()
    {
        var root = EntityWorld.AddEntity<RootEntity>("Root");
        world.Activate(root.SceneObject, world.Container());
        var coins = root.Create("Coins");
        root.Persist(coins);
        coins.Value = 25;
        var state = (RootState)world.GetState(typeof(RootState), null)!;
        Assert.Equal(25, state.Stats!["coins"]);
        Assert.True(state.IsDirty(3));
    }

    [Fact]
    public void A_stat_that_cannot_be_persisted_is_logged_and_stays_in_memory()
    {
        var loose = EntityWorld.AddEntity<Entity>("Heap");
        var other = EntityWorld.AddEntity<Entity>("Other");
        // Neither entity has a scene or root above it, so there is no state to save in.
        world.Activate(loose.SceneObject, world.Container());
        world.Activate(other.SceneObject, world.Container());

        // The two calls fail for different reasons, in the order of the expected messages: first a
        // stat owned by another entity, then its own stat with no state to hold it.
        loose.Persist(other.Create("Coins"));
        var coins = loose.Create("Coins");
        loose.Persist(coins);
        coins.Value = 4;

        Assert.Equal(
            ["Entity[Heap] can't mark persistent stat 'Coins' that doesn't belong to it", "Entity[Heap] can't mark persistent stat 'Coins' without state"],
            world.Log.Errors);
        Assert.Null(loose.State);
        Assert.Equal(4, coins.Value);
    }

    [Fact]
    public async Task Saved_maps_compare_ids_ignoring_case_after_a_round_trip()
    {
        var state = new SceneState();
        state.Init();
        ((IEntityState)state).Stats["Coins"] = 3;
        var sub = new SubEntityState();
        ((IEntityState)sub).Stats["PosX"] = 1.5;
        state.ChildStates["Player"] = sub;

        var serializer = new SerializerJson(new SerializerJsonConfig());
        using var stream = new MemoryStream(serializer.ToUtf8(state));
        var loaded = new SceneState();
        await serializer.Deserialize(stream, loaded, CancellationToken.None);
        // Init follows Deserialize, which fills an existing object; the lookups in other casing
        // and the dirty mark passed up from the child are checked only after it.
        loaded.Init();

        Assert.Equal(3, loaded.Stats!["COINS"]);
        Assert.Equal(1.5, loaded.ChildStates["player"].Stats!["posx"]);
        // a loaded sub-state marks its scene state dirty when it changes
        Assert.False(loaded.IsDirty(0));
        loaded.ChildStates["PLAYER"].SetDirty();
        Assert.True(loaded.IsDirty(0));
    }

    [Fact]
    public void State_names_of_entity_states()
    {
        // The id follows the first hyphen unchanged, even with a hyphen of its own; without an id
        // the separator is left out too.
        Assert.Equal("Scene-Town-East", new StateName(typeof(SceneState), "Town-East").FullName);
        Assert.Equal("Root", new StateName(typeof(RootState), null).FullName);
    }
}
