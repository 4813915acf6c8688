/*
 * Describes how a Messenger delivers: listeners run in the order they were added, and one that
 * throws is logged without stopping the rest. The same listener may be registered more than once,
 * and each Forget takes away one registration. Adding a listener from inside a send is the
 * exception to this tolerance, as it ends the send with an error. The last test follows a
 * CutsceneMessage, whose playing state is a value that can be listened to.
 */
using Core.Messages;
using Engine.Logging;
using Engine.Scenes;

namespace Core.Tests.Messages;

public class MessengerTests
{
    private sealed class CargoFull(string sender, float cooldown) : GameMessage<string>(sender)
    {
        public float Cooldown { get; } = cooldown;
    }

    private sealed class Template : Behaviour;

    [Fact]
    public void MessageWithoutListenersIsDropped()
    {
        using var log = new CapturingLogSink();
        new Messenger<GameMessage>().Send(new GameMessage());
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void ThrowingListenerIsLoggedAndTheNextStillReceives()
    {
        using var log = new CapturingLogSink();
        var bus = new Messenger<int>();
        var received = new List<int>();
        bus.Listen(_ => throw new InvalidOperationException("bad"));
        bus.Listen(received.Add);
        bus.Send(4);
        Assert.Equal([4], received);
        Assert.Equal("bad", Assert.Single(log.Exceptions).Message);
    }

    [Fact]
    public void TwiceRegisteredListenerReceivesTwiceAndForgetRemovesOne()
    {
        var bus = new Messenger<int>();
        var count = 0;
        Action<int> listener = _ => count++;
        bus.Listen(listener);
        bus.Listen(listener);
        bus.Send(1);
        Assert.Equal(2, count);
        bus.Forget(listener);
        bus.Send(1);
        Assert.Equal(3, count);
        bus.Forget(listener);
        // One registration was left, so this extra call finds nothing to remove and must do no
        // harm.
        bus.Forget(listener);
        bus.Send(1);
        Assert.Equal(3, count);
    }

    [Fact]
    public void DerivedMessagesReachBaseListenersWithTheirClass()
    {
        var bus = new Messenger<GameMessage>();
        GameMessage? seen = null;
        // The listener is typed to the base class, but the very object that was sent arrives, with
        // its derived data.
        bus.Listen(m => seen = m);
        bus.Send(new CargoFull("cargo", 2f));
        var full = Assert.IsType<CargoFull>(seen);
        Assert.Equal("cargo", full.Sender);
        Assert.Equal(2f, full.Cooldown);
    }

    [Fact]
    public void ListeningDuringASendAbortsTheDispatchWithAnErrorToTheSender()
    {
        var bus = new Messenger<int>();
        var later = 0;
        bus.Listen(_ => bus.Listen(_ => { }));
        bus.Listen(_ => later++);
        // The error reaches the sender instead of the log, and the second listener is not reached,
        // so later stays 0.
        Assert.Throws<InvalidOperationException>(() => bus.Send(1));
        Assert.Equal(0, later);
    }

    [Fact]
    public void CutsceneMessagePlaysUntilFinished()
    {
        var message = new CutsceneMessage(SceneObject.CreateTemplate("Cutscene").AddComponent<Template>());
        Assert.True(message.IsPlaying.Value);
        var seen = new List<bool>();
        message.IsPlaying.Listen(seen.Add);
        message.Finish();
        // Listen does not report the current true; only the change to false is heard.
        Assert.Equal([false], seen);
        Assert.False(message.IsPlaying.Value);
    }
}
