using Core.Persistence;
using Game.Quests;

namespace Game.Entities;

/// <summary>
/// The saved state of one gameplay scene, named after its scene entity's id (saved as Scene-ID): the scene entity's
/// stats and those of every entity below it, and the states of the scene's quest threads by thread id.
/// </summary>
public sealed class SceneState : EntityState
{
    [CaseInsensitiveKeys, Persisted] private Dictionary<string, QuestsThreadState>? threads;

    /// <summary>The stored thread states by id (ignoring case), in the order they were added.</summary>
    public IEnumerable<KeyValuePair<string, QuestsThreadState>> ThreadStates =>
        threads ?? (IEnumerable<KeyValuePair<string, QuestsThreadState>>)[];

    public override void Init()
    {
        base.Init();
        threads ??= new Dictionary<string, QuestsThreadState>(StringComparer.OrdinalIgnoreCase);
        foreach (var thread in threads.Values)
        {
            thread.Listen(SetDirty);
            thread.Init();
        }
    }

    /// <summary>The state of thread <paramref name="threadId"/>, created, kept and listened to when absent.</summary>
    public QuestsThreadState GetThread(string threadId)
    {
        threads ??= new Dictionary<string, QuestsThreadState>(StringComparer.OrdinalIgnoreCase);
        if (threads.TryGetValue(threadId, out var thread)) return thread;
        thread = new QuestsThreadState();
        threads.Add(threadId, thread);
        thread.Listen(SetDirty);
        SetDirty();
        return thread;
    }
}
