/*
 * Checks when an intent message counts as accepted, unaccepted or discarded, and how standing or
 * walking on the pad moves its progress. The theory drives a bare message by hand, without frames;
 * the two facts build an IntentWorld, move the player and read the message the pad posted from the
 * world's record. Build has to come first there, because the scene, the pad and the recording of
 * messages exist only after it.
 */
using System.Numerics;
using Game.Intents;
using static Game.Intents.IntentMessage;

namespace Game.Tests.Intents;

public sealed class ProximityIntentTests : IDisposable
{
    private readonly IntentWorld world = new();

    public void Dispose() => world.Dispose();

    private sealed class Message() : IntentMessage(null!)
    {
        public readonly List<string> Events = [];

        public override string TitleLocalizationId => "Title";

        public Message Watched()
        {
            Accepted += () => Events.Add("accepted");
            Unaccepted += () => Events.Add("unaccepted");
            Discarded += () => Events.Add("discarded");
            return this;
        }
    }

    /// <summary>
    /// In the second row 1 accepts, 0.9 takes it back, 0.95 changes nothing and 1 accepts again;
    /// the expected string is these events joined by spaces.
    /// </summary>
    public static TheoryData<string, float[], string, State> Progressions => new()
    {
        // progress values written in turn, the manual accept marked as NaN
        { "filling to 1 accepts once", [0.5f, 1f, 1f], "accepted", State.AcceptedProgress },
        { "dropping below 1 takes it back, filling again accepts again", [1f, 0.9f, 0.95f, 1f], "accepted unaccepted accepted", State.AcceptedProgress },
        { "a manual accept at 0.3 is not taken back by progress", [0.3f, float.NaN, 1f, 0.2f], "accepted", State.AcceptedManually },
        { "a manual accept after acceptance by progress does nothing", [1f, float.NaN, 0.5f], "accepted unaccepted", State.None },
        { "below 1 nothing happens", [0.2f, 0.99f, 0f], "", State.None },
    };

    [Theory]
    [MemberData(nameof(Progressions))]
    public void A_message_is_accepted_at_full_progress_or_by_hand(string what, float[] progress, string events, State state)
    {
        var message = new Message().Watched();
        foreach (var value in progress)
        {
            // NaN equals nothing, itself included, so it takes IsNaN to pick out the manual
            // accept.
            if (float.IsNaN(value)) message.Accept();
            else message.Progress.Value = value;
        }
        Assert.True(events == string.Join(' ', message.Events), what + ": " + string.Join(' ', message.Events));
        Assert.Equal(state, message.CurrentState);

        message.Dispose();
        // The second disposal is not silent: the state stays Discarded, but the event is raised
        // once per call, hence the count of two.
        message.Dispose();
        Assert.Equal(State.Discarded, message.CurrentState);
        Assert.Equal(2, message.Events.Count(e => e == "discarded"));
        // a discarded message is accepted by nothing
        message.Accept();
        message.Progress.Value = 1f;
        // A late acceptance would land among the last two entries, after the discards; acceptances
        // from the row itself come earlier and are skipped.
        Assert.DoesNotContain("accepted", message.Events.Skip(message.Events.Count - 2));
    }

    [Fact]
    public void Standing_fills_the_progress_over_the_delay_and_walking_drains_it_faster_until_leaving_discards_it()
    {
        world.Build();
        var intended = new List<bool>();
        world.Pad.intended.AddListener(intended.Add);
        var begins = 0;
        world.Pad.intentBegin.AddListener(() => begins++);

        world.StepOn();
        var message = Assert.IsType<ProximityIntentUpgradeEntity.UpgradeEntityIntentMessage>(Assert.Single(world.Sent));
        Assert.Same(world.Pad, message.Sender);
        Assert.Same(world.Gradable, message.GradableEntity);
        Assert.Equal("Own_Action", message.TitleLocalizationId);
        Assert.Same(world.Character.GetComponent<Game.Characters.PlayableCharacter>(), world.Pad.Player);
        Assert.Equal([true], intended);
        Assert.Equal(1, begins);

        // 0.5 s standing with a delay of 1 s (the frame the player came in counts)
        world.Steps(24);
        Assert.Equal(0.5f, message.Progress.Value, 4);
        world.Walk(new Vector3(1f, 0f, 0f));
        world.Steps(5);
        // Five steps are 0.1 s, so a drain factor of about 1.618 takes off 0.1618 and leaves
        // 0.3382; standing for another 0.1 s then gives 0.4382.
        Assert.Equal(0.5f - 0.1f * ProximityIntent.DrainFactor, message.Progress.Value, 4);
        // slower than 1/64 per second is standing
        world.Walk(new Vector3(0.015f, 0f, 0f));
        world.Steps(5);
        Assert.Equal(0.5f - 0.1618034f + 0.1f, message.Progress.Value, 4);
        world.Walk(new Vector3(5f, 0f, 0f));
        world.Steps(60);
        // At the drain rate measured above, about 0.0324 a step, 0.4382 is gone within 14 steps;
        // the exact zero after 60 shows that progress does not go negative.
        Assert.Equal(0f, message.Progress.Value);

        world.StepOff();
        Assert.Equal(State.Discarded, message.CurrentState);
        Assert.Null(world.Pad.Player);
        Assert.Null(world.Pad.Current);
        Assert.Equal([true, false], intended);
        Assert.Empty(world.World.Log.Errors);
    }

    [Fact]
    public void Coming_back_posts_a_new_message_that_starts_from_nothing()
    {
        world.Build();
        world.StepOn();
        var first = world.Last<IntentMessage>();
        // 1.2 s passes the 1 s delay, and with the default of no coins the heap stays unbought.
        world.Steps(60);
        Assert.Equal(State.AcceptedProgress, first.CurrentState);
        world.StepOff();
        world.StepOn();
        var second = world.Last<IntentMessage>();
        Assert.NotSame(first, second);
        Assert.Equal(State.Discarded, first.CurrentState);
        Assert.Equal(State.None, second.CurrentState);
        Assert.Equal(IntentWorld.Step, second.Progress.Value, 4);
    }
}
