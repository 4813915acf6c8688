using Engine.Logging;
using Engine.Loop;
using Engine.Scenes;

namespace Engine.Injection;

/// <summary>
/// A dependency scope living on a scene object. On creation (Awake) it builds itself when <see cref="AutoBuild"/>
/// is set; otherwise it waits until <see cref="Build"/> is called. Its parent is <see cref="Parent"/>, or else
/// <see cref="ParentContainer"/>, or else the first live scope component of <see cref="ParentType"/> (for scopes in
/// other scenes), or else the nearest scope component above it; without any it builds under the running engine's
/// root scope (<see cref="Runtime.Services"/>, the platform's services), or as a root when no engine runs.
/// A scope is never built before its parent: asked to build while the parent is not built yet, it builds right
/// after the parent has. Derived scopes add their registrations in <see cref="Configure"/>. Destroying the
/// component disposes its scope (and so the scopes below it).
/// </summary>
public class LifetimeScope : Behaviour
{
    private static readonly List<LifetimeScope> Live = [];

    [Authored] private LifetimeScope? parent;
    [Authored] private Type? parentType;
    [Authored] private bool autoBuild = true;
    private DependencyScope? container;
    private LifetimeScope? awaitedParent;
    private bool starting;

    /// <summary>The scope component this one is a child of.</summary>
    public LifetimeScope? Parent
    {
        get => parent;
        set => parent = value;
    }

    /// <summary>The type of scope component to take as parent when <see cref="Parent"/> is not set (found among the live scopes).</summary>
    public Type? ParentType
    {
        get => parentType;
        set
        {
            if (value != null && !typeof(LifetimeScope).IsAssignableFrom(value))
                throw new ArgumentException($"{value.Name} is not a scope component.", nameof(value));
            parentType = value;
        }
    }

    /// <summary>The first awakened, not destroyed scope component of type <typeparamref name="T"/>.</summary>
    public static T? Find<T>() where T : LifetimeScope => (T?)Find(typeof(T));

    public static LifetimeScope? Find(Type type)
    {
        for (var i = 0; i < Live.Count; i++)
            if (type.IsInstanceOfType(Live[i]) && !Live[i].IsDestroyed) return Live[i];
        return null;
    }

    /// <summary>A plain scope to build under when no <see cref="Parent"/> component is set (hosts, tests).</summary>
    public DependencyScope? ParentContainer { get; set; }

    /// <summary>Whether the scope builds itself on creation.</summary>
    public bool AutoBuild
    {
        get => autoBuild;
        set => autoBuild = value;
    }

    /// <summary>The scope component this one was built under (null for a root scope or one built under a plain <see cref="ParentContainer"/>); set before <see cref="Configure"/> runs.</summary>
    public LifetimeScope? ParentScope { get; private set; }

    /// <summary>The built scope; set as soon as its container exists (build callbacks already see it).</summary>
    public DependencyScope? Container => container;

    /// <summary>The container this scope is built under (none for a root), known from the moment it configures itself.</summary>
    public IResolver? ParentResolver { get; private set; }

    /// <summary>Built, started (entry points ran) and not disposed.</summary>
    public bool IsBuilt => container is { IsDisposed: false } && !starting;

    /// <summary>Whether a build was asked for and waits for the parent.</summary>
    public bool IsWaitingForParent => awaitedParent != null;

    /// <summary>Raised after the scope has been built and its entry points started.</summary>
    public event Action<LifetimeScope>? Built;

    /// <summary>The scope's name in messages (the scene object's name by default).</summary>
    protected virtual string ScopeName => Name;

    protected override void Awake()
    {
        if (!Live.Contains(this)) Live.Add(this);
        if (autoBuild) Build();
    }

    /// <summary>Builds the scope now, or right after its parent when the parent is not built yet. Does nothing once built.</summary>
    public void Build()
    {
        if (container != null || awaitedParent != null || IsDestroyed) return;
        var parentScope = FindParentScope();
        if (parentScope is null && parent is null && ParentContainer is null && parentType != null)
        {
            Log.Error($"Scope '{ScopeName}' cannot be built: no live parent scope of type {parentType.Name}.");
            return;
        }
        if (parentScope != null && !parentScope.IsBuilt)
        {
            if (parentScope.IsDestroyed || parentScope.container is { IsDisposed: true })
            {
                Log.Error($"Scope '{ScopeName}' cannot be built: its parent scope '{parentScope.ScopeName}' is gone.");
                return;
            }
            awaitedParent = parentScope;
            parentScope.Built += OnParentBuilt;
            return;
        }
        // a scope without a parent builds under the engine's root scope, which holds the platform's services
        var parentContainer = parentScope != null ? parentScope.container : ParentContainer ?? Runtime.CurrentOrNull?.Services;
        ParentScope = parentScope;
        ParentResolver = parentContainer;
        var builder = new ScopeBuilder(ScopeName);
        builder.RegisterInstance(this);
        Configure(builder);
        builder.ContainerCreated = created => container = created;
        starting = true;
        try
        {
            if (parentContainer != null) parentContainer.CreateScope(builder);
            else DependencyScope.Build(builder);
        }
        finally
        {
            starting = false;
        }
        var handlers = Built;
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((Action<LifetimeScope>)handler)(this); }
            catch (Exception e) { Log.Exception(e, $"A handler of the build of scope '{ScopeName}' failed"); }
        }
    }

    /// <summary>Adds this scope's registrations; the scope component itself is already registered under its own type.</summary>
    protected virtual void Configure(ScopeBuilder builder)
    {
    }

    protected override void OnDestroy()
    {
        Live.Remove(this);
        if (awaitedParent != null)
        {
            awaitedParent.Built -= OnParentBuilt;
            awaitedParent = null;
        }
        container?.Dispose();
    }

    private void OnParentBuilt(LifetimeScope built)
    {
        built.Built -= OnParentBuilt;
        awaitedParent = null;
        if (!IsDestroyed) Build();
    }

    private LifetimeScope? FindParentScope()
    {
        if (parent != null) return parent;
        if (ParentContainer != null) return null;
        if (parentType != null)
        {
            return Find(parentType);
        }
        var above = SceneObjectOrNull?.Transform.Parent;
        return above?.SceneObject.GetComponentInParent<LifetimeScope>(includeInactive: true);
    }
}
