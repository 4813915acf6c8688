/*
 * Plays the WhatCustomerGives scenario against a real spawner and follows it from payment to hint
 * window to arrow to finish. The constructor builds the world and its container first, and Start
 * then opens the tutorial's scope as a child of that container, so the scenario can use both.
 * World and tutorial run on one host, which the world owns, so a single Step advances both. The
 * tests watch the host's time scale as well, since the scenario changes it while the hint is open.
 */
using System.Numerics;
using Core.Conditions;
using Engine;
using Engine.Injection;
using Engine.Scenes;
using Game.Characters;
using Game.Entities;
using Game.Tests.World;
using Game.Tutorial;
using Game.World;
using static Game.Tests.Entities.EntityWorld;
using static Game.Tests.World.HeapWorld;

namespace Game.Tests.Tutorial;

/// <summary>
/// What customers give, in a small scene: Scene / Field / Heap (two bags) with a resource spawner whose coin stack
/// lies beside it, and the player at the origin. Customers are played by spawning coins on the stack.
/// </summary>
public sealed class WhatCustomerGivesTests : IDisposable
{
    private readonly HeapWorld world = new("Bag", "Coins");
    private readonly TutorialFixture fixture;
    private readonly ResourcesSpawner coins;
    private readonly Transform stack;
    private readonly PlayableCharacter player;
    private readonly DependencyScope container;

    public WhatCustomerGivesTests()
    {
        // Given a host, the fixture does not dispose it; the world does, which is why Dispose
        // below ends the fixture first and the world after it.
        fixture = new TutorialFixture(world.Host);
        world.Configure(HeapConfig("Heap", [60], (["Bag"], [2])));
        var scene = Scene();
        var field = AddEntity<Entity>("Field", scene.Transform);
        var heap = Heap(scene, position: new Vector3(0f, 0f, 5f));
        heap.Transform.SetParent(field.Transform);
        stack = new SceneObject("Coin Stack", heap.Transform).Transform;
        stack.LocalPosition = new Vector3(2f, 0f, 0f);
        coins = heap.SceneObject.AddComponent<ResourcesSpawner>();
        coins.spawnPlaces = [new ResourcesSpawner.SpawnStack { id = "Coins", place = stack, size = new Vector2(1f, 1f), offset = Vector3.One }];
        var playerEntity = AddEntity<Entity>("Player", scene.Transform);
        player = playerEntity.SceneObject.AddComponent<PlayableCharacter>();
        container = world.Start(scene, b => b.RegisterInstance(new InputController(world.Host.Runtime.Input)));

        var arrow = SceneObject.CreateTemplate("Arrow");
        var hint = arrow.AddComponent<DirectionArrowHint>();
        hint.body = new SceneObject("Body", arrow.Transform).Transform;
        fixture.Templates.Add(hint);
        var focus = SceneObject.CreateTemplate("Focus");
        fixture.Templates.Add(focus.AddComponent<CameraFocusHint>());
    }

    public void Dispose()
    {
        // A test that stops at a failed assertion may leave the game slowed, so the pace is reset
        // before anything is torn down.
        world.Host.Runtime.Time.TimeScale = 1f;
        fixture.Dispose();
        world.Dispose();
    }

    private WhatCustomerGives Start()
    {
        var window = TutorialFixture.Hud();
        window.SceneObject.Name = "Hint";
        window.SceneObject.AddComponent<HintWindow>();
        var scenario = new WhatCustomerGives { startCondition = new Always(), pathCustomersManager = "Field", hintModalTemplate = window, timeScale = 0.25f };
        // The player is registered in the tutorial's own scope, while the world's services are
        // reached through the parent container.
        fixture.Start([scenario], configure: b => b.RegisterInstance(player), parent: container);
        fixture.Host.Step(2);
        return scenario;
    }

    /// <summary>
    /// Null when no window is open or when the top one has no HintWindow, as with the plain head-up
    /// display.
    /// </summary>
    private HintWindow? Hint => fixture.Modals.TopModal.Value?.GetComponent<HintWindow>();

    private DirectionArrowHint[] Arrows => [.. player.GetComponentsInChildren<DirectionArrowHint>().Where(a => a.Enabled)];

    [Fact]
    public void Coins_lying_before_the_start_wait_for_the_next_payment_then_the_game_slows_for_the_hint_and_the_arrow_leads_to_them()
    {
        // These coins lie there before the scenario starts and must not count as a payment: five
        // more frames pass without a hint.
        coins.SpawnResource("Coins", 2d);
        var scenario = Start();
        fixture.Host.Step(5);
        Assert.Null(Hint);

        // a customer pays: the hint and the slow game
        coins.SpawnResource("Coins", 1d);
        fixture.Host.Step(2);
        // The log goes into the failure message, so that a hint that does not open can be
        // explained from the test's output.
        Assert.True(Hint != null, string.Join(" | ", fixture.Log.Entries.Select(e => e.FullText)));
        var hint = Assert.IsType<HintWindow>(Hint);
        Assert.Equal(0.25f, world.Host.Runtime.Time.TimeScale);

        hint.Close();
        fixture.Host.Step(3);
        Assert.Equal(1f, world.Host.Runtime.Time.TimeScale);
        var arrow = Assert.Single(Arrows);
        Assert.Same(stack, arrow.Target);
        Assert.False(scenario.IsFinished.Value);

        // The list is copied so that the loop does not depend on Instances staying unchanged while
        // coins are destroyed. With the coins gone the scenario ends and its arrow is switched
        // off.
        foreach (var coin in coins.Instances.ToList()) EngineObject.Destroy(coin);
        fixture.Host.Step(3);
        Assert.True(scenario.IsFinished.Value);
        Assert.Empty(Arrows);
    }

    [Fact]
    public void Leaving_the_scene_while_the_hint_is_open_gives_the_game_its_pace_back()
    {
        Start();
        coins.SpawnResource("Coins", 1d);
        fixture.Host.Step(2);
        Assert.NotNull(Hint);
        Assert.Equal(0.25f, world.Host.Runtime.Time.TimeScale);
        // The hint is never closed here, so the pace of 1 can only come back through the disposal
        // of the scope.
        fixture.Quit();
        Assert.Equal(1f, world.Host.Runtime.Time.TimeScale);
    }
}
