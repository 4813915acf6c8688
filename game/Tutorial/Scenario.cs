using System.Runtime.CompilerServices;
using Core.Conditions;
using Core.Disposables;
using Core.Modals;
using Core.Mutables;
using Engine;
using Engine.Injection;
using Engine.Logging;
using Engine.Scenes;
using Engine.Tasks;

namespace Game.Tutorial;

/// <summary>
/// One scripted lesson of the tutorial, a value of the tutorial's data asset. It hides its bother UI (head-up parts
/// that would only distract before it has introduced them) as soon as the head-up display exists, waits for its start
/// condition, runs its steps and, once they are done, shows what it still kept hidden and counts as finished. A
/// scenario whose steps throw stays unfinished and runs again from the start at the next launch.
/// </summary>
[Serializable]
public abstract partial class Scenario
{
    public ICondition? startCondition;
    public DisplayInfo[] botherUI = [];

    /// <summary>Frames the world runs before the scenario hides its parts and prepares.</summary>
    public const int SettleFrames = 3;

    [NonSerialized] private IResolver? container;
    // bother-UI entries this scenario keeps hidden, in the order they were hidden
    [NonSerialized] private readonly List<DisplayInfo> hidden = [];
    [NonSerialized] private readonly Mutable<bool> isStarted = new(false);
    [NonSerialized] private readonly Mutable<bool> isFinished = new(false);

    /// <summary>The modal windows (the head-up display is the bottom one).</summary>
    [Inject] public ModalsManager? Modals { get; set; }

    /// <summary>The scenario's id: its class's short name ("HowToMove"), stored once it is finished.</summary>
    public string Id => GetType().Name;

    /// <summary>True once the start condition held and the steps began.</summary>
    public IReadOnlyMutable<bool> IsStarted => isStarted;

    /// <summary>True once the steps are done, or when the scenario was finished in an earlier run of the game.</summary>
    public Mutable<bool> IsFinished => isFinished;

    /// <summary>The bother-UI entries hidden now.</summary>
    public IReadOnlyList<DisplayInfo> Hidden => hidden;

    /// <summary>The tutorial's scope, which holds the hint templates.</summary>
    protected IResolver Container => container ?? throw new InvalidOperationException($"Scenario {Id} was not injected.");

    /// <summary>Remembers the tutorial's scope and readies the start condition with it.</summary>
    [Inject]
    public void Inject(IResolver resolver)
    {
        container = resolver;
        startCondition?.Init(resolver);
    }

    /// <summary>Finds what the steps need; called before waiting for the start condition.</summary>
    protected abstract void Prepare();

    /// <summary>The steps.</summary>
    protected abstract ValueTask StartAsync(CancellationToken ct);

    /// <summary>Releases what the steps left; called after they completed.</summary>
    protected abstract void Cleanup();

    /// <summary>The whole life of the scenario, from waiting for the head-up display to being finished.</summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    public async ValueTask RunAsync(CancellationToken ct)
    {
        var modals = Modals ?? throw new InvalidOperationException($"Scenario {Id} has no modal windows to work with.");
        while (modals.Stack.Count < 1) await FrameTasks.NextFrame(ct);
        // the world's first frames come first: parts that show what is owned settle then, and a purchase the
        // scenario keeps away would be shown again after it was hidden
        await FrameTasks.DelayFrames(SettleFrames, token: ct);
        if (modals.Stack.Count < 1) throw Fail("the head-up display is gone");
        HideBother(modals.Stack[0].Transform);

        Prepare();
        if (startCondition is null) throw Fail("missing start condition");
        while (!startCondition.Value) await startCondition.WaitForChange(ct);

        isStarted.Value = true;
        try { await StartAsync(ct); }
        catch (ScenarioException) { throw; }
        catch (Exception e) { throw new ScenarioException(this, e); }

        Cleanup();
        ShowBother();
        isFinished.Value = true;
    }

    /// <summary>
    /// The objects of the interface scope: controls with canvases of their own (the pause and upgrades buttons) lie
    /// there rather than in the head-up display.
    /// </summary>
    private Transform? InterfaceRoot => container is not null && container.TryResolve<Game.Scenes.UIScope>(out var scope) && !scope.IsDestroyed ? scope.Transform : null;

    /// <summary>The interface part at <paramref name="path"/>: below the head-up display (the bottom window), else below the interface scope's objects.</summary>
    protected Transform? FindInterfacePart(string path)
    {
        var modals = Modals;
        if (modals is { Stack.Count: > 0 } && modals.Stack[0].Transform.Find(path) is { } inHud) return inHud;
        return InterfaceRoot?.Find(path);
    }

    private void HideBother(Transform hud)
    {
        var root = InterfaceRoot;
        foreach (var entry in botherUI)
        {
            if (entry is null) continue;
            if (!entry.TryInit(hud) && (root is null || !entry.TryInit(root)))
            {
                Log.ErrorFormat("Scenario[{0}]: Cannot hide missing UI: {1}", Id, entry.Path);
                continue;
            }
            entry.Show(false);
            if (!hidden.Contains(entry)) hidden.Add(entry);
        }
    }

    /// <summary>Shows the first hidden bother-UI entry whose path ends with <paramref name="pathEnd"/>; the others stay hidden.</summary>
    protected void ShowBother(string pathEnd)
    {
        for (var i = 0; i < hidden.Count; i++)
        {
            if (!hidden[i].Match(pathEnd)) continue;
            hidden[i].Show(true);
            hidden.RemoveAt(i);
            return;
        }
    }

    /// <summary>Shows every hidden bother-UI entry.</summary>
    protected void ShowBother()
    {
        foreach (var entry in hidden) entry.Show(true);
        hidden.Clear();
    }

    /// <summary>
    /// A hint made from the tutorial's template of type <typeparamref name="T"/> under <paramref name="place"/> (the
    /// scene's top when empty), in a handle whose disposal disposes the hint when it can, else destroys its object.
    /// </summary>
    protected Disposable<T> InstantiateCommon<T>(Transform? place) where T : Component =>
        new(InstantiateDisposable<T>(place), static hint =>
        {
            if (hint is IDisposable disposable) disposable.Dispose();
            else EngineObject.Destroy(hint.SceneObject);
        });

    /// <summary>A hint made from the tutorial's template of type <typeparamref name="T"/> under <paramref name="place"/> (the scene's top when empty).</summary>
    protected T InstantiateDisposable<T>(Transform? place) where T : Component
    {
        var template = Container.Resolve<T>();
        var hint = Container.Instantiate(template, place);
        if (Container.TryResolve<TutorialManager>(out var tutorial)) tutorial.AddHint(hint);
        return hint;
    }

    /// <summary>The failure of this scenario with <paramref name="message"/>, for the caller to throw.</summary>
    protected ScenarioException Fail(string message) => new(this, message);
}
