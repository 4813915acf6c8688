using System.Numerics;
using Content.Tests.Gameplay;
using Engine.Logging;
using Game.Customers;
using Game.Presentation;

namespace Content.Tests.World;

/// <summary>The real gameplay scene, headless: the emotion bubbles over the customers at the field's first heap.</summary>
public sealed class CustomerEmotionsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "heapsweep-emotions-" + Guid.NewGuid().ToString("N"));
    private readonly CapturingLogSink log = new();

    public CustomerEmotionsTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Customers_waiting_in_the_queue_think_aloud_and_a_bump_by_the_player_startles_one()
    {
        using var run = new GameplayRun(folder, log);
        CustomerEmotionsController[] Waiting() => [.. run.Scene.GetComponentsInChildren<Customer>()
            .Where(c => c.Phase == CustomerPhase.Queueing && c.Ticket is { } t && Vector3.Distance(c.Transform.Position, t.Placement.Position) < 0.5f)
            .Select(c => c.GetComponentInChildren<CustomerEmotionsController>()!)];
        run.StepUntil(() => Waiting().Length == 2, "two customers in the queue", gameSeconds: 25f);
        var waiting = Waiting();

        // a waiting customer stands: within a few seconds a bubble of thinking or impatience shows over one of them
        var shown = new HashSet<int>();
        for (var i = 0; i < 15 * 60 && shown.Count == 0; i++)
        {
            run.Host.Step();
            foreach (var emotions in waiting)
                for (var e = 0; e < emotions.emojis.Length; e++)
                    if (emotions.emojis[e].SceneObject.ActiveSelf) shown.Add(e);
        }
        Assert.NotEmpty(shown);
        Assert.Subset(new HashSet<int> { 1, 2 }, shown);

        // the player walks into one: it is startled at once
        var bumped = waiting[0];
        run.WalkUntil(bumped.Transform.Position, 0.2f, () => bumped.Current == 0, "a bump into the first customer");
        Assert.Contains(log.Messages, m => m.Contains("bam", StringComparison.Ordinal));
        Assert.Empty(log.Errors);
    }
}
