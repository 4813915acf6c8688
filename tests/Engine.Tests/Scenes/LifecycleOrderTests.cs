/*
 * Checks the order in which the engine calls behaviour methods, from Awake to OnDestroy, over
 * creation, scene loading, activation, cloning, destruction and quitting. Probe writes each call
 * with its object's name into the static Calls list, and the tests compare that list with the full
 * expected sequence. Awake and OnEnable run as soon as an active object gets the component, while
 * Start and the update methods wait for host.Step. Many tests run a first step and clear the list,
 * to leave the start-up calls out of the comparison.
 */
using Engine.Logging;
using Engine.Loop;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public sealed class LifecycleOrderTests : IDisposable
{
    private readonly TestHost host = new(0.02f);
    /// <summary>
    /// Static so that the nested behaviours can reach it without a reference. The tests of a class
    /// run one after another in xUnit, and the constructor empties the list before each.
    /// </summary>
    private static readonly List<string> Calls = [];

    public LifecycleOrderTests() => Calls.Clear();

    public void Dispose() => host.Dispose();

    internal class Probe : Behaviour
    {
        /// <summary>
        /// Awake adds this to its entry, which shows whether the value was set before or after
        /// waking.
        /// </summary>
        public string? Injected;
        protected override void Awake() => Calls.Add($"{Name}.Awake{(Injected is null ? "" : "(" + Injected + ")")}");
        protected override void OnEnable() => Calls.Add($"{Name}.OnEnable");
        protected override void Start() => Calls.Add($"{Name}.Start");
        protected override void Update() => Calls.Add($"{Name}.Update");
        protected override void LateUpdate() => Calls.Add($"{Name}.LateUpdate");
        protected override void FixedUpdate() => Calls.Add($"{Name}.FixedUpdate");
        protected override void OnDisable() => Calls.Add($"{Name}.OnDisable");
        protected override void OnDestroy() => Calls.Add($"{Name}.OnDestroy");
        protected override void OnApplicationQuit() => Calls.Add($"{Name}.OnApplicationQuit");
    }

    /// <summary>
    /// Destroys its target from inside Update, in the middle of a frame, then forgets it so that
    /// this happens once.
    /// </summary>
    private sealed class Destroyer : Behaviour
    {
        public SceneObject? Target;
        public bool Immediate;
        protected override void Update()
        {
            if (Target is null) return;
            if (Immediate) EngineObject.DestroyImmediate(Target); else EngineObject.Destroy(Target);
            Target = null;
        }
    }

    /// <summary>
    /// Outside a scene build the probe has already logged Awake and OnEnable when this returns.
    /// </summary>
    private static SceneObject Make(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent<Probe>();
        return obj;
    }

    [Fact]
    public void Object_created_at_run_time_awakes_at_once_and_starts_before_its_first_update()
    {
        Make("A");
        Assert.Equal(["A.Awake", "A.OnEnable"], Calls);
        host.Step();
        // the first frame's physics step runs before Start, so FixedUpdate begins in the next frame
        Assert.Equal(["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"], Calls);
        Calls.Clear();
        host.Step();
        Assert.Equal(["A.FixedUpdate", "A.Update", "A.LateUpdate"], Calls);
    }

    [Fact]
    public void Objects_of_a_loaded_scene_wake_after_the_build_in_hierarchy_order()
    {
        var index = host.Runtime.Scenes.AddToBuild(SceneBuilder.FromAction("Scenes/Level.scene", _ =>
        {
            var root = Make("Root");
            Make("Child", root.Transform);
            Make("Second");
            // Marks the end of the build: every Awake must come after this entry, though the
            // probes were added before it.
            Calls.Add("built");
        }));
        var operation = host.Runtime.Scenes.LoadSceneAsync(index);
        // The load call only queues the work; the build itself runs in the next step.
        Assert.Empty(Calls);
        host.Step();
        Assert.True(operation.IsDone);
        Assert.Equal(["built", "Root.Awake", "Root.OnEnable", "Child.Awake", "Child.OnEnable", "Second.Awake", "Second.OnEnable",
            "Root.Start", "Child.Start", "Second.Start", "Root.Update", "Child.Update", "Second.Update",
            "Root.LateUpdate", "Child.LateUpdate", "Second.LateUpdate"], Calls);
        Assert.Equal("Level", operation.Scene.Name);
        Assert.Contains(operation.Scene, host.Runtime.Scenes.LoadedScenes);
    }

    [Fact]
    public void Inactive_object_wakes_only_when_activated_and_disabled_behaviour_starts_only_when_enabled()
    {
        var obj = new SceneObject("A");
        // The object must be inactive before the probe is added, or Awake would run at once.
        obj.SetActive(false);
        var probe = obj.AddComponent<Probe>();
        host.Step();
        Assert.Empty(Calls);

        obj.SetActive(true);
        probe.Enabled = false;
        // Activation wakes and enables the probe immediately, and disabling it follows before any
        // frame, so Start has not run yet.
        Assert.Equal(["A.Awake", "A.OnEnable", "A.OnDisable"], Calls);
        host.Step(2);
        // Two frames with the behaviour disabled add nothing, not even Start.
        Assert.Equal(3, Calls.Count);

        probe.Enabled = true;
        host.Step();
        Assert.Equal(["A.Awake", "A.OnEnable", "A.OnDisable", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"], Calls);

        Calls.Clear();
        // Off and on again between two frames gives one OnDisable and one OnEnable. FixedUpdate is
        // there this time because Start ran in an earlier frame.
        obj.SetActive(false);
        obj.SetActive(true);
        host.Step();
        // Start and Awake run once in a lifetime
        Assert.Equal(["A.OnDisable", "A.OnEnable", "A.FixedUpdate", "A.Update", "A.LateUpdate"], Calls);
    }

    [Fact]
    public void Instantiated_clone_is_injected_before_awake()
    {
        var template = SceneObject.CreateTemplate("T");
        template.AddComponent<Probe>();
        host.Step();
        // A template never wakes, even when frames run.
        Assert.Empty(Calls);

        var clone = SceneObject.Instantiate(template, beforeActivate: c =>
        {
            // The callback sees the clone while it is still inactive, the only time a value can be
            // set ahead of Awake.
            Assert.False(c.ActiveInHierarchy);
            c.GetComponent<Probe>()!.Injected = "service";
        });
        Assert.Equal(["T.Awake(service)", "T.OnEnable"], Calls);
        Assert.True(clone.ActiveInHierarchy);
        Assert.False(template.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Object_destroyed_during_update(bool immediate)
    {
        var victim = Make("V");
        var killer = new SceneObject("K").AddComponent<Destroyer>();
        killer.Immediate = immediate;
        // Lets both behaviours start, so the next frame includes FixedUpdate and the killer has a
        // null target until then.
        host.Step();
        Calls.Clear();
        killer.Target = victim;
        host.Step();
        // the killer updates after the victim (registered later); deferred destruction still lets the victim finish the frame
        var expected = immediate
            ? new[] { "V.FixedUpdate", "V.Update", "V.OnDisable", "V.OnDestroy" }
            : ["V.FixedUpdate", "V.Update", "V.LateUpdate", "V.OnDisable", "V.OnDestroy"];
        Assert.Equal(expected, Calls);
        Assert.True(victim.IsDestroyed);
        // The destroyed object still returns its component, which lets the test inspect it
        // afterwards.
        Assert.True(victim.GetComponent<Probe>()!.IsDestroyed);
        Calls.Clear();
        host.Step();
        Assert.Empty(Calls);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_and_cancels_their_tokens()
    {
        var parent = Make("P");
        var child = Make("C", parent.Transform);
        // Taken while the child is alive, so the test can watch it being cancelled later.
        var token = child.GetComponent<Probe>()!.DestroyCancellationToken;
        host.Step();
        Calls.Clear();
        EngineObject.Destroy(parent);
        // Destroy only marks the object: IsDestroying is set at once, IsDestroyed after the frame.
        Assert.False(parent.IsDestroyed);
        Assert.True(parent.IsDestroying);
        host.Step();
        Assert.True(child.IsDestroyed);
        Assert.True(token.IsCancellationRequested);
        // The whole tree is disabled before any part of it gets OnDestroy, with the parent first
        // in both passes.
        Assert.Equal(["P.FixedUpdate", "C.FixedUpdate", "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate",
            "P.OnDisable", "C.OnDisable", "P.OnDestroy", "C.OnDestroy"], Calls);
        Assert.Empty(host.Runtime.Scenes.ActiveScene!.RootObjects);
    }

    [Fact]
    public void Quit_tells_active_behaviours_then_dispose_destroys_everything()
    {
        Make("A");
        var inactive = Make("B");
        inactive.SetActive(false);
        host.Step();
        Calls.Clear();
        // Quit itself destroys nothing; it only notifies, and the inactive B is left out.
        host.Runtime.Quit();
        Assert.Equal(["A.OnApplicationQuit"], Calls);
        // The test class disposes the host again afterwards, so TestHost.Dispose has to accept a
        // second call.
        host.Dispose();
        // B was disabled earlier, so it gets OnDestroy without another OnDisable.
        Assert.Equal(["A.OnApplicationQuit", "B.OnDestroy", "A.OnDisable", "A.OnDestroy"], Calls);
    }

    private sealed class Faulty : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_in_one_behaviour_is_logged_and_the_frame_goes_on()
    {
        using var log = new CapturingLogSink();
        // Created before A, so its Update throws first and A's entry shows that the loop carried
        // on.
        new SceneObject("F").AddComponent<Faulty>();
        Make("A");
        host.Step();
        Assert.Contains("A.Update", Calls);
        var entry = Assert.Single(log.Entries, e => e.Level == LogLevel.Exception);
        Assert.Equal("Faulty on F: Update failed", entry.Message);
        Assert.IsType<InvalidOperationException>(entry.Exception);
    }

    [Fact]
    public void Only_overridden_frame_methods_are_called()
    {
        new SceneObject("Plain").AddComponent<Plain>();
        Make("A");
        host.Step();
        // Two behaviours are active, but Plain overrides no Update and is not counted.
        Assert.Equal(1, host.Runtime.UpdatingBehaviours);
    }

    private sealed class Plain : Behaviour;
}
