/*
 * Tests a gate that opens for characters inside its trigger and is locked by the player's level.
 * Build creates root, scene and gate, records the gate's events in order in one shared list and
 * starts everything; Walker then adds characters, so it has to be called after Build. Move places
 * a walker and runs one frame, which lets physics report entering or leaving. Changes of
 * experience act at once, without a frame.
 */
using System.Numerics;
using Engine.Localization;
using Engine.Navigation;
using Engine.Physics;
using Engine.Scenes;
using Game.Characters;
using Game.Entities;
using Game.Tests.Entities;
using Game.World;
using static Game.Tests.Entities.EntityWorld;

namespace Game.Tests.World;

/// <summary>
/// Root (player level 10, 30, 60) / Scene / (Gate: a 2 × 2 × 2 trigger at the origin with a lock at level 2; a walker
/// with a character and a ball body, far away). The walker enters by being placed at the origin.
/// </summary>
public sealed class GatesTests : IDisposable
{
    /// <summary>
    /// The gate's trigger reaches only 1 unit from the origin, so a walker parked here is well
    /// outside it.
    /// </summary>
    private static readonly Vector3 Far = new(30f, 0f, 0f);
    private readonly EntityWorld world = new();
    private readonly List<string> events = [];
    private RootEntity root = null!;
    private PlayerLevel level = null!;
    private Gates gate = null!;
    private GatesLockByPlayerLevel lockByLevel = null!;

    public GatesTests()
    {
        // one physics step a frame
        world.Host.FrameTime = 0.02f;
        // Experience thresholds for levels 1, 2 and 3: 12 gives level 1, while 30 and 45 give
        // level 2.
        world.Config = Node(" ", Node("Root", Node(PlayerLevel.IdLevel, Numbers(PlayerLevel.IdExperience, 10, 30, 60))));
    }

    public void Dispose() => world.Dispose();

    private void Build(double experience = 0d, int requireLevel = 2, LocalizedTextBinding? hint = null)
    {
        // Saved experience must be in the root's state before the level component starts and reads
        // it. Zero leaves the state untouched, like a new game.
        if (experience != 0d)
            ((RootState)world.GetState(typeof(RootState), null)!).Stats = new(StringComparer.OrdinalIgnoreCase) { [PlayerLevel.IdExperience] = experience };
        root = AddEntity<RootEntity>("Root");
        level = root.SceneObject.AddComponent<PlayerLevel>();
        var scene = AddEntity<SceneEntity>("Scene", root.Transform);
        var gateObject = new SceneObject("Gate", scene.Transform);
        var box = gateObject.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 2f, 2f);
        gate = gateObject.AddComponent<Gates>();
        gate.opened.AddListener(() => events.Add("opened"));
        gate.closed.AddListener(() => events.Add("closed"));
        gate.locked.AddListener(() => events.Add("locked"));
        gate.unlockedInitially.AddListener(() => events.Add("unlockedInitially"));
        gate.unlocked.AddListener(() => events.Add("unlocked"));
        lockByLevel = gateObject.AddComponent<GatesLockByPlayerLevel>();
        lockByLevel.requireLevel = requireLevel;
        lockByLevel.hintLabel = hint;
        // The level is registered in the scene's container so that the gate's lock can have it
        // injected.
        world.Activate(root.SceneObject, world.Container(scene, b => b.RegisterInstance(level)));
        world.Host.Step(2);
    }

    private Character Walker(string id)
    {
        // The root's first child is the scene that Build attached.
        var walker = new SceneObject(id, root.Transform.GetChild(0));
        walker.Transform.Position = Far;
        walker.AddComponent<Entity>().id = id;
        walker.AddComponent<NavMeshAgent>();
        walker.AddComponent<SphereCollider>().Radius = 0.4f;
        var character = walker.AddComponent<Character>();
        // The new walker gets a frame to start at its distant position before a test moves it.
        world.Host.Step();
        return character;
    }

    private void Move(Character walker, Vector3 position)
    {
        walker.Transform.Position = position;
        world.Host.Step();
    }

    [Fact]
    public void A_gate_below_its_level_stays_shut_opens_when_the_level_is_reached_and_closes_when_the_last_walker_leaves()
    {
        Build(experience: 12);
        Assert.Empty(events);
        Assert.True(gate.IsLocked.Value);
        var first = Walker("Player");
        var second = Walker("Customer");

        Move(first, Vector3.Zero);
        Assert.False(gate.IsOpen.Value);
        Assert.Single(gate.Characters);

        // Reaching 30 unlocks the gate inside this assignment. As the first walker already stands
        // in the trigger, the opening follows immediately, in that order.
        level.Experience!.Value = 30;
        Assert.Equal(["unlocked", "opened"], events);
        Assert.True(gate.IsOpen.Value);

        Move(second, new Vector3(0.5f, 0f, 0f));
        Move(first, Far);
        // The second walker is still inside at x = 0.5, so the first one leaving must not close
        // the gate.
        Assert.True(gate.IsOpen.Value);
        Move(second, Far);
        Assert.False(gate.IsOpen.Value);
        Assert.Equal(["unlocked", "opened", "closed"], events);

        // losing the level again locks it (a gate with someone inside closes at once)
        Move(first, Vector3.Zero);
        // Back to level 1: the lock is reported before the closing, though the walker has not
        // moved.
        level.Experience.Value = 12;
        Assert.Equal(["unlocked", "opened", "closed", "opened", "locked", "closed"], events);
    }

    [Fact]
    public void A_game_loaded_at_the_required_level_unlocks_the_gate_at_once_not_animated()
    {
        Build(experience: 45);
        // A lock already satisfied at the start raises this event instead of "unlocked", and the
        // gate stays closed while nobody is inside.
        Assert.Equal(["unlockedInitially"], events);
        Assert.False(gate.IsLocked.Value);
        Assert.False(gate.IsOpen.Value);

        Move(Walker("Player"), Vector3.Zero);
        Assert.Equal(["unlockedInitially", "opened"], events);
    }

    [Fact]
    public void A_gate_below_a_higher_requirement_stays_locked_and_its_hint_shows_the_required_level()
    {
        var label = new SceneObject("Hint").AddComponent<LocalizedTextBinding>();
        var variable = new IntVariable(0);
        // The variable is added before Build, so the lock finds it when it starts and writes the
        // required level into it.
        label.StringReference.Add(GatesLockByPlayerLevel.LevelVariable, variable);
        Build(experience: 45, requireLevel: 3, hint: label);
        Assert.Equal(3, variable.Value);
        // 45 is short of the 60 needed for level 3. Starting out locked is the initial state and
        // raises no "locked" event.
        Assert.Empty(events);
        Assert.True(gate.IsLocked.Value);
    }
}
