using Engine.Injection;
using Engine.Scenes;

namespace Game.Quests.Assistance;

/// <summary>
/// The interface's quest assistance: asked to help with a quest, it ends the help running so far and starts the first
/// assistant of its list that takes the quest, in a scope holding the quest and the common templates (the marker, the
/// path) the assistants make their guidance from. One assistance runs at a time.
/// </summary>
public sealed class QuestsAssistanceManager : Behaviour
{
    [Authored] public Component[] commonTemplates = [];
    [Authored] public QuestAssistant[] assistants = [];
    [Authored] public QuestMissingAssistant? missingAssistant;

    private IResolver? container;
    private CancellationTokenSource? cancellation;
    private DependencyScope? scope;

    /// <summary>The assistant helping now, or none.</summary>
    public QuestAssistantBase? Running { get; private set; }

    [Inject]
    public void Inject(IResolver container) => this.container = container;

    /// <summary>Helps with <paramref name="quest"/> through the first assistant that takes it (none may).</summary>
    public void Assist(Quest quest)
    {
        Stop();
        if (container is null || IsDestroyed) return;
        cancellation = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        scope = container.CreateScope(builder =>
        {
            builder.RegisterInstance(quest);
            foreach (var template in commonTemplates)
                if (template != null) builder.RegisterInstance(template);
        }, container.Name + "/Assistance");
        foreach (var assistant in assistants)
        {
            if (assistant is null || !assistant.TryAssist(quest, scope, cancellation.Token)) continue;
            Running = assistant;
            return;
        }
    }

    private void Stop()
    {
        Running = null;
        cancellation?.Cancel();
        cancellation?.Dispose();
        cancellation = null;
        scope?.Dispose();
        scope = null;
    }

    protected override void OnDestroy() => Stop();
}
