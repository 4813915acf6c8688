using Engine.Injection;
using Engine.Scenes;
using Engine.Tasks;

namespace Game.Quests.Assistance;

/// <summary>
/// One way of helping the player with a quest, authored in the assistance service's list. It is started for a quest
/// in the scope the service made (the quest and the common templates in it), injected there, and helps until its
/// token is cancelled.
/// </summary>
[Serializable]
public abstract class QuestAssistantBase
{
    /// <summary>The assisted quest, none for the missing-quest assistant.</summary>
    public Quest? Quest { get; private set; }

    /// <summary>The scope the assistance was started in.</summary>
    public IResolver? Container { get; private set; }

    /// <summary>Whether this assistant helps with <paramref name="quest"/>.</summary>
    public abstract bool CanAssist(Quest? quest);

    /// <summary>Helps until <paramref name="token"/> is cancelled.</summary>
    public abstract ValueTask AssistAsync(CancellationToken token);

    /// <summary>Starts helping with <paramref name="quest"/> when it can; the help runs on by itself.</summary>
    public bool TryAssist(Quest? quest, IResolver container, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (quest != null && !CanAssist(quest)) return false;
        Quest = quest;
        Container = container;
        container.Inject(this);
        AssistAsync(token).Forget();
        return true;
    }

    /// <summary>An instance of the common template of <typeparamref name="T"/> under <paramref name="place"/>, removed when disposed.</summary>
    public Instance<T> InstantiateCommon<T>(Transform? place) where T : Component
    {
        if (Container is null) throw new InvalidOperationException($"{GetType().Name} has not been started.");
        var template = Container.Resolve<T>();
        return new Instance<T>(Container.Instantiate(template, place));
    }

    /// <summary>A made object that is destroyed when disposed.</summary>
    public sealed class Instance<T>(T component) : IDisposable where T : Component
    {
        public T Component { get; } = component;

        public void Dispose()
        {
            if (!Component.IsDestroyed && !Component.SceneObject.IsDestroyed) Engine.EngineObject.Destroy(Component.SceneObject);
        }
    }
}
