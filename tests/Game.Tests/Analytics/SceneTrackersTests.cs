/*
 * Covers trackers that watch frame rate, button clicks and trigger zones instead of entity stats.
 * Objects are built under an inactive root, so fields can be filled in before World.Activate
 * injects and starts them. The tests then drive time, clicks or positions through the shared world
 * and compare the calls recorded by AnalyticsCalls. Order matters in those comparisons, as the
 * recorded list keeps growing unless a test clears it.
 */
using System.Numerics;
using Core.Analytics;
using Core.Device;
using Engine.Injection;
using Engine.Physics;
using Engine.Scenes;
using Engine.UI;
using Game.Analytics.Trackers;
using Game.Tests.Entities;

namespace Game.Tests.Analytics;

/// <summary>The trackers that follow the whole scene or an object of the interface: frame rate, trigger visits, clicks.</summary>
public sealed class SceneTrackersTests : IDisposable
{
    private readonly EntityWorld world = new();
    private readonly AnalyticsCalls analytics = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Registers the manager for every test and lets a test add more, such as the auditor that the
    /// performance tracker needs.
    /// </summary>
    private DependencyScope Container(Action<ScopeBuilder>? configure = null) => world.Container(configure: b =>
    {
        b.RegisterInstance(analytics.Manager);
        configure?.Invoke(b);
    });

    [Fact]
    public void The_low_frame_rate_quantiles_are_reported_every_five_seconds_of_real_time_once_the_measure_is_representative()
    {
        var root = new SceneObject("Scene");
        root.SetActive(false);
        var auditor = new SceneObject("Auditor", root.Transform).AddComponent<PerformanceAuditor>();
        // Sets the threshold the next steps straddle: after 100 frames the measure is too short to
        // report, after 125 it is long enough.
        auditor.representativeFramesCount = 120;
        new SceneObject("Trackers", root.Transform).AddComponent<AnalyticalPerformance>();
        world.Activate(root, Container(b => b.RegisterInstance(auditor)));

        world.Host.Step(100);
        Assert.Empty(analytics.Calls);
        world.Host.Step(25);
        // Each quantile is a property at Firebase and Amplitude and a global at Singular. Firebase
        // and Singular take text, Amplitude a number.
        Assert.Equal(
        [
            "firebase property fps_q1 = \"60\"", "amplitude property fps_q1 = 60d", "singular global fps_q1 = \"60\"",
            "firebase property fps_q3 = \"60\"", "amplitude property fps_q3 = 60d", "singular global fps_q3 = \"60\"",
        ], analytics.Calls);

        // the game's time standing still does not stop the reports; a few slow frames show in the 3 % quantile
        world.Host.Time.TimeScale = 0f;
        // Eight frames of 1/20 second mean a rate of 20. They are enough to pull fps_q1 down to
        // 20, while fps_q3 stays at 60.
        world.Host.FrameTime = 1f / 20f;
        world.Host.Step(8);
        world.Host.FrameTime = 1f / 60f;
        // Drops the first report, and anything logged during the slow frames, so that the next
        // five seconds hold exactly one report.
        analytics.Calls.Clear();
        world.Host.StepSeconds(5f);
        Assert.Equal(["amplitude property fps_q1 = 20d", "amplitude property fps_q3 = 60d"], analytics.Of("amplitude"));
        // Ten more seconds add two reports to the one before, three in all.
        world.Host.StepSeconds(10f);
        Assert.Equal(3, analytics.Of("amplitude property fps_q1").Count);
    }

    [Fact]
    public void A_click_logs_a_rapid_event_with_the_buttons_id_unless_the_mode_is_only_property()
    {
        var root = new SceneObject("Window", null, new RectTransform());
        root.SetActive(false);
        var eventButton = new SceneObject("Settings", root.Transform, new RectTransform()).AddComponent<Button>();
        var tracker = eventButton.SceneObject.AddComponent<AnalyticalButton>();
        tracker.id = "settings";
        var propertyButton = new SceneObject("Other", root.Transform, new RectTransform()).AddComponent<Button>();
        var quiet = propertyButton.SceneObject.AddComponent<AnalyticalButton>();
        quiet.id = "other";
        // In this mode a click logs no event, so only the other button appears in the calls.
        quiet.mode = AnalyticalButton.LogMode.Property;
        world.Activate(root, Container());

        eventButton.Click();
        propertyButton.Click();
        Assert.Equal(["firebase click_button(id = \"settings\")"], analytics.Calls);

        // Only the tracker goes, the button stays and can still be clicked. The count must remain
        // at one, which shows that the tracker no longer listens.
        EngineObjectDestroy(tracker);
        eventButton.Click();
        Assert.Single(analytics.Calls);
    }

