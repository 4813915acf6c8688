/*
 * Follows the label over a garbage heap through a full cycle: cleaned share, clean message, refill
 * timer and back to 0%. Start builds the heap, the label and the indicator, Clean destroys pieces,
 * and the tests then advance the host's clock and read the label. The clean message comes from a
 * string table that is installed globally for the test and taken out again in Dispose.
 */
using System.Numerics;
using Engine;
using Engine.Localization;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Game.Hud;
using Game.Tests.World;
using Game.World;
using static Game.Tests.World.HeapWorld;

namespace Game.Tests.Hud;

/// <summary>A heap of 10 pieces refilling after 5 seconds, with a fill label over it ("Clean!" when it empties).</summary>
public sealed class SpawnAreaFillIndicatorTests : IDisposable
{
    /// <summary>
    /// What the label shows ahead of the seconds left, so "3" alone would not match.
    /// </summary>
    private const string Timer = "<sprite name=time> ";
    private readonly HeapWorld world = new("Bag");
    /// <summary>
    /// The database is static and shared with other tests, so the previous one is kept here for
    /// Dispose to put back.
    /// </summary>
    private readonly StringDatabase previousStrings = LocalizationSettings.Database;
    private GarbageSpawner heap = null!;
    private SpawnAreaFillIndicator indicator = null!;
    private TextLabel label = null!;
    private ParticleEffect particles = null!;

    public SpawnAreaFillIndicatorTests()
    {
        var strings = new StringDatabase(Path.Combine(Path.GetTempPath(), "heapsweep-no-strings"));
        strings.AddTable(new StringTable(StringDatabase.DefaultTableName, "en", new Dictionary<string, string> { ["HeapClean"] = "Clean!" }));
        LocalizationSettings.Database = strings;
    }

    public void Dispose()
    {
        // The world goes first, so that whatever it still does while closing finds the strings it
        // ran with.
        world.Dispose();
        LocalizationSettings.Database = previousStrings;
    }

    /// <summary>
    /// Has to be called before the heap, label or particles are used, since these fields stay null
    /// until then. The indicator is wired completely before the scene starts.
    /// </summary>
    private void Start(bool showTimer = true)
    {
        world.Configure(HeapConfig("Heap", [5], (["Bag"], [10])));
        var scene = Scene();
        heap = Heap(scene);
        var fill = heap.SceneObject.AddComponent<GarbageSpawnerFill>();
        var labelObject = new SceneObject("Label", heap.Transform, new RectTransform());
        labelObject.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        label = labelObject.AddComponent<TextLabel>();
        particles = new SceneObject("Burst", heap.Transform).AddComponent<ParticleEffect>();
        indicator = labelObject.AddComponent<SpawnAreaFillIndicator>();
        indicator.garbageSpawnerFill = fill;
        indicator.label = label;
        indicator.cleanLocalizeId = "HeapClean";
        indicator.particles = particles;
        indicator.labelJumpHeight = 0.5f;
        indicator.showTimer = showTimer;
        world.Start(scene);
        // the heap's fill glides up to full over its first frames
        world.Host.StepSeconds(2f);
    }

    private void Clean(int count)
    {
        // ToList takes a snapshot, so pieces leaving the heap cannot disturb the enumeration.
        foreach (var piece in heap.Instances.Take(count).ToList()) EngineObject.Destroy(piece);
        world.Host.Step();
    }

    [Fact]
    public void The_label_shows_the_cleaned_share_the_clean_message_through_two_ticks_then_the_timer()
    {
        Start();
        Assert.Equal("0%", label.Text);
        Clean(3);
        // The shown share glides, so it needs a moment to arrive at 3 of 10 pieces, or 30%.
        world.Host.StepSeconds(1f);
        Assert.Equal("30%", label.Text);

        Clean(7);
        Assert.Equal("Clean!", label.Text);
        // the fill glides down to empty: the message stays
        world.Host.StepSeconds(0.9f);
        Assert.Equal("Clean!", label.Text);
        Assert.True(particles.IsPlaying);
        // the first tick (5 s) came with the emptying, the second (4 s) a second later: both leave the message
        Assert.Equal(0.125f, indicator.CleanMessageRemainSeconds);
        world.Host.StepSeconds(0.1f);
        // A tick takes off one whole second: 0.125 - 1 = -0.875, which floats hold exactly.
        // Falling below zero does not change the text by itself; the timer appears with the next
        // tick, at 3.
        Assert.Equal(-0.875f, indicator.CleanMessageRemainSeconds);
        Assert.Equal("Clean!", label.Text);
        world.Host.StepSeconds(1f);
        Assert.Equal(Timer + "3", label.Text);
        world.Host.StepSeconds(1f);
        Assert.Equal(Timer + "2", label.Text);

        // refilled: nothing cleaned
        world.Host.StepSeconds(3f);
        // Some 6 s have passed since the emptying, which covers the 5 s refill and the glide back
        // to full.
        Assert.Equal(10, heap.InstancesCount);
        Assert.Equal("0%", label.Text);
        Assert.Empty(world.Log.Errors);
    }

    [Fact]
    public void Without_the_timer_the_label_is_cleared_after_the_clean_message()
    {
        Start(showTimer: false);
        Clean(10);
        Assert.Equal("Clean!", label.Text);
        world.Host.StepSeconds(1f);
        Assert.Equal("Clean!", label.Text);
        // Two seconds after the emptying, where the other test sees the timer appear, the label
        // turns empty instead.
        world.Host.StepSeconds(1f);
        Assert.Equal(string.Empty, label.Text);
    }

    [Fact]
    public void A_state_change_jumps_the_label_and_leaves_it_where_it_was()
    {
        Start();
        Clean(10);
        var heights = new List<float>();
        // Twenty samples of 0.05 s cover one second. The label rests at 2 and the jump height is
        // 0.5; asking only for 2.2 allows for samples that miss the peak.
        for (var i = 0; i < 20; i++)
        {
            world.Host.StepSeconds(0.05f);
            heights.Add(label.Transform.LocalPosition.Y);
        }
        Assert.True(heights.Max() > 2.2f, $"the label rose to {heights.Max()}");
        world.Host.StepSeconds(1f);
        // Compared without tolerance: a jump that left a small offset would add up over repeated
        // state changes.
        Assert.Equal(new Vector3(0f, 2f, 0f), label.Transform.LocalPosition);
        Assert.Equal(Vector3.One, label.Transform.LocalScale);
    }

    [Fact]
    public void A_destroyed_label_stops_listening_to_the_heap()
    {
        Start();
        EngineObject.DestroyImmediate(indicator.SceneObject);
        Clean(10);
        // Six seconds take in the countdown and the refill at 5 s, so the heap goes through its
        // changes with the indicator gone.
        world.Host.StepSeconds(6f);
        Assert.Empty(world.Log.Errors);
        Assert.Empty(world.Log.Exceptions);
    }
}
