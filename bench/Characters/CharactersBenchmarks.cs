/*
 * Times one simulated frame of 30 characters and a player against the same number of bare
 * navigation agents. Each benchmark has its own setup; both setups call Floor for the host and its
 * boxes, use the same start positions, waypoints and priorities, and run 600 unmeasured frames. A
 * benchmark call then sends on whoever has arrived, moves the player by Stick and steps the host
 * once. The host, legs and angle carry over between calls, so each measured frame continues the
 * walk where the last one stopped.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Core.Persistence;
using Core.PropertyTree;
using Core.Stats;
using Engine.Animation;
using Engine.Assets;
using Engine.Injection;
using Engine.Loop;
using Engine.Navigation;
using Engine.Scenes;
using Game.Characters;
using Game.Entities;

namespace Bench.Characters;

/// <summary>
/// One frame of 30 characters walking to destinations (each sent to its next waypoint on arrival, so paths are
/// also found in the measured frames) and one player walking in direction mode along a turning stick, beside the
/// peer: the same 30 plain navigation agents and one agent moved by hand, without characters, on the same floor.
/// </summary>
[MemoryDiagnoser]
public class CharactersBenchmarks
{
    private const int WalkerCount = 30;
    private static readonly Vector3[] Waypoints =
    [
        new(-16f, 0f, -16f), new(16f, 0f, 16f), new(-16f, 0f, 16f), new(16f, 0f, -16f), new(0f, 0f, 17f), new(0f, 0f, -17f),
    ];

    private TestHost host = null!;
    private DependencyScope? container;
    private readonly Character[] walkers = new Character[WalkerCount];
    private readonly NavMeshAgent[] agents = new NavMeshAgent[WalkerCount];
    /// <summary>
    /// Counts how often each walker or agent was sent on after arriving; taken modulo the six
    /// waypoints it picks the target, so leg 7 leads to index 1.
    /// </summary>
    private readonly int[] legs = new int[WalkerCount];
    private Character player = null!;
    private NavMeshAgent playerAgent = null!;
    private readonly Dictionary<StateName, State> states = [];
    private float angle;

    private void Floor()
    {
        host = new TestHost(1f / 60f);
        var floor = new SceneObject("Floor").AddComponent<NavMeshSurface>();
        floor.Size = new Vector2(40f, 40f);
        for (var i = 0; i < 12; i++)
        {
            var box = new SceneObject($"Box{i}");
            // Three rows of four boxes: x takes -12, -4, 4 and 12, z takes -8, 0 and 8, so box 5
            // stands at (-4, 0, 0).
            box.Transform.Position = new Vector3(-12f + (i % 4) * 8f, 0f, -8f + (i / 4) * 8f);
            box.AddComponent<NavMeshObstacle>().Size = new Vector3(3f, 1f, 2f);
        }
    }

    /// <summary>
    /// Three rows of ten, 4 apart in x and 18 apart in z: index 13 starts at (-6, 0, 0), index 29
    /// at (18, 0, 18).
    /// </summary>
    private static Vector3 Start(int i) => new(-18f + (i % 10) * 4f, 0f, -18f + (i / 10) * 18f);

    private static NavMeshAgent Agent(SceneObject obj, int priority)
    {
        var agent = obj.AddComponent<NavMeshAgent>();
        agent.Speed = 3.5f;
        agent.AvoidancePriority = priority;
        return agent;
    }

    /// <summary>
    /// Keeps one state per type and name, built through the parameterless constructor on the first
    /// request and returned from the dictionary afterwards. The name may be null, as it is for
    /// RootState.
    /// </summary>
    private State? GetState(Type type, string? name)
    {
        var key = new StateName(type, name);
        if (states.TryGetValue(key, out var state)) return state;
        state = (State)Activator.CreateInstance(type)!;
        // Stored before Init runs, so that a request for the same key from inside Init gets this
        // instance instead of creating another.
        states.Add(key, state);
        state.Init();
        return state;
    }

    [GlobalSetup(Target = nameof(Characters))]
    public void SetupCharacters()
    {
        Floor();
        var builder = new ScopeBuilder("bench scene");
        builder.RegisterInstance(host.Runtime.Navigation);
        builder.RegisterInstance(DataAsset.Create<StatsInfo>(_ => { }));
        builder.RegisterInstance(new global::Core.PropertyTree.PropertyTree("Config")).As<IPropertyTree>();
        builder.Register<StateFactory>(_ => GetState, Lifetime.Singleton);
        // The factory runs on each resolve, yet the same RootState comes back, because GetState
        // keeps it.
        builder.Register(_ => (RootState)GetState(typeof(RootState), null)!, Lifetime.Transient);
        container = DependencyScope.Build(builder);

        var sceneObject = new SceneObject("Scene");
        // The root stays inactive until the characters below it exist and InjectHierarchy has run,
        // so they become active with their dependencies in place.
        sceneObject.SetActive(false);
        var scene = sceneObject.AddComponent<SceneEntity>();
        scene.Init("Scene", 0);
        for (var i = 0; i < WalkerCount; i++) walkers[i] = Walker($"Walker{i}", scene.Transform, Start(i), 30 + i);
        player = Walker("Player", scene.Transform, new Vector3(0f, 0f, 4f), 0);
        container.InjectHierarchy(sceneObject);
        sceneObject.SetActive(true);
        host.Step();
        for (var i = 0; i < WalkerCount; i++) walkers[i].SetMoveDestination(Waypoints[i % Waypoints.Length]);
        // warm up: every walker finds a few paths, buffers reach their size
        var playerStart = player.Transform.Position;
        for (var i = 0; i < 600; i++) Characters();
        var arrivals = 0;
        foreach (var leg in legs) arrivals += leg;
        // Without an arrival, or with the player less than 1 from its start, the benchmark would
        // time characters that stand still, so the setup fails instead.
        if (arrivals == 0 || Vector3.Distance(playerStart, player.Transform.Position) < 1f)
            throw new InvalidOperationException($"The characters do not walk: {arrivals} arrivals, the player at {player.Transform.Position}.");
    }

    private static Character Walker(string id, Transform parent, Vector3 position, int priority)
    {
        var obj = new SceneObject(id, parent);
        obj.Transform.Position = position;
        obj.AddComponent<Entity>().Init(id, 0);
        // Priority 0 marks the player, whose agent does not turn it; the walkers pass 30 to 59 and
        // are turned by their agents.
        Agent(obj, priority).UpdateRotation = priority != 0;
        var character = obj.AddComponent<Character>();
        character.animator = obj.AddComponent<Animator>();
        return character;
    }

    [GlobalSetup(Target = nameof(Agents))]
    public void SetupAgents()
    {
        Floor();
        for (var i = 0; i < WalkerCount; i++)
        {
            var obj = new SceneObject($"Agent{i}");
            obj.Transform.Position = Start(i);
            agents[i] = Agent(obj, 30 + i);
            agents[i].SetDestination(Waypoints[i % Waypoints.Length]);
        }
        var player = new SceneObject("Player");
        player.Transform.Position = new Vector3(0f, 0f, 4f);
        playerAgent = Agent(player, 0);
        playerAgent.UpdateRotation = false;
        // As many frames of warm-up as the characters get, so both sides are measured from the
        // same point of the run.
        for (var i = 0; i < 600; i++) Agents();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // Null after SetupAgents, which builds no container; the host exists after either setup.
        container?.Dispose();
        host.Dispose();
    }

    private Vector2 Stick()
    {
        // A full turn takes about 314 calls (2π / 0.02). Taking off each completed turn keeps the
        // angle small, where a float still resolves steps of 0.02 well.
        angle += 0.02f;
        if (angle > MathF.Tau) angle -= MathF.Tau;
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }

    /// <summary>30 characters walking to destinations and the player in direction mode.</summary>
    [Benchmark]
    public void Characters()
    {
        for (var i = 0; i < WalkerCount; i++)
        {
            var agent = walkers[i].Agent!;
            // An agent whose path is pending is left alone whatever its remaining distance;
            // otherwise 0.5 or less counts as arrived.
            if (agent.PathPending || agent.RemainingDistance > 0.5f) continue;
            legs[i]++;
            walkers[i].SetMoveDestination(Waypoints[legs[i] % Waypoints.Length]);
        }
        player.SetMoveDirection(Stick());
        host.Step();
    }

    /// <summary>The peer: the same agents sent by hand, and one agent moved along the stick by hand.</summary>
    [Benchmark(Baseline = true)]
    public void Agents()
    {
        for (var i = 0; i < WalkerCount; i++)
        {
            var agent = agents[i];
            if (agent.PathPending || agent.RemainingDistance > 0.5f) continue;
            legs[i]++;
            agent.SetDestination(Waypoints[legs[i] % Waypoints.Length]);
        }
        var stick = Stick();
        // The stick's Y becomes world Z. At speed 3.5 one frame moves the agent by 3.5 / 60, about
        // 0.058.
        var next = playerAgent.Transform.Position + new Vector3(stick.X, 0f, stick.Y) * playerAgent.Speed * (1f / 60f);
        // The agent moves to the sampled point, not to the raw one, and gets no new position in
        // this frame if the sample finds nothing.
        if (host.Runtime.Navigation.SamplePosition(next, out var hit)) playerAgent.NextPosition = hit.Position;
        host.Step();
    }
}