    private void EngineObjectDestroy(Component component)
    {
        // The step after Destroy lets the removal take effect before the test goes on.
        Engine.EngineObject.Destroy(component);
        world.Host.Step();
    }

    [Fact]
    public void A_collider_with_the_tag_logs_the_authored_enter_and_exit_events()
    {
        var root = new SceneObject("Scene");
        root.SetActive(false);
        var zone = new SceneObject("Zone", root.Transform);
        var box = zone.AddComponent<BoxCollider>();
        // The zone reaches from -1 to 1 on each axis around the origin. The walkers start 10 away,
        // so nobody is inside at activation.
        box.Size = new Vector3(2f, 2f, 2f);
        box.IsTrigger = true;
        var tracker = zone.AddComponent<AnalyticalTrigger>();
        tracker.tag = "Player";
        // Sparse sends the event to all three services. In the logged line the strings come before
        // the doubles, whatever the order they are assigned in here.
        tracker.enterEvent = new SerializableAnalyticsEvent
        {
            frequency = Frequency.Sparse,
            eventName = "zone_enter",
            doubles = [new DoubleArgument { key = "depth", value = 2 }],
            strings = [new StringArgument { key = "zone", value = "park" }],
        };
        var untaggedZone = new SceneObject("Untagged Zone", root.Transform);
        var untaggedBox = untaggedZone.AddComponent<BoxCollider>();
        untaggedBox.IsTrigger = true;
        // This tracker is given no tag and turns itself off on activation. Its event name would
        // show up in the calls if it still reacted to a walker.
        var untagged = untaggedZone.AddComponent<AnalyticalTrigger>();
        untagged.enterEvent = new SerializableAnalyticsEvent { eventName = "never" };

        var player = Walker(root.Transform, "Player", new Vector3(10f, 0f, 0f));
        var other = Walker(root.Transform, "Untagged", new Vector3(-10f, 0f, 0f));
        world.Activate(root, Container());
        Assert.False(untagged.Enabled);

        // Both walkers enter together, but only the one tagged Player matches, so there is one
        // event per service. The steps let physics notice the overlap.
        player.Position = Vector3.Zero;
        other.Position = Vector3.Zero;
        world.Host.Step(3);
        Assert.Equal(
        [
            "firebase zone_enter(zone = \"park\", depth = 2d)",
            "amplitude zone_enter(zone = \"park\", depth = 2d)",
            "singular zone_enter(zone = \"park\", depth = 2d)",
        ], analytics.Calls);

        // the exit event has no name: nothing is logged when the player leaves
        player.Position = new Vector3(10f, 0f, 0f);
        world.Host.Step(3);
        Assert.Equal(3, analytics.Calls.Count);
        // Assigned while the tracker is running, so the event has to be read at the moment of the
        // exit.
        tracker.exitEvent = new SerializableAnalyticsEvent { frequency = Frequency.Rapid, eventName = "zone_exit" };
        player.Position = Vector3.Zero;
        world.Host.Step(3);
        player.Position = new Vector3(10f, 0f, 0f);
        world.Host.Step(3);
        // The first visit logged three lines and the second entry three more. Skipping six leaves
        // the exit, which is rapid and goes to Firebase alone.
        Assert.Equal(["firebase zone_exit()"], analytics.Calls.Skip(6));
    }

    /// <summary>
    /// Creates a body small enough to be clear of the zone at its start. It is kinematic, so
    /// gravity and contacts don't move it and the test alone decides where it is. The tag doubles
    /// as the object's name.
    /// </summary>
    private static Transform Walker(Transform parent, string tag, Vector3 position)
    {
        var obj = new SceneObject(tag, parent) { Tag = tag };
        obj.Transform.Position = position;
        obj.AddComponent<SphereCollider>().Radius = 0.5f;
        obj.AddComponent<Rigidbody>().IsKinematic = true;
        return obj.Transform;
    }
}
