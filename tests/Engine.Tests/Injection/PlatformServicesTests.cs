/*
 * Checks that the running engine offers its own services, such as scenes, time, input and
 * templates, through a root scope that becomes the parent of scopes with no other parent. Consumer
 * receives them through a property and a method, ScopeUser through its constructor, and the tests
 * compare them with the objects held by the host's runtime. The last test ties the life of the
 * root scope to that of the engine.
 */
using Engine.Device;
using Engine.Injection;
using Engine.Input;
using Engine.Loop;
using Engine.Scenes;
using Engine.Templates;

namespace Engine.Tests.Injection;

public sealed class PlatformServicesTests : IDisposable
{
    private readonly TestHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Takes the platform's services by injection, as game components do.</summary>
    private sealed class Consumer : Behaviour
    {
        [Inject] public TemplateStore? Templates { get; set; }
        /// <summary>
        /// This field and the two below carry no [Inject]; they stay null until Construct is
        /// called.
        /// </summary>
        public SceneManager? Scenes;
        public TimeState? Time;
        public DeviceApplication? Application;

        [Inject]
        public void Construct(SceneManager scenes, TimeState time, DeviceApplication application)
        {
            Scenes = scenes;
            Time = time;
            Application = application;
        }
    }

    private sealed class ScopeUser(SceneManager scenes, InputSystem input, DeviceScreen screen)
    {
        public SceneManager Scenes { get; } = scenes;
        public InputSystem Input { get; } = input;
        public DeviceScreen Screen { get; } = screen;
    }

    private sealed class UserScope : LifetimeScope
    {
        protected override void Configure(ScopeBuilder builder) => builder.Register<ScopeUser>(Lifetime.Singleton);
    }

    [Fact]
    public void A_scope_without_a_parent_hands_the_running_engine_s_services_to_components_and_constructors()
    {
        var runtime = host.Runtime;
        var scope = new SceneObject("scope").AddComponent<UserScope>();
        // UserScope registers ScopeUser alone, so everything else resolved below must come from
        // this parent.
        Assert.Same(runtime.Services, scope.Container!.Parent);

        var consumer = new SceneObject("consumer", scope.Transform).AddComponent<Consumer>();
        // Being a child of the scope's object is not relied on for injection; the test asks for it
        // explicitly before reading the fields.
        scope.Container.InjectHierarchy(consumer.SceneObject);
        Assert.Same(runtime.Scenes, consumer.Scenes);
        Assert.Same(runtime.Time, consumer.Time);
        Assert.Same(runtime.Templates, consumer.Templates);

        var user = scope.Container.Resolve<ScopeUser>();
        Assert.Same(runtime.Scenes, user.Scenes);
        Assert.Same(runtime.Input, user.Input);
        Assert.Same(scope.Container.Resolve<DeviceScreen>(), user.Screen);

        // the application service quits this engine
        consumer.Application!.Quit();
        Assert.True(runtime.QuitRequested);
    }

    [Fact]
    public void The_root_scope_is_built_once_and_ends_with_its_engine()
    {
        // Kept in a local because the property throws once the engine is disposed, and IsDisposed
        // is read after that.
        var services = host.Runtime.Services;
        Assert.Same(services, host.Runtime.Services);
        Assert.Null(services.Parent);
        // xUnit disposes the test class afterwards too, so the host's Dispose runs twice here and
        // has to tolerate it.
        host.Dispose();
        Assert.True(services.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => host.Runtime.Services);
    }
}
