using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.Loop;
using Engine.Navigation;
using Engine.Scenes;

namespace Game.Autoplay;

/// <summary>
/// A player that plays by itself through the same input a person uses: at every frame's input moment it looks at
/// the scene, picks what to do from its goals (in priority order) and holds the game pad's stick in the direction
/// to walk. It never calls the game; the player character hears the stick through the input controller like any
/// other. Each decision is logged once at the info level. When it makes no headway on its way somewhere it steps
/// aside, and after a second time it leaves the point it was heading for aside for a while.
/// </summary>
public sealed class AutoPlayer : IInputSource
{
    /// <summary>Game seconds between two looks at whether a goal earlier in the list wants to act.</summary>
    public const float DecisionInterval = 0.25f;

    /// <summary>Game seconds of walking without getting <see cref="StuckDistance"/> anywhere that count as stuck.</summary>
    public const float StuckSeconds = 1.5f;

    public const float StuckDistance = 0.25f;

    /// <summary>Game seconds within which a second time stuck makes the goal leave its point aside.</summary>
    public const float StuckMemory = 10f;

    /// <summary>Game seconds of walking sideways after getting stuck.</summary>
    public const float SidestepSeconds = 0.6f;

    public const string LogPrefix = "Autoplay: ";

    /// <summary>The id of the finger the automatic player taps the screen with (not the mouse, which a person may hold).</summary>
    public const int TouchId = 7;

    private readonly TimeState time;
    private readonly AutoplayGoal[] goals;
    private readonly AutoplaySteering steering;
    private object? loggedTarget;
    private float nextDecision;
    // the walk being watched for headway: its target, the nearest the player got to it and when
    private Vector3 watchedTarget;
    private float nearest = float.PositiveInfinity;
    private float nearestTime;
    private int stuckTimes;
    private float lastStuck = float.NegativeInfinity;
    private float sidestepUntil = float.NegativeInfinity;
    private Vector2 sidestep;
    private bool waitingLogged;
    // a tap: pressed at the next input moment, released at the one after
    private Vector2 tapPosition;
    private byte tapPhase;

    public AutoPlayer(SceneManager scenes, NavMesh navigation, TimeState time, IEnumerable<AutoplayGoal>? goals = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ArgumentNullException.ThrowIfNull(navigation);
        this.time = time ?? throw new ArgumentNullException(nameof(time));
        this.goals = goals?.ToArray() ?? DefaultGoals();
        if (this.goals.Length == 0) throw new ArgumentException("The automatic player needs at least one goal.", nameof(goals));
        World = new AutoplayWorld(scenes, navigation);
        steering = new AutoplaySteering(navigation);
    }

    /// <summary>The goals in priority order: close a window left open on top, tap a cutscene away, do what the running tutorial scenario shows, quests at their givers, buy an upgrade it can pay for, pay on a purchase pad, deliver a full cargo, collect what customers paid, pick up pieces, wait for a conversion, follow the quest guidance, vacuum, wait for a refill.</summary>
    public static AutoplayGoal[] DefaultGoals()
    {
        var upgrades = new BuyUpgradeGoal();
        return DefaultGoals(upgrades, new BuyOnPadGoal(upgrades));
    }

    private static AutoplayGoal[] DefaultGoals(BuyUpgradeGoal upgrades, BuyOnPadGoal pads) =>
        [new CloseStrayWindowGoal(), new SkipCutsceneGoal(), new FollowTutorialGoal(), new QuestsGoal(), upgrades, pads, new DeliverCargoGoal(), new CollectPayoutsGoal(), new CollectPickupsGoal(), new AwaitConversionGoal(), new FollowGuidanceGoal(), new VacuumHeapGoal(), new IdleGoal()];

    /// <summary>Starts the automatic player on a running engine: it joins the engine's input sources.</summary>
    public static AutoPlayer Attach(Runtime runtime, IEnumerable<AutoplayGoal>? goals = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var player = new AutoPlayer(runtime.Scenes, runtime.Navigation, runtime.Time, goals);
        runtime.Input.AddSource(player);
        Log.Info(LogPrefix + "the game plays by itself");
        return player;
    }

    public AutoplayWorld World { get; }

    public IReadOnlyList<AutoplayGoal> Goals => goals;

    /// <summary>The running goal, null before the player character exists.</summary>
    public AutoplayGoal? Current { get; private set; }

    /// <summary>The decisions taken so far (each one logged).</summary>
    public int Decisions { get; private set; }

    /// <summary>The stick direction of the last frame.</summary>
    public Vector2 Direction { get; private set; }

    public void Poll(InputSystem input)
    {
        var pending = tapPhase;
        input.SetStick(Direction = Think());
        if (pending == 2)
        {
            input.PointerUp(TouchId, tapPosition);
            tapPhase = 0;
        }
        else if (tapPhase == 1)
        {
            input.PointerDown(TouchId, tapPosition);
            tapPhase = 2;
        }
    }

