/*
 * Registers one handler three times on a bus and times sending it a message, with the handler
 * adding the message's value to a running sum.
 */
using BenchmarkDotNet.Attributes;
using Core.Messages;

namespace Bench.Core;

/// <summary>Sending a message to three listeners.</summary>
[MemoryDiagnoser]
public class MessengerBenchmarks
{
    private sealed class Ping : GameMessage
    {
        public int Value;
    }

    private readonly Messenger<GameMessage> bus = new();
    private readonly Ping message = new();
    private int sink;

    [GlobalSetup]
    public void Setup()
    {
        for (var i = 0; i < 3; i++) bus.Listen(OnMessage);
    }

    private void OnMessage(GameMessage received) => sink += ((Ping)received).Value;

    [Benchmark]
    public int Send()
    {
        // The one message is changed in place, so the benchmark itself allocates nothing per call.
        message.Value++;
        bus.Send(message);
        return sink;
    }
}
