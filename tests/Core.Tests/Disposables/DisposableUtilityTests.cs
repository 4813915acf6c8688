/*
 * Pins down how disposable handles behave: one made from an action runs it again on repeated
 * disposal, while a Disposable runs its handler once and then drops its value. The other tests
 * clone template components through DisposableUtility and check what disposing the handle does to
 * the clone. A component that implements IDisposable gets its own Dispose called and its object
 * stays, while a plain one has its scene object destroyed. These tests keep a TestHost alive and
 * step it before checking for destruction.
 */
using Core.Disposables;
using Engine;
using Engine.Injection;
using Engine.Loop;
using Engine.Scenes;

namespace Core.Tests.Disposables;

public class DisposableUtilityTests
{
    private sealed class Plain : Behaviour;

    /// <summary>
    /// Counts the calls, so a test can tell one disposal from two and from none.
    /// </summary>
    private sealed class SelfDisposing : Behaviour, IDisposable
    {
        public int Disposals;
        public void Dispose() => Disposals++;
    }

    [Fact]
    public void CreatedHandleCallsTheActionOnEveryDisposal()
    {
        var count = 0;
        var handle = DisposableUtility.Create(() => count++);
        handle.Dispose();
        handle.Dispose();
        Assert.Equal(2, count);
    }

    [Fact]
    public void DisposableCallsItsHandlerOnceAndClearsTheValue()
    {
        var calls = new List<string>();
        var handle = new Disposable<string>("x", calls.Add);
        handle.Dispose();
        // The value is already cleared here, so the handler stays quiet and the list holds one "x"
        // rather than two.
        handle.Dispose();
        Assert.Equal(["x"], calls);
        Assert.Null(handle.Value);
    }

    [Fact]
    public void InstantiatedPlainComponentIsDestroyedAndDisposableComponentIsDisposed()
    {
        using var host = new TestHost();
        var template = SceneObject.CreateTemplate("Thing");
        var plain = template.AddComponent<Plain>();
        var handle = DisposableUtility.Instantiate(plain);
        var clone = handle.Value!;
        Assert.NotSame(plain, clone);
        Assert.True(clone.SceneObject.ActiveInHierarchy);
        handle.Dispose();
        host.Step();
        Assert.True(clone.SceneObject.IsDestroyed);

        var disposingTemplate = SceneObject.CreateTemplate("Disposing");
        var disposing = disposingTemplate.AddComponent<SelfDisposing>();
        var parent = new SceneObject("Parent");
        // Filled by the callback below, which receives the clone's scene object and not the
        // component.
        SceneObject? injected = null;
        var second = DisposableUtility.InstantiateDisposable(o => injected = o, disposing, parent.Transform);
        var instance = second.Value!;
        Assert.Same(instance.SceneObject, injected);
        Assert.Same(parent.Transform, instance.Transform.Parent);
        second.Dispose();
        second.Dispose();
        host.Step();
        Assert.Equal(1, instance.Disposals);
        // Even after a frame the object lives on: for an IDisposable component the handle calls
        // Dispose and destroys nothing itself.
        Assert.False(instance.SceneObject.IsDestroyed);
    }

    [Fact]
    public void HandleOfAnAlreadyDestroyedObjectDoesNothing()
    {
        using var host = new TestHost();
        var template = SceneObject.CreateTemplate("Thing");
        var handle = DisposableUtility.Instantiate(template.AddComponent<SelfDisposing>());
        var instance = handle.Value!;
        // Destroyed at once, without a frame, so the handle is disposed while its value refers to
        // a dead object.
        EngineObject.DestroyImmediate(instance.SceneObject);
        handle.Dispose();
        Assert.Equal(0, instance.Disposals);
    }

    public sealed class Service;

    private sealed class Injected : Behaviour
    {
        [Inject] public Service? Service = null;
        public Service? SeenInAwake;
        /// <summary>
        /// Copies the field at the moment of waking; had injection come later, SeenInAwake would
        /// stay null.
        /// </summary>
        protected override void Awake() => SeenInAwake = Service;
    }

    [Fact]
    public void InstantiatedThroughTheContainerTheCloneIsInjectedBeforeAwake()
    {
        using var host = new TestHost();
        var builder = new ScopeBuilder("scene");
        var service = new Service();
        builder.RegisterInstance(service);
        using var scope = DependencyScope.Build(builder);
        var template = SceneObject.CreateTemplate("Injected").AddComponent<Injected>();
        var parent = new SceneObject("Parent");
        var handle = DisposableUtility.InstantiateDisposable(scope, template, parent.Transform);
        Assert.Same(service, handle.Value!.SeenInAwake);
        Assert.Same(parent.Transform, handle.Value.Transform.Parent);
        // Read before disposal, because a handle's Value can be null afterwards.
        var instance = handle.Value;
        handle.Dispose();
        host.Step();
        Assert.True(instance.SceneObject.IsDestroyed);
    }
}
