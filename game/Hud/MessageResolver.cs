using System.Diagnostics.CodeAnalysis;
using Core.Messages;
using Engine.Injection;
using Game.Intents;

namespace Game.Hud;

/// <summary>
/// What a world message's indicator is injected from: the message under its own class (an intent also as
/// <see cref="IntentMessage"/>), itself as <see cref="IResolver"/>, and every other service from the messages
/// layer's scope. It answers as a child scope holding the message would, without building one for every message
/// (the damage bars come and go many times a second); such a scope is built only when an indicator asks for more
/// than a service: to inject a plain object, for a child scope, or for the <see cref="DependencyScope"/> itself.
/// </summary>
public sealed class MessageResolver : IResolver, IDisposable
{
    private readonly IResolver parent;
    private readonly GameMessage message;
    private DependencyScope? scope;

    public MessageResolver(IResolver parent, GameMessage message, string name)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(message);
        this.parent = parent;
        this.message = message;
        Name = name;
    }

    public string Name { get; }

    public object Resolve(Type service)
    {
        if (TryResolveOwn(service, out var own)) return own;
        return parent.Resolve(service);
    }

    public bool TryResolve(Type service, [NotNullWhen(true)] out object? instance) =>
        TryResolveOwn(service, out instance) || parent.TryResolve(service, out instance);

    public bool IsRegistered(Type service) => Holds(service) || service == typeof(DependencyScope) || parent.IsRegistered(service);

    public void Inject(object target) => Scope.Inject(target);

    public DependencyScope CreateScope(Action<ScopeBuilder>? configure = null, string? name = null) => Scope.CreateScope(configure, name);

    public void Dispose() => scope?.Dispose();

    public override string ToString() => $"messages of '{Name}'";

    private DependencyScope Scope => scope ??= parent.CreateScope(builder =>
    {
        builder.RegisterInstance(message);
        if (message is IntentMessage intent) builder.RegisterInstance(intent).As<IntentMessage>();
    }, Name);

    private bool Holds(Type service) =>
        service == message.GetType() || service == typeof(IResolver) || (service == typeof(IntentMessage) && message is IntentMessage);

    private bool TryResolveOwn(Type service, [NotNullWhen(true)] out object? instance)
    {
        instance = service == typeof(IResolver) ? this
            : service == typeof(DependencyScope) ? Scope
            : Holds(service) ? message
            : null;
        return instance != null;
    }
}
