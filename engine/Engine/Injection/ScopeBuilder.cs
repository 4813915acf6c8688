namespace Engine.Injection;

/// <summary>
/// The registrations of one dependency scope, collected before it is built: instances, types (single or
/// transient), factories receiving the resolver, entry points and build callbacks. Build it with
/// <see cref="DependencyScope.Build(ScopeBuilder)"/> or as a child with <see cref="DependencyScope.CreateScope(ScopeBuilder)"/>.
/// </summary>
public sealed class ScopeBuilder
{
    private readonly List<Registration> registrations = [];
    private readonly List<Action<IResolver>> buildCallbacks = [];

    public ScopeBuilder(string name = "scope") => Name = name;

    /// <summary>The scope's name in messages.</summary>
    public string Name { get; set; }

    public IReadOnlyList<Registration> Registrations => registrations;

    internal IReadOnlyList<Action<IResolver>> BuildCallbacks => buildCallbacks;

    /// <summary>Called with the scope as soon as its container exists, before build callbacks and entry points.</summary>
    internal Action<DependencyScope>? ContainerCreated { get; set; }

    /// <summary>Registers a ready object under its run-time type (add services with the returned registration). The scope never disposes it.</summary>
    public Registration RegisterInstance(object instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        return Add(new Registration(RegistrationKind.Instance, instance.GetType(), Lifetime.Singleton, instance, null));
    }

    /// <summary>Registers every argument under its run-time type and every interface it implements (empty entries are skipped).</summary>
    public void RegisterArguments(IEnumerable<object?> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        foreach (var argument in arguments)
            if (argument != null) RegisterInstance(argument).AsSelf().AsImplementedInterfaces();
    }

    /// <summary>Registers a type the scope constructs through its public constructor with the most resolvable parameters.</summary>
    public Registration Register<T>(Lifetime lifetime) where T : class => Register(typeof(T), lifetime);

    /// <summary>Registers <typeparamref name="TImplementation"/> under <typeparamref name="TService"/>.</summary>
    public Registration Register<TService, TImplementation>(Lifetime lifetime) where TImplementation : class, TService =>
        Register(typeof(TImplementation), lifetime).As<TService>();

    public Registration Register(Type type, Lifetime lifetime)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsAbstract || type.IsInterface || type.ContainsGenericParameters)
            throw new ArgumentException($"{TypeNames.Of(type)} cannot be constructed: register a concrete class.", nameof(type));
        return Add(new Registration(RegistrationKind.Type, type, lifetime, null, null));
    }

    /// <summary>Registers a factory called with the resolver of the scope that resolves it (the result is disposed with the scope unless externally owned).</summary>
    public Registration Register<T>(Func<IResolver, T> factory, Lifetime lifetime) where T : class
    {
        ArgumentNullException.ThrowIfNull(factory);
        return Add(new Registration(RegistrationKind.Factory, typeof(T), lifetime, null, resolver => factory(resolver)));
    }

    /// <summary>Registers a factory whose result answers <paramref name="type"/> (for types known only at run time).</summary>
    public Registration Register(Type type, Func<IResolver, object> factory, Lifetime lifetime)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(factory);
        return Add(new Registration(RegistrationKind.Factory, type, lifetime, null, factory));
    }

    /// <summary>Registers a singleton the scope starts after it is built, under its own type.</summary>
    public Registration RegisterEntryPoint<T>() where T : class => Register<T>(Lifetime.Singleton).AsEntryPoint();

    /// <summary>Runs <paramref name="callback"/> with the built scope, after the container exists and before the entry points start.</summary>
    public void RegisterBuildCallback(Action<IResolver> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        buildCallbacks.Add(callback);
    }

    private Registration Add(Registration registration)
    {
        registrations.Add(registration);
        return registration;
    }
}
