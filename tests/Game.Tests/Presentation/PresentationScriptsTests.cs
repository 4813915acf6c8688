/*
 * Runs small decorative components, such as customer emoji, bubbles, a pigeon, doors, spawners and
 * sparks, on simulated time. A typical test builds its scene objects in code, sets the component's
 * fields, lets the host step, and then reads the visible result after a given time. Seconds turns
 * a duration into steps of the shared host, while Customer and Shown serve the two emotion tests.
 * Where a component needs its settings on waking, its object stays inactive until they are in
 * place.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Loop;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Presentation;

namespace Game.Tests.Presentation;

/// <summary>The world's decorations on a headless host whose frames are 0.1 s long.</summary>
public sealed class PresentationScriptsTests : IDisposable
{
    private readonly TestHost host = new(0.1f);

    public void Dispose() => host.Dispose();

    private void Seconds(float seconds)
    {
        // The small margin absorbs float drift in the sum, which could otherwise add a frame: 0.5
        // s gives the steps at 0, 0.1, 0.2, 0.3 and 0.4, and the next t, about 0.5, is not below
        // 0.4999.
        for (var t = 0f; t < seconds - 1e-4f; t += host.FrameTime) host.Step();
    }

    /// <summary>A customer with an animator and four emoji (0 the bump, 1 and 2 the random ones, 3 the happy one).</summary>
    private (CustomerEmotionsController Emotions, Animator Animator, Transform[] Emojis) Customer()
    {
        var customer = new SceneObject("Customer");
        var animator = customer.AddComponent<Animator>();
        animator.SetFloat("Speed", 0f);
        animator.SetBool("Action", false);
        var emojis = Enumerable.Range(0, 4).Select(i => new SceneObject("Emoji " + i, customer.Transform).Transform).ToArray();
        var emotions = customer.AddComponent<CustomerEmotionsController>();
        emotions.animator = animator;
        emotions.emojis = emojis;
        // This first frame runs with the animator and emoji already assigned; it also counts 0.1 s
        // towards the delays the tests measure.
        host.Step();
        return (emotions, animator, emojis);
    }

    /// <summary>
    /// Gives the indexes of the active emoji in ascending order, so a test can compare both which
    /// ones and how many are shown.
    /// </summary>
    private static int[] Shown(Transform[] emojis) => [.. emojis.Select((e, i) => (e, i)).Where(p => p.e.SceneObject.ActiveSelf).Select(p => p.i)];

    [Fact]
    public void A_walking_customer_never_shows_a_random_emotion_but_a_bump_shows_emoji_0_at_once()
    {
        var (emotions, animator, emojis) = Customer();
        Assert.Empty(Shown(emojis));
        Assert.All(emojis, e => Assert.Equal(Vector3.Zero, e.LocalScale));

        animator.SetFloat("Speed", 1.5f);
        // 200 frames are 20 s, far longer than the 10 s in which a standing customer is expected
        // to show something.
        for (var i = 0; i < 200; i++)
        {
            host.Step();
            Assert.Empty(Shown(emojis));
        }

        emotions.Bump();
        host.Step();
        Assert.Equal([0], Shown(emojis));
        Assert.True(animator.GetTrigger("Bump"));
        // The emoji is active from the first frame but has to grow from zero, so its full size is
        // checked 0.6 s later.
        Seconds(0.6f);
        Assert.Equal(Vector3.One, emojis[0].LocalScale);
        // Together with the waits above this is 0.1 + 0.6 + 4.5 = 5.2 s after the bump, by which
        // time the emoji must be gone.
        Seconds(4.5f);
        Assert.Empty(Shown(emojis));
    }

    [Fact]
    public void A_standing_customer_shows_random_emotions_and_while_acting_only_the_happy_one()
    {
        var (emotions, animator, emojis) = Customer();
        // Customer has already used one frame, so the check falls 0.4 s before the first delay is
        // over.
        Seconds(CustomerEmotionsController.FirstDelay - 0.5f);
        Assert.False(emotions.IsRunning);
        var seen = new HashSet<int>();
        for (var i = 0; i < 100; i++)
        {
            host.Step();
            var shown = Shown(emojis);
            Assert.True(shown.Length <= 1);
            seen.UnionWith(shown);
        }
        // An empty set is a subset of anything, so without this check the next one would pass even
        // if no emoji had appeared.
        Assert.NotEmpty(seen);
        Assert.Subset(new HashSet<int> { 1, 2 }, seen);

        // at a heap the customer is happy, once the random one has gone
        animator.SetBool("Action", true);
        var happy = false;
        // The random emoji may still be up when Action is set, so the loop allows up to 12 s and
        // stops at the first frame where the happy one stands alone.
        for (var i = 0; i < 120 && !happy; i++)
        {
            host.Step();
            happy = Shown(emojis) is [3];
        }
        Assert.True(happy);
        // While the happy emoji is up, a request for another one is turned down and reports false.
        Assert.False(emotions.Request(1, 0f, 1f));
    }

    [Theory]
    [InlineData(0d, 0)]
    [InlineData(1d, 1)]
    [InlineData(4d, 4)]
    [InlineData(5d, 5)]
    [InlineData(6d, 6)]
    [InlineData(104d, 10)]
    public void A_conversion_spawns_as_many_trash_pieces_as_its_amount_up_to_five_and_logarithmically_more(double amount, int pieces) =>
        Assert.Equal(pieces, TrashAlocator.PiecesFor(amount));

    [Fact]
    public void The_bubbles_play_only_while_the_clean_progress_lies_between_minus_three_and_zero()
    {
        var surface = new SceneObject("Surface");
        // The surface stays inactive until the particles are assigned, because a controller that
        // wakes without them disables itself, as the next test shows.
        surface.SetActive(false);
        var mesh = surface.AddComponent<MeshRenderer>();
        var particles = new SceneObject("Bubbles", surface.Transform).AddComponent<ParticleEffect>();
        particles.Looping = true;
        var bubbles = surface.AddComponent<BubblesController>();
        bubbles.bubbles = particles;
        bubbles.changeSpeed = 0.1f;
        surface.SetActive(true);
        host.Step();
        Assert.False(particles.IsEmitting);

        bubbles.SetDirty(false);
        var seen = new List<(float Progress, bool Playing)>();
        // 110 frames are 11 s. Progress and emission are recorded together per frame, so the band
        // can be checked over the whole run and not just at its end.
        for (var i = 0; i < 110; i++)
        {
            host.Step();
            seen.Add((bubbles.Progress, particles.IsEmitting));
            Assert.Equal(bubbles.Progress, mesh.Material.GetFloat(KnownProperties.ShineOffset));
        }
        // Exact equality: the progress has to stop on the limit itself, not near it or past it.
        Assert.Equal(BubblesController.Clean, bubbles.Progress);
        Assert.All(seen, s => Assert.Equal(s.Progress is >= -3f and <= 0f, s.Playing));
        // Proves that the run did cross the band; otherwise the check above could hold with the
        // bubbles off throughout.
        Assert.Contains(seen, s => s.Playing);
        Assert.Equal(-BubblesController.Clean, particles.Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_bubbles_controller_without_particles_disables_itself()
    {
        var bubbles = new SceneObject("Surface").AddComponent<BubblesController>();
        host.Step();
        Assert.False(bubbles.Enabled);
    }

    [Fact]
    public void A_pigeon_flies_in_to_eat_and_away_to_its_perch_crossing_its_states()
    {
        var start = new SceneObject("Perch").Transform;
        start.Position = new Vector3(0f, 1f, 0f);
        var end = new SceneObject("Spot").Transform;
        end.Position = new Vector3(3f, 0f, 0f);
        var bird = new SceneObject("Pigeon");
        bird.Transform.Position = start.Position;
        var controller = new AnimatorController("Pigeon");
        // The animator can cross only to states its controller knows, so the three the pigeon uses
        // are added first.
        foreach (var state in new[] { PigeonController.Idle, PigeonController.IdleEat, PigeonController.Fly }) controller.AddState(state);
        var animator = bird.AddComponent<Animator>();
        animator.Controller = controller;
        var pigeon = bird.AddComponent<PigeonController>();
        pigeon.animator = animator;
        pigeon.startPoint = start;
        pigeon.endPoint = end;
        pigeon.jumpDuration = 1f;
        host.Step();
        Assert.Equal(PigeonController.Idle, pigeon.State);

        pigeon.FlyIn();
        Seconds(0.5f);
        Assert.Equal(PigeonController.Fly, pigeon.State);
        // This makes 2.1 s since FlyIn with a jump of 1 s, enough for the pigeon to have landed
        // and begun to eat.
        Seconds(1.6f);
        Assert.Equal(PigeonController.IdleEat, pigeon.State);
        // The pigeon's own state changes at once while the animator may still be blending, so the
        // target counts as reached when it is either the current or the next state.
        Assert.True(animator.IsInState(PigeonController.IdleEat) || animator.NextState?.Name == PigeonController.IdleEat);

        pigeon.FlyAway();
        Seconds(2.2f);
        Assert.Equal(PigeonController.Idle, pigeon.State);
    }

    [Fact]
    public void A_door_swings_open_while_someone_is_in_and_its_dissolve_follows_at_its_rate()
    {
        var shed = new SceneObject("Shed");
        var animator = shed.AddComponent<Animator>();
        var hinge = new SceneObject("Hinge", shed.Transform).Transform;
        new SceneObject("Panel", hinge).AddComponent<MeshRenderer>();
        // The test makes no call on the swing. It is tied to the doors through the shared
        // animator, whose bool OpenDoors sets.
        var swing = shed.AddComponent<AnimatorBoolSwing>();
        swing.animator = animator;
        swing.hinge = hinge;
        var doors = shed.AddComponent<AnimInteractions>();
        doors.animator = animator;
        doors.timerDecreaseSpeed = 0.5f;
        host.Step();

        doors.OpenDoors();
        Seconds(1f);
        Assert.True(animator.GetBool(GatesOpening.IsOpen));
        Assert.Equal(1f, swing.Opening);
        // At 0.5 per second one second gives 0.5. Two more would give 1.5, but the value stops at
        // 1, and one second of closing brings it back to 0.5. Three decimals allow for the
        // rounding of the summed frames.
        Assert.Equal(0.5f, doors.Dissolve, 3);
        Seconds(2f);
        Assert.Equal(1f, doors.Dissolve);

        doors.CloseDoors();
        Seconds(1f);
        Assert.Equal(0f, swing.Opening);
        Assert.Equal(0.5f, doors.Dissolve, 3);
    }

    [Fact]
    public void Spawning_decorations_stop_at_their_counts()
    {
        var template = SceneObject.CreateTemplate("Star");
        var stars = new SceneObject("Stars");
        stars.SetActive(false);
        var spawner = stars.AddComponent<StarSpawner>();
        spawner.template = template;
        spawner.spawnInterval = 0.5f;
        spawner.maxObjects = 3;
        var field = new SceneObject("Field");
        field.SetActive(false);
        var generator = field.AddComponent<TemplateGenerator>();
        generator.templates = [template];
        generator.numberOfTemplates = 7;
        generator.areaSize = new Vector3(4f, 0f, 2f);
        stars.SetActive(true);
        field.SetActive(true);
        // At one star per 0.5 s there is time for about ten, so a count of three shows that the
        // limit holds.
        Seconds(5f);

        Assert.Equal(3, stars.Transform.ChildCount);
        Assert.Equal(7, field.Transform.ChildCount);
        // The area is centred on the field, which stands at the origin: a width of 4 gives X from
        // -2 to 2.
        Assert.All(field.Transform.Children, c => Assert.InRange(c.Position.X, -2f, 2f));
    }

    [Fact]
    public void A_spark_burst_shows_its_pieces_for_their_time_and_shows_the_same_ones_again_at_the_next_burst()
    {
        var template = SceneObject.CreateTemplate("Spark");
        var burst = new SceneObject("Burst").AddComponent<ExpSpawner>();
        burst.template = template;
        burst.numberOfObjects = 4;
        burst.spawnAreaWidth = 2f;
        burst.spawnAreaDepth = 2f;
        burst.scaleTime = 0.2f;
        burst.destroyTime = 1f;
        host.Step();

        burst.Spawn();
        host.Step();
        Assert.Equal((4, 4), (burst.Made, burst.Shown));
        Seconds(0.5f);
        Assert.Equal(4, burst.Shown);
        // Now 1.6 s have passed since the burst, beyond the destroyTime of 1 s; the check before
        // it was at 0.6 s.
        Seconds(1f);
        Assert.Equal(0, burst.Shown);

        // The four hidden pieces are taken again here, so Made stays at 4. The next call finds
        // them all in use and has to make four more.
        burst.Spawn();
        host.Step();
        burst.Spawn();
        host.Step();
        // the second burst came while the first was shown: only then are more made
        Assert.Equal((8, 8), (burst.Made, burst.Shown));
        Seconds(1.5f);
        burst.Spawn();
        host.Step();
        // Eight pieces exist and all were hidden, so a burst of four shows half of them and makes
        // none.
        Assert.Equal((8, 4), (burst.Made, burst.Shown));
    }

    [Fact]
    public void An_interface_preset_off_the_interface_says_so_and_stays_off()
    {
        // The sink has to be in place before the component is added, since the error is expected
        // during AddComponent, with no step in between.
        using var log = new Engine.Logging.CapturingLogSink();
        var anim = new SceneObject("Plain").AddComponent<UIAnim>();
        Assert.False(anim.Enabled);
        Assert.Contains(log.Errors, e => e.Contains("UIAnim needs a rectangle", StringComparison.Ordinal));
    }
}
