using System.Runtime.CompilerServices;
using Core.Device;
using Engine.Injection;
using Engine.Input;
using Engine.Tasks;

namespace Game.Tutorial;

/// <summary>After a while, once nothing touches the screen, asks the player to rate the game.</summary>
[Serializable]
public sealed class RateUs : Scenario
{
    public float delaySeconds;

    [Inject] public ReviewManager? review;
    [Inject] public InputSystem? input;

    protected override void Prepare() { }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    protected override async ValueTask StartAsync(CancellationToken ct)
    {
        if (delaySeconds > 0f) await FrameTasks.Delay(delaySeconds, token: ct);
        while (input is { AnyPointerPressed: true }) await FrameTasks.NextFrame(ct);
        if (review != null) await review.GotoReviewAsync(ct);
    }

    protected override void Cleanup() { }
}
