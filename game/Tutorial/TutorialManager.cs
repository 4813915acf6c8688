using System.Runtime.CompilerServices;
using Core.Mutables;
using Engine.Injection;
using Engine.Logging;
using Engine.Tasks;

namespace Game.Tutorial;

/// <summary>
/// Runs the tutorial: every scenario not finished in an earlier run is injected from the tutorial's scope (the
/// interface scope plus the hint templates) and started at once; each waits for its own start condition. A finished
/// scenario's id goes into the saved set of completed ids, which compares ids ignoring case. A failing scenario
/// faults the manager's start at once while the others go on; it runs again at the next launch.
/// </summary>
public sealed class TutorialManager : IAsyncStartable, IDisposable
{
    private readonly TutorialConfig info;
    private readonly TutorialState state;
    private readonly DependencyScope container;
    private readonly HashSet<string> completed;

    public TutorialManager(TutorialConfig info, TutorialState state, IResolver container)
    {
        this.info = info ?? throw new ArgumentNullException(nameof(info));
        this.state = state ?? throw new ArgumentNullException(nameof(state));
        ArgumentNullException.ThrowIfNull(container);
        this.container = container.CreateScope(builder =>
        {
            // under their own classes only, so that a scenario asks for the finger, not for any disposable
            foreach (var template in info.CommonTemplates)
                if (template != null) builder.RegisterInstance(template);
        }, container.Name + "/Tutorial");
        completed = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        if (state.CompletedScenarios != null)
            foreach (var id in state.CompletedScenarios)
                if (id != null) completed.Add(id);
        state.CompletedScenarios = completed;
    }

    private readonly List<Engine.Scenes.Component> hints = [];

    public event Action<string>? Started;
    public event Action<string>? Finished;

    /// <summary>The ids of the finished scenarios, of this and earlier runs.</summary>
    public IReadOnlyCollection<string> CompletedScenarioIds => completed;

    /// <summary>The tutorial's scope, which the scenarios are injected from.</summary>
    public IResolver Container => container;

    public IReadOnlyList<Scenario> Scenarios => info.Scenarios;

    /// <summary>The hints the scenarios made that still exist (arrows, paths, fingers, highlights, camera focuses).</summary>
    public IReadOnlyList<Engine.Scenes.Component> Hints
    {
        get
        {
            hints.RemoveAll(static h => h.IsDestroyed);
            return hints;
        }
    }

    /// <summary>Remembers a hint a scenario made.</summary>
    public void AddHint(Engine.Scenes.Component hint) => hints.Add(hint);

    /// <summary>Whether a scenario has started and is not finished yet.</summary>
    public bool IsRunning
    {
        get
        {
            foreach (var scenario in info.Scenarios)
                if (scenario is { IsStarted.Value: true, IsFinished.Value: false }) return true;
            return false;
        }
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    public async ValueTask StartAsync(CancellationToken ct)
    {
        var running = new List<Scenario>();
        foreach (var scenario in info.Scenarios)
        {
            if (scenario is null) continue;
            var id = scenario.Id;
            if (completed.Contains(id))
            {
                scenario.IsFinished.Value = true;
                continue;
            }
            // a scenario that cannot be injected (a service it needs is missing) is left out; the others run
            try { container.Inject(scenario); }
            catch (Exception e)
            {
                Log.Exception(new ScenarioException(scenario, e), $"Scenario {id} cannot be injected from scope '{container.Name}'");
                continue;
            }
            scenario.IsStarted.ListenNow(started =>
            {
                if (started) Started?.Invoke(id);
            });
            scenario.IsFinished.ListenNow(finished =>
            {
                if (!finished) return;
                completed.Add(id);
                state.SetDirty();
                Finished?.Invoke(id);
            });
            if (!scenario.IsFinished.Value) running.Add(scenario);
        }
        if (running.Count == 0) return;

        var done = new FrameCompletionSource();
        var left = running.Count;
        foreach (var scenario in running) Watch(scenario.RunAsync(ct));
        try { await done.Task; }
        // the scene goes away: that ends the scenarios, it is no failure of theirs
        catch (ScenarioException) when (ct.IsCancellationRequested) { throw new OperationCanceledException(ct); }

        async void Watch(ValueTask run)
        {
            try
            {
                await run;
                if (--left == 0) done.TrySetResult();
            }
            catch (Exception e) { done.TrySetException(e); }
        }
    }

    public void Dispose() => container.Dispose();
}
