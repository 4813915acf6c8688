using Engine.Audio;
using Engine.Injection;
using Engine.Input;
using Engine.Logging;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Templates;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Loop;

/// <summary>
/// One running engine: its clock, scenes, templates, behaviour lists, routines and the systems hooked into the
/// frame. There is one current runtime per process; <see cref="TestHost"/> and the application create it.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static Runtime? current;

    private readonly List<Behaviour> pendingStart = [];
    private List<EngineObject> pendingDestroy = [];
    private List<EngineObject> destroying = [];
    private readonly List<(EngineObject Target, double Time)> delayedDestroy = [];
    private DependencyScope? services;
    private bool disposed;

    public Runtime()
    {
        if (current != null && !current.disposed)
            throw new InvalidOperationException("An engine runtime is already running; dispose it first.");
        current = this;
        Mathematics.GameRandom.Reset(Mathematics.GameRandom.DefaultSeed);
        Time = new TimeState();
        Scenes = new SceneManager();
        Templates = new TemplateStore();
        Hooks = new LoopHooks();
        Behaviours = new BehaviourRegistry();
        Routines = new RoutineRunner(this);
        Input = new InputSystem(this);
        Tweens = new TweenManager(this);
        Tasks = new FrameScheduler(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavMesh(this);
        UI = new UISystem(this);
        Rendering = new RenderingSystem(this);
        Audio = new AudioSystem(this);
    }

    /// <summary>The running engine; throws when none runs.</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("No engine runtime is running.");

    public static Runtime? CurrentOrNull => current;

    public TimeState Time { get; }
    public SceneManager Scenes { get; }
    public TemplateStore Templates { get; }

    /// <summary>Keys, axes and pointers of the current frame.</summary>
    public InputSystem Input { get; }

    /// <summary>The running tweens and their pools.</summary>
    public TweenManager Tweens { get; }

    /// <summary>The tasks waiting for frame moments, and the main thread's synchronization context.</summary>
    public FrameScheduler Tasks { get; }

    /// <summary>Rigid bodies, colliders, trigger contacts and physics queries.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>The navigation mesh and its agents.</summary>
    public NavMesh Navigation { get; }

    /// <summary>Canvases, layout, pointer routing and the interface draw list.</summary>
    public UISystem UI { get; }

    /// <summary>The enabled renderers and lights, and their visibility to the cameras.</summary>
    public RenderingSystem Rendering { get; }

    /// <summary>The sounds being played and the output device.</summary>
    public AudioSystem Audio { get; }

    /// <summary>
    /// The engine's root scope, built on first use: the platform's services (<see cref="PlatformServices"/>) that game
    /// code receives by injection. Scope components without a parent scope build under it.
    /// </summary>
    public DependencyScope Services
    {
        get
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (services is null)
            {
                var builder = new ScopeBuilder("Engine");
                PlatformServices.Register(builder, this);
                services = DependencyScope.Build(builder);
            }
            return services;
        }
    }

    /// <summary>The systems called at each moment of the frame.</summary>
    public LoopHooks Hooks { get; }

    internal BehaviourRegistry Behaviours { get; }
    internal RoutineRunner Routines { get; }

    /// <summary>At most this many physics steps run in one frame; the rest of a long frame is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>True from the moment the application starts quitting.</summary>
    public bool IsQuitting { get; private set; }

    private volatile bool quitRequested;

    /// <summary>Set when <see cref="RequestQuit"/> was called (from any thread, a signal handler for one); the host ends the run after the frame.</summary>
    public bool QuitRequested => quitRequested;

    /// <summary>Raised once when the application quits, after the behaviours' OnApplicationQuit.</summary>
    public event Action? Quitting;

    /// <summary>Number of behaviours that receive Update (for diagnostics).</summary>
    public int UpdatingBehaviours => Behaviours.Updates.Count;

    /// <summary>Asks the host to end the run (the application's quit).</summary>
    public void RequestQuit() => quitRequested = true;

    internal void QueueStart(Behaviour behaviour) => pendingStart.Add(behaviour);

    internal void QueueDestroy(EngineObject obj) => pendingDestroy.Add(obj);

    internal void QueueDelayedDestroy(EngineObject obj, float delay) => delayedDestroy.Add((obj, Time.TimeAsDouble + delay));

    /// <summary>Runs one frame that lasted <paramref name="unscaledDeltaSeconds"/> of real time.</summary>
    public void RunFrame(float unscaledDeltaSeconds)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Time.BeginFrame(unscaledDeltaSeconds);
        Scenes.Step();
        Hooks.Run(LoopPhase.FrameStart);
        Hooks.Run(LoopPhase.Input);
        RunFixedSteps();
        RunStarts();
        Behaviours.Updates.Run();
        Routines.RunFrame();
        Hooks.Run(LoopPhase.Update);
        Hooks.Run(LoopPhase.Tweens);
        Behaviours.LateUpdates.Run();
        Hooks.Run(LoopPhase.LateUpdate);
        Hooks.Run(LoopPhase.Layout);
        Hooks.Run(LoopPhase.Render);
        Routines.RunEndOfFrame();
        Hooks.Run(LoopPhase.EndOfFrame);
        RunDestruction();
    }

    private void RunFixedSteps()
    {
        var step = Time.FixedDeltaTime;
        var steps = 0;
        while (Time.FixedAccumulator >= step - 1e-7)
        {
            if (steps == MaxFixedStepsPerFrame)
            {
                Time.FixedAccumulator = 0;
                break;
            }
            Time.FixedAccumulator -= step;
            Time.AdvanceFixed();
            Time.InFixedStep = true;
            try
            {
                Behaviours.FixedUpdates.Run();
                Routines.RunFixedStep();
                Hooks.Run(LoopPhase.FixedStep);
                Hooks.Run(LoopPhase.PhysicsSimulation);
                Hooks.Run(LoopPhase.PhysicsTriggers);
            }
            finally
            {
                Time.InFixedStep = false;
            }
            steps++;
        }
    }

    private void RunStarts()
    {
        // behaviours enabled during a Start call get their Start in the same pass
        for (var i = 0; i < pendingStart.Count; i++) pendingStart[i].RunStart();
        pendingStart.Clear();
    }

    private void RunDestruction()
    {
        if (delayedDestroy.Count > 0)
        {
            var now = Time.TimeAsDouble;
            for (var i = delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (delayedDestroy[i].Time > now) continue;
                var target = delayedDestroy[i].Target;
                delayedDestroy.RemoveAt(i);
                EngineObject.Destroy(target);
            }
        }
        while (pendingDestroy.Count > 0)
        {
            (pendingDestroy, destroying) = (destroying, pendingDestroy);
            for (var i = 0; i < destroying.Count; i++)
            {
                try { destroying[i].DestroyNow(); }
                catch (Exception e) { Log.Exception(e, $"Destroying {destroying[i]} failed"); }
            }
            destroying.Clear();
        }
    }

    /// <summary>Quits the application: OnApplicationQuit on active behaviours, then the <see cref="Quitting"/> event.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Scenes.CallApplicationQuit();
        try { Quitting?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Quit handler failed"); }
    }

    /// <summary>Quits (if not done yet), destroys every scene and stops being the current runtime.</summary>
    public void Dispose()
    {
        if (disposed) return;
        Quit();
        Scenes.DestroyAll();
        RunDestruction();
        services?.Dispose();
        Tasks.Dispose();
        Physics.Dispose();
        disposed = true;
        if (ReferenceEquals(current, this)) current = null;
    }
}
