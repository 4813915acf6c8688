/*
 * Checks how a dependency scope fills [Inject] fields, properties and methods, both on components
 * that already sit in a scene hierarchy and on objects the scope makes itself. Most tests get a
 * scope from BuildScope, hang the nested receiver components on scene objects, inject, and then
 * read back what the receivers recorded. The receivers count or name their own calls, so a
 * repeated or misordered injection shows up as a wrong value. The TestHost field is created before
 * each test body and disposed after it, since xUnit makes a new class instance per test.
 */
using Engine.Injection;
using Engine.Logging;
using Engine.Loop;
using Engine.Scenes;

namespace Engine.Tests.Injection;

public sealed class HierarchyInjectionTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    public sealed class Service;

    public sealed class Other;

    public class Receiver : Behaviour
    {
#pragma warning disable CS0649 // filled by injection
        /// <summary>
        /// Private and set nowhere in this class, so a non-null OtherSeen proves that injection
        /// reaches private fields.
        /// </summary>
        [Inject] private Other? other;
#pragma warning restore CS0649

        /// <summary>
        /// Counts runs of Construct, so an object visited twice would show 2 where the tests expect
        /// 1.
        /// </summary>
        public int Calls { get; private set; }
        public Service? Service { get; private set; }
        public Other? OtherSeen => other;
        public bool InjectedBeforeAwake { get; private set; }

        [Inject]
        public void Construct(Service service)
        {
            Calls++;
            Service = service;
        }

        /// <summary>
        /// Service is still null if Awake runs ahead of Construct, so the flag keeps the order of
        /// the two for a later assertion.
        /// </summary>
        protected override void Awake() => InjectedBeforeAwake = Service != null;
    }

    public class BaseReceiver : Behaviour
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// Base and override write different words to the same list, so the list tells which body
        /// ran and how often.
        /// </summary>
        [Inject]
        protected virtual void Construct(Service service) => Calls.Add("base");
    }

    public sealed class DerivedReceiver : BaseReceiver
    {
        [Inject]
        public Other? Other { get; set; }

        /// <summary>
        /// Carries no [Inject] of its own and does not call the base, so one injection must leave
        /// exactly "derived": a second call would add another entry, and a non-virtual one would
        /// add "base".
        /// </summary>
        protected override void Construct(Service service) => Calls.Add("derived");
    }

    private static DependencyScope BuildScope()
    {
        // The scope's name is part of the resolution error text that the failure test compares.
        var builder = new ScopeBuilder("scene");
        builder.Register<Service>(Lifetime.Singleton);
        builder.Register<Other>(Lifetime.Singleton);
        return DependencyScope.Build(builder);
    }

    [Fact]
    public void An_inject_method_on_an_inactive_object_deep_in_a_hierarchy_is_called_once()
    {
        using var scope = BuildScope();
        var root = new SceneObject("root");
        var level1 = new SceneObject("level1", root.Transform);
        // The receiver is inactive for two reasons, through this ancestor and through its own
        // object, so a walk that skips inactive objects at either level would leave its Calls at
        // 0.
        level1.SetActive(false);
        var level2 = new SceneObject("level2", level1.Transform);
        var deep = new SceneObject("deep", level2.Transform);
        deep.SetActive(false);
        var receiver = deep.AddComponent<Receiver>();
        var active = root.AddComponent<Receiver>();

        scope.InjectHierarchy(root);

        Assert.Equal(1, receiver.Calls);
        // Both services are singletons, so resolving them again yields the very instances that
        // were injected.
        Assert.Same(scope.Resolve<Service>(), receiver.Service);
        Assert.Same(scope.Resolve<Other>(), receiver.OtherSeen);
        Assert.Equal(1, active.Calls);
    }

    [Fact]
    public void An_overridden_inject_method_is_called_once_and_properties_are_filled()
    {
        using var scope = BuildScope();
        var obj = new SceneObject("obj");
        var receiver = obj.AddComponent<DerivedReceiver>();
        scope.Inject(receiver);
        Assert.Equal(["derived"], receiver.Calls);
        Assert.NotNull(receiver.Other);
    }

    [Fact]
    public void Instantiating_a_template_injects_the_clone_before_it_awakes()
    {
        using var scope = BuildScope();
        var template = SceneObject.CreateTemplate("template");
        var child = new SceneObject("child", template.Transform);
        child.AddComponent<Receiver>();
        var parent = new SceneObject("parent");

        var clone = scope.Instantiate(template, parent.Transform);

        var receiver = clone.GetComponentInChildren<Receiver>()!;
        // No frame is stepped after Instantiate, so a true flag also shows that Awake has already
        // run by the time the clone is returned.
        Assert.True(receiver.InjectedBeforeAwake);
        Assert.Equal(1, receiver.Calls);
        Assert.Same(parent.Transform, clone.Transform.Parent);
        // The template's own receiver keeps a null Service: injection touched the copy and not its
        // source.
        Assert.Null(template.GetComponentInChildren<Receiver>(includeInactive: true)!.Service);
    }

    public sealed class Demanding : Behaviour
    {
        /// <summary>
        /// Asks for the test class itself, a type that BuildScope does not register, so resolving
        /// this parameter has to fail.
        /// </summary>
        [Inject]
        public void Construct(HierarchyInjectionTests missing) { }
    }

    [Fact]
    public void A_failing_component_is_logged_with_the_missing_type_and_the_rest_is_injected()
    {
        using var log = new CapturingLogSink();
        using var scope = BuildScope();
        var root = new SceneObject("root");
        root.AddComponent<Demanding>();
        // Sits below the failing component's object, so its Calls reach 1 only if the walk goes on
        // after the failure.
        var receiver = new SceneObject("after", root.Transform).AddComponent<Receiver>();

        scope.InjectHierarchy(root);

        Assert.Equal(1, receiver.Calls);
        var error = Assert.Single(log.Exceptions);
        Assert.Equal("While injecting Engine.Tests.Injection.HierarchyInjectionTests.Demanding.Construct: No registration for Engine.Tests.Injection.HierarchyInjectionTests in scope 'scene'.", error.Message);
        // The two entry points differ on failure: InjectHierarchy logs the exception and
        // continues, while Inject on a single object throws it to the caller.
        Assert.Throws<ResolutionException>(() => scope.Inject(root.GetComponent<Demanding>()!));
    }

    public sealed class Plain
    {
        /// <summary>
        /// Plain is no component and nobody calls Inject on it, so this field can be filled only as
        /// part of Resolve.
        /// </summary>
        [Inject] public Service? Service;
    }

    [Fact]
    public void Types_constructed_by_a_scope_get_their_inject_members_too()
    {
        var builder = new ScopeBuilder();
        builder.Register<Service>(Lifetime.Singleton);
        builder.Register<Plain>(Lifetime.Transient);
        using var scope = DependencyScope.Build(builder);
        Assert.Same(scope.Resolve<Service>(), scope.Resolve<Plain>().Service);
    }
}
