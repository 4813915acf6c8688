using Engine.Injection;

namespace Core.Persistence;

public static class PersistenceUtility
{
    /// <summary>
    /// Registers the persistence service (an async-start entry point), the current snapshot, the two state
    /// factories and every registered state class, each resolving to the unnamed state of the current snapshot.
    /// Resolve them only once a snapshot is present.
    /// </summary>
    public static void RegisterPersistence(this ScopeBuilder builder)
    {
        builder.Register<Persistence>(Lifetime.Singleton).AsSelf().AsEntryPoint();
        builder.Register(r => CurrentSnapshot(r), Lifetime.Transient);
        builder.Register<StateFactory>(r =>
        {
            var snapshot = CurrentSnapshot(r);
            return (type, name) => snapshot.Get(type, name);
        }, Lifetime.Transient);
        builder.Register<UnnamedStateFactory>(r =>
        {
            var snapshot = CurrentSnapshot(r);
            return type => snapshot.Get(type);
        }, Lifetime.Transient);
        foreach (var stateType in StatesFactory.StateTypes)
        {
            var type = stateType;
            builder.Register(type, r => CurrentSnapshot(r).Get(type) ?? throw new InvalidOperationException($"Cannot create state {type.Name}."), Lifetime.Transient);
        }
    }

    private static Snapshot CurrentSnapshot(IResolver resolver) =>
        resolver.Resolve<Persistence>().Snapshot.Value
        ?? throw new InvalidOperationException("No snapshot has been loaded yet; build scopes that resolve states after it arrives.");
}
