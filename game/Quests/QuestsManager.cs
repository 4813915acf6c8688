using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Core.PropertyTree;
using Engine.Injection;
using Engine.Tasks;
using Game.Entities;

namespace Game.Quests;

/// <summary>
/// The quest threads of a gameplay scene, made from the configuration's "Quests" node and the scene state's thread
/// states: three frames after the scene starts for every stored thread, and on demand for a quest giver opened the
/// first time. Announces every new thread.
/// </summary>
public sealed class QuestsManager : IAsyncStartable
{
    public const string IdQuests = "Quests";
    public const string IdThread = "Thread";
    public const int StartDelayFrames = 3;

    private readonly IPropertyTree? config;
    private readonly SceneState state;
    private readonly SceneEntity sceneEntity;
    private readonly IResolver container;
    private readonly Dictionary<string, QuestsThread> threads = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<Quest, QuestsThread> questedThreads = [];

    public QuestsManager(IPropertyTree rootConfig, SceneState state, SceneEntity sceneEntity, IResolver container)
    {
        ArgumentNullException.ThrowIfNull(rootConfig);
        config = rootConfig.Has(IdQuests, out var quests) ? quests : null;
        this.state = state ?? throw new ArgumentNullException(nameof(state));
        this.sceneEntity = sceneEntity ?? throw new ArgumentNullException(nameof(sceneEntity));
        this.container = container ?? throw new ArgumentNullException(nameof(container));
    }

    public IReadOnlyCollection<QuestsThread> Threads => threads.Values;

    /// <summary>Raised with every thread made.</summary>
    public event Action<QuestsThread>? ThreadAdded;

    /// <summary>
    /// Makes the threads of the stored states <see cref="StartDelayFrames"/> frames later. The wait runs on the frame
    /// loop by itself: the scope's start is over at once, so that a scope started outside a frame waits for nothing.
    /// </summary>
    public ValueTask StartAsync(CancellationToken cancellation)
    {
        AddStoredThreadsAsync(cancellation).Forget();
        return default;
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask AddStoredThreadsAsync(CancellationToken cancellation)
    {
        try { await FrameTasks.DelayFrames(StartDelayFrames, FrameMoment.Update, cancellation); }
        catch (OperationCanceledException) { return; }
        foreach (var (id, threadState) in state.ThreadStates.ToArray()) TryAddThread(id, threadState, out _);
    }

    public bool TryGet(string id, [NotNullWhen(true)] out QuestsThread? thread) => threads.TryGetValue(id, out thread);

    public bool TryGet(Quest quest, [NotNullWhen(true)] out QuestsThread? thread) => questedThreads.TryGetValue(quest, out thread);

    /// <summary>The thread of <paramref name="id"/>, made now when it does not exist yet (its state is kept even when the configuration has no such thread).</summary>
    public bool TryGetOrCreate(string id, [NotNullWhen(true)] out QuestsThread? thread) =>
        TryGet(id, out thread) || TryAddThread(id, state.GetThread(id), out thread);

    /// <summary>Makes the thread of <paramref name="id"/> from its configuration and <paramref name="threadState"/>; fails without configuration or when it exists.</summary>
    public bool TryAddThread(string id, QuestsThreadState threadState, [NotNullWhen(true)] out QuestsThread? thread)
    {
        thread = null;
        if (config is null || !config.Has(id, IdThread, out var threadConfig) || threads.ContainsKey(id)) return false;
        thread = new QuestsThread(id, threadConfig, threadState, sceneEntity, container);
        threads.Add(id, thread);
        foreach (var quest in thread.Quests) questedThreads[quest] = thread;
        ThreadAdded?.Invoke(thread);
        return true;
    }
}
