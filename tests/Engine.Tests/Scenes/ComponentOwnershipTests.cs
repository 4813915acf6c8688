/*
 * Checks that disposables handed to a component are released when it is destroyed, in reverse
 * order of owning and after OnDestroy. Handle and Owner write to one shared list, so a single
 * comparison covers both which calls ran and their order. Owner gets that list through the static
 * Spawner.NextCalls, which must be set before the component is added to an active object because
 * Awake runs inside AddComponent. The tests vary how and when the destruction happens.
 */
using Engine.Logging;
using Engine.Loop;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public sealed class ComponentOwnershipTests : IDisposable
{
    private readonly TestHost host = new();
    private readonly List<string> calls = [];

    public void Dispose() => host.Dispose();

    private sealed class Handle(string name, List<string> calls) : IDisposable
    {
        public void Dispose() => calls.Add("dispose " + name);
    }

    /// <summary>Owns two handles from its Awake and records its Start and OnDestroy.</summary>
    private sealed class Owner : Behaviour
    {
        /// <summary>
        /// Filled in by Awake, so it stays null on an owner that never woke.
        /// </summary>
        public List<string> Calls = null!;

        protected override void Awake()
        {
            Calls ??= Spawner.NextCalls!;
            Own(new Handle("first", Calls));
            // AddTo is the other way to hand over a disposable and must keep the same order as
            // Own.
            new Handle("second", Calls).AddTo(this);
        }

        protected override void Start() => Calls.Add("Start");
        protected override void OnDestroy() => Calls.Add("OnDestroy");
    }

    /// <summary>In its first Update creates an owner and destroys it in the same frame, before the owner's Start.</summary>
    private sealed class Spawner : Behaviour
    {
        /// <summary>
        /// Kept per thread, so tests running in parallel on other threads do not overwrite each
        /// other's list.
        /// </summary>
        [ThreadStatic] public static List<string>? NextCalls;
        public bool Immediate;
        public Owner? Spawned;

        protected override void Update()
        {
            // Spawned stays set after the destruction, which limits the spawner to one owner
            // however many frames run.
            if (Spawned != null) return;
            Spawned = new SceneObject("spawned").AddComponent<Owner>();
            if (Immediate) EngineObject.DestroyImmediate(Spawned.SceneObject);
            else EngineObject.Destroy(Spawned.SceneObject);
        }
    }

    private Owner MakeOwner()
    {
        Spawner.NextCalls = calls;
        return new SceneObject("owner").AddComponent<Owner>();
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void What_a_component_owns_is_disposed_once_after_its_OnDestroy_last_owned_first(bool destroyObject, bool immediate)
    {
        var owner = MakeOwner();
        host.Step();
        // Drops the Start entry, leaving only what the destruction causes.
        calls.Clear();
        EngineObject target = destroyObject ? owner.SceneObject : owner;
        if (immediate) EngineObject.DestroyImmediate(target);
        else
        {
            EngineObject.Destroy(target);
            // Deferred destruction releases nothing until the frame runs.
            Assert.Empty(calls);
            host.Step();
        }
        Assert.Equal(["OnDestroy", "dispose second", "dispose first"], calls);

        // When only the component was destroyed, its object is still alive here. Destroying it now
        // must not release the handles a second time, so the count stays at three.
        EngineObject.DestroyImmediate(owner.SceneObject);
        host.Step();
        Assert.Equal(3, calls.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_component_destroyed_before_its_Start_disposes_what_it_owned(bool immediate)
    {
        Spawner.NextCalls = calls;
        var spawner = new SceneObject("spawner").AddComponent<Spawner>();
        spawner.Immediate = immediate;
        host.Step(2);
        Assert.True(spawner.Spawned!.IsDestroyed);
        // "Start" is missing from the list because the owner was gone before its turn came.
        Assert.Equal(["OnDestroy", "dispose second", "dispose first"], calls);
    }

    [Fact]
    public void A_never_awakened_component_releases_on_destruction_and_a_destroyed_one_at_once()
    {
        var inactive = new SceneObject("inactive");
        // Deactivating before AddComponent keeps Awake from running. The owner then holds only the
        // handle given below, and its OnDestroy is not called either.
        inactive.SetActive(false);
        var component = inactive.AddComponent<Owner>();
        component.Own(new Handle("given", calls));
        EngineObject.DestroyImmediate(inactive);
        Assert.Equal(["dispose given"], calls);

        // Nothing will destroy this component again, so a handle given now has to be disposed at
        // once instead of being stored.
        component.Own(new Handle("late", calls));
        Assert.Equal(["dispose given", "dispose late"], calls);
        Assert.Equal(0, component.OwnedCount);
    }

    [Fact]
    public void A_failing_release_is_logged_and_the_others_still_run()
    {
        using var log = new CapturingLogSink();
        var owner = MakeOwner();
        var source = new object();
        owner.Own(source, "state", static (_, _) => throw new InvalidOperationException("release failed"));
        // Owned last, so released first. The failing release comes next, and the two handles from
        // Awake after it show that the exception did not stop the rest.
        owner.Own(source, calls, static (_, state) => ((List<string>)state!).Add("third"));
        EngineObject.DestroyImmediate(owner);
        Assert.Equal(["OnDestroy", "third", "dispose second", "dispose first"], calls);
        Assert.Contains(log.Entries, e => e.Exception?.Message == "release failed" && e.Message.Contains("owner"));
    }
}
