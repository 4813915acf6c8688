/*
 * Plays deliveries of a cargo to a converter: the player enters the trigger, the cargo is emptied,
 * and after the conversion time its resources appear as pieces from the spawner. The constructor
 * only assembles the scene. A test then adds a spawner and other objects, calls world.Start, loads
 * the cargo and delivers it by moving the player and stepping the world. Stepping is what makes
 * both the physics and the conversion time advance.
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

/// <summary>
/// Scene / Base / (Player with a cargo and a ball body, far away; Converter: a 2 × 2 × 2 trigger at the origin with a
/// resource spawner and a 2 × 2 stack). The player delivers by walking into the trigger.
/// </summary>
public sealed class CargoConverterTests : IDisposable
{
    private readonly HeapWorld world = new("Coins", "Gems");
    private readonly SceneEntity scene;
    private readonly Entity home;
    private readonly Entity player;
    private readonly Cargo cargo;
    private readonly CargoConverter converter;
    private readonly Transform mouth;

    public CargoConverterTests()
    {
        world.Configure(Node("Player", Node("Cargo")));
        scene = Scene();
        home = AddEntity<Entity>("Base", scene.Transform);
        player = AddEntity<Entity>("Player", home.Transform);
        // Far outside the trigger, so starting the world does not already count as a delivery.
        player.Transform.Position = new Vector3(30f, 0f, 0f);
        player.SceneObject.AddComponent<SphereCollider>().Radius = 0.5f;
        cargo = player.SceneObject.AddComponent<Cargo>();
        var machine = AddEntity<Entity>("Converter", home.Transform);
        machine.SceneObject.AddComponent<BoxCollider>().IsTrigger = true;
        ((BoxCollider)machine.SceneObject.GetComponent<Collider>()!).Size = new Vector3(2f, 2f, 2f);
        converter = machine.SceneObject.AddComponent<CargoConverter>();
        // The tests step to just before and just after these two seconds.
        converter.conversionDuration = 2f;
        mouth = new SceneObject("Mouth", machine.Transform).Transform;
        mouth.LocalPosition = new Vector3(0f, 2f, 0f);
        converter.convertedSource = mouth;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Has to be called before world.Start, because the converter looks for its spawner when it
    /// starts and logs an error if there is none.
    /// </summary>
    private ResourcesSpawner AddSpawner()
    {
        var spawner = converter.SceneObject.AddComponent<ResourcesSpawner>();
        var stack = new SceneObject("Stack", converter.Transform).Transform;
        // The trigger reaches only one unit from the origin, so the stack at x = 3 lies clear of
        // it.
        stack.LocalPosition = new Vector3(3f, 0f, 0f);
        spawner.spawnPlaces = [new ResourcesSpawner.SpawnStack { place = stack, size = new Vector2(2f, 2f), offset = Vector3.One }];
        return spawner;
    }

    /// <summary>
    /// Overwrites the amounts and does not add to them; resources that are not named keep what they
    /// hold.
    /// </summary>
    private void Load(params (string Id, double Amount)[] resources)
    {
        foreach (var (id, amount) in resources) cargo.GetResource(id).Value = amount;
    }

    /// <summary>
    /// Moving the player is not enough, since the trigger notices it during the step. For a second
    /// delivery the player must first be moved away and the world stepped once, or there is no new
    /// entry.
    /// </summary>
    private void Deliver()
    {
        player.Transform.Position = Vector3.Zero;
        world.Host.Step();
    }

    /// <summary>
    /// A resource without any spawned set counts as zero pieces.
    /// </summary>
    private static int Count(ResourcesSpawner spawner, string id) => spawner.TryGetInstances(id, out var set) ? set.Count : 0;

    [Fact]
    public void A_delivered_cargo_is_emptied_and_its_resources_come_out_as_pieces_after_the_conversion_time()
    {
        var spawner = AddSpawner();
        world.Start(scene);
        Load(("Space", 7), ("Coins", 20), ("Gems", 3));
        var announced = new List<string>();
        converter.onWillConvert.AddListener((c, r) => announced.Add($"{c.Entity!.Id}: {string.Join(", ", r.Select(p => $"{p.Key} {p.Value}"))}"));

        Deliver();

        Assert.All(cargo.Resources.Values, stat => Assert.Equal(0, stat.Value));
        // The space goes to the base, the parent of both player and converter. The fallback of -1
        // keeps a missing stat apart from a stat that is zero.
        Assert.Equal(7, home.OwnStats.TryGet("Space", out var delivered) ? delivered.Value : -1);
        // Space is delivered but not announced, as it is not a resource to convert.
        Assert.Equal(["Player: Coins 20, Gems 3"], announced);
        Assert.Equal(1, converter.ConversionsRunning);

        // 1.9 seconds fall short of the two and 0.2 more pass them, so the pieces must appear in
        // between.
        world.Host.StepSeconds(1.9f);
        Assert.Equal(0, spawner.InstancesCount);
        world.Host.StepSeconds(0.2f);
        // The number of pieces is not always the amount: 20 coins come out as ten pieces, while 3
        // gems come out as three.
        Assert.Equal(10, Count(spawner, "Coins"));
        Assert.Equal(3, Count(spawner, "Gems"));
        Assert.Equal(0, converter.ConversionsRunning);
        Assert.Empty(world.Log.Errors);

        // a second delivery while the pieces lie there adds to the delivered space and converts again
        player.Transform.Position = new Vector3(30f, 0f, 0f);
        world.Host.Step();
        Load(("Space", 2), ("Coins", 1));
        Deliver();
        world.Host.StepSeconds(2.1f);
        // The same stat object is read again: 7 from the first delivery and 2 from the second make
        // 9. The single new coin joins the ten pieces already there.
        Assert.Equal(9, delivered.Value);
        Assert.Equal(11, Count(spawner, "Coins"));
    }

    [Fact]
    public void A_cargo_with_only_space_is_emptied_and_starts_no_conversion()
    {
        AddSpawner();
        world.Start(scene);
        // A resource with a zero amount counts as absent, so only the space remains and there is
        // nothing to convert.
        Load(("Space", 4), ("Coins", 0));
        var announced = 0;
        converter.onWillConvert.AddListener((_, _) => announced++);

        Deliver();

        Assert.Equal(0, cargo.Space!.Value);
        Assert.Equal(4, home.OwnStats.TryGet("Space", out var delivered) ? delivered.Value : -1);
        Assert.Equal(0, announced);
        Assert.Equal(0, converter.ConversionsRunning);
    }

    [Fact]
    public void Conversions_of_several_deliveries_run_at_once()
    {
        var spawner = AddSpawner();
        world.Start(scene);
        Load(("Space", 1), ("Coins", 2));
        Deliver();
        world.Host.StepSeconds(1f);
        player.Transform.Position = new Vector3(30f, 0f, 0f);
        // This step lets the player leave the trigger while the first conversion is still running.
        world.Host.Step();
        Load(("Space", 1), ("Gems", 2));
        Deliver();
        Assert.Equal(2, converter.ConversionsRunning);

        // The first delivery is now about 2.1 seconds old and the second about 1.1, so only the
        // coins are out. One more second brings the gems, which shows that each delivery has its
        // own timer.
        world.Host.StepSeconds(1.1f);
        Assert.Equal((2, 0), (Count(spawner, "Coins"), Count(spawner, "Gems")));
        world.Host.StepSeconds(1f);
        Assert.Equal((2, 2), (Count(spawner, "Coins"), Count(spawner, "Gems")));
    }

    [Fact]
    public void Without_a_resource_spawner_cargos_are_still_emptied_and_the_spawning_fails_with_an_error()
    {
        world.Start(scene);
        Load(("Space", 1), ("Coins", 5));

        Deliver();
        world.Host.StepSeconds(2.1f);

        Assert.Equal(0, cargo.GetResource("Coins").Value);
        // The converter complains once when it starts and again when it tries to spawn. The filter
        // keeps the entries that begin with the scene path and drops other logged text.
        Assert.Equal([
            "Scene/Base/Converter#0@CargoConverter: CargoConverter requires ResourcesSpawner",
            "Scene/Base/Converter@CargoConverter: While spawning resources exception InvalidOperationException occurred:",
        ], world.Log.Errors.Where(e => e.StartsWith("Scene/")));
        // The failed conversion is taken off the count too; otherwise it would seem to run
        // forever.
        Assert.Equal(0, converter.ConversionsRunning);
    }

    [Fact]
    public void A_failing_announcement_is_logged_and_the_conversion_goes_on()
    {
        var spawner = AddSpawner();
        world.Start(scene);
        // The listener throws during the announcement, before the conversion time begins. The
        // exception ends in the log and the five coins must still come out.
        converter.onWillConvert.AddListener((_, _) => throw new InvalidOperationException("no"));
        Load(("Space", 1), ("Coins", 5));

        Deliver();
        world.Host.StepSeconds(2.1f);

        Assert.Equal(["Scene/Base/Converter@CargoConverter: While converting resources exception InvalidOperationException occurred:"],
            world.Log.Errors.Where(e => e.StartsWith("Scene/")));
        Assert.Equal(5, Count(spawner, "Coins"));
    }

    [Fact]
    public void Objects_without_a_cargo_are_ignored_and_a_removed_converter_spawns_nothing()
    {
        var spawner = AddSpawner();
        var stone = new SceneObject("Stone", scene.Transform);
        stone.AddComponent<SphereCollider>();
        // Half a unit from the origin is inside the trigger, so the converter does meet an object
        // without a cargo.
        stone.Transform.Position = new Vector3(0f, 0f, 0.5f);
        world.Start(scene);
        world.Host.Step();
        Load(("Space", 1), ("Coins", 5));

        Deliver();
        // Removes only the converter component while its conversion is under way. Its object and
        // the spawner remain, so the spawner can still be asked for its pieces.
        EngineObject.Destroy(converter);
        world.Host.StepSeconds(2.1f);

        Assert.Equal(0, spawner.InstancesCount);
        Assert.Empty(world.Log.Errors);
    }
}
