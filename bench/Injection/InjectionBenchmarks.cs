/*
 * Times three kinds of resolve and the injection of a whole object tree. Setup registers two
 * singletons and a transient in a root scope, opens a child scope from it and builds 25 objects
 * with two behaviours each. The benchmarks then reuse these scopes and the tree, so building them
 * is not measured.
 */
using BenchmarkDotNet.Attributes;
using Engine.Injection;
using Engine.Loop;
using Engine.Scenes;

namespace Bench.Injection;

/// <summary>Resolving services from a child scope and injecting a 50-component hierarchy.</summary>
[MemoryDiagnoser]
public class InjectionBenchmarks
{
    private TestHost host = null!;
    private DependencyScope root = null!;
    private DependencyScope child = null!;
    private SceneObject hierarchy = null!;

    public sealed class Service;

    public sealed class Other;

    public sealed class Transient(Service service)
    {
        public Service Service { get; } = service;
    }

    public sealed class Receiver : Behaviour
    {
        public Service? Service;
        public Other? Other;

        /// <summary>
        /// Runs again for every receiver on each measured injection; as both arguments are
        /// singletons, repeated calls store the same instances.
        /// </summary>
        [Inject]
        public void Construct(Service service, Other other)
        {
            Service = service;
            Other = other;
        }
    }

    public sealed class Plain : Behaviour;

    [GlobalSetup]
    public void Setup()
    {
        host = new TestHost();
        var builder = new ScopeBuilder("data");
        builder.Register<Service>(Lifetime.Singleton);
        builder.Register<Other>(Lifetime.Singleton);
        builder.Register<Transient>(Lifetime.Transient);
        root = DependencyScope.Build(builder);
        child = root.CreateScope(name: "scene");
        // Creates the service before measuring, so that the singleton benchmarks time the lookup
        // and not the construction.
        child.Resolve(typeof(Service));

        // 50 components: 25 with an inject method, 25 without, spread over 25 objects three levels deep, some inactive
        hierarchy = new SceneObject("root");
        var parent = hierarchy.Transform;
        for (var i = 0; i < 25; i++)
        {
            // Builds five chains of five: node0 hangs on the root, node1 to node4 each under the
            // one before, and node5 starts the next chain.
            var obj = new SceneObject($"node{i}", i % 5 == 0 ? hierarchy.Transform : parent);
            // Switches off nodes 3, 10, 17 and 24; their behaviours still belong to the 50, which
            // is why the count includes inactive ones.
            if (i % 7 == 3) obj.SetActive(false);
            obj.AddComponent<Receiver>();
            obj.AddComponent<Plain>();
            parent = i % 5 == 4 ? hierarchy.Transform : obj.Transform;
        }
        // the transforms are components too; count only the behaviours
        if (hierarchy.GetComponentsInChildren<Behaviour>(includeInactive: true).Length != 50) throw new InvalidOperationException("expected 50 behaviours");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        root.Dispose();
        host.Dispose();
    }

    [Benchmark]
    public object ResolveSingleton() => root.Resolve(typeof(Service));

    [Benchmark]
    public object ResolveParentSingletonFromChild() => child.Resolve(typeof(Service));

    [Benchmark]
    public object ResolveTransient() => root.Resolve(typeof(Transient));

    [Benchmark]
    public void InjectHierarchyOf50Components() => child.InjectHierarchy(hierarchy);
}