    private Vector2 Think()
    {
        var now = (float)time.TimeAsDouble;
        World.Update(now);
        if (World.Player is null)
        {
            Current = null;
            if (!waitingLogged) Log.Info(LogPrefix + "waiting for the player character");
            waitingLogged = true;
            return Vector2.Zero;
        }
        waitingLogged = false;
        if (now < sidestepUntil) return sidestep;

        Decide(now, force: Current is null);
        var step = Current!.Step(World);
        if (step.Kind == AutoplayStepKind.Done)
        {
            Decide(now, force: true);
            step = Current.Step(World);
        }
        if (!ReferenceEquals(Current.Target, loggedTarget)) Decision(Current.Describe(World));
        if (step.Kind == AutoplayStepKind.Click && tapPhase == 0)
        {
            tapPosition = new Vector2(step.Target.X, step.Target.Y);
            tapPhase = 1;
        }
        if (step.Kind != AutoplayStepKind.Walk)
        {
            Settle(now);
            return Vector2.Zero;
        }
        var position = World.PlayerPosition;
        var direction = steering.Toward(position, step.Target, step.Radius, now, out var arrived);
        if (arrived) Settle(now);
        else if (IsStuck(position, step.Target, now)) return StepAside(position, step.Target, direction, now);
        return direction;
    }

    /// <summary>Switches to the first wanted goal (only to one before the running goal unless <paramref name="force"/>d), now and then.</summary>
    private void Decide(float now, bool force)
    {
        if (!force && now < nextDecision) return;
        nextDecision = now + DecisionInterval;
        var limit = force || Current is null ? goals.Length : Array.IndexOf(goals, Current);
        for (var i = 0; i < limit; i++)
        {
            if (!goals[i].IsWanted(World)) continue;
            if (ReferenceEquals(goals[i], Current) && !force) return;
            Switch(goals[i], now);
            return;
        }
        // nothing wanted at all: the last goal waits
        if (Current is null) Switch(goals[^1], now);
    }

    private void Switch(AutoplayGoal goal, float now)
    {
        var same = ReferenceEquals(goal, Current);
        Current = goal;
        goal.Begin(World);
        steering.Reset();
        Settle(now);
        if (!same || !ReferenceEquals(goal.Target, loggedTarget)) Decision(goal.Describe(World));
    }

    private void Decision(string text)
    {
        loggedTarget = Current?.Target;
        Decisions++;
        Log.Info(LogPrefix + text);
    }

    /// <summary>Starts the watch afresh (the player stands, arrived, or got a new goal).</summary>
    private void Settle(float now)
    {
        nearest = float.PositiveInfinity;
        nearestTime = now;
    }

    /// <summary>
    /// Whether the walk to <paramref name="target"/> has not got <see cref="StuckDistance"/> nearer for
    /// <see cref="StuckSeconds"/> (sliding along a fence counts as stuck; a target that moved far starts a new watch).
    /// </summary>
    private bool IsStuck(Vector3 position, Vector3 target, float now)
    {
        if (AutoplayWorld.GroundDistanceSquared(target, watchedTarget) > AutoplaySteering.ReplanDistance * AutoplaySteering.ReplanDistance)
        {
            watchedTarget = target;
            Settle(now);
        }
        var distance = MathF.Sqrt(AutoplayWorld.GroundDistanceSquared(position, target));
        if (distance < nearest - StuckDistance)
        {
            nearest = distance;
            nearestTime = now;
            return false;
        }
        return now - nearestTime > StuckSeconds;
    }

    /// <summary>Walks sideways for a moment; stuck twice within <see cref="StuckMemory"/> seconds, the goal leaves its point aside.</summary>
    private Vector2 StepAside(Vector3 position, Vector3 target, Vector2 direction, float now)
    {
        if (now - lastStuck > StuckMemory) stuckTimes = 0;
        lastStuck = now;
        stuckTimes++;
        var side = stuckTimes % 2 == 1 ? 1f : -1f;
        sidestep = direction.LengthSquared() > 1e-6f
            ? Vector2.Normalize(new Vector2(-direction.Y, direction.X) * side - direction * 0.5f)
            : new Vector2(side, 0f);
        sidestepUntil = now + SidestepSeconds;
        Settle(now);
        var leaving = stuckTimes >= 2;
        Decision($"stuck at ({position.X:0.#}, {position.Z:0.#}) on the way to ({target.X:0.#}, {target.Z:0.#}) while {Current!.Describe(World)}; stepping aside{(leaving ? " and leaving that point for a while" : "")}");
        if (leaving)
        {
            Current.Avoid(World);
            stuckTimes = 0;
        }
        return sidestep;
    }
}
