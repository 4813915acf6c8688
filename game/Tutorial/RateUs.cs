using System.Runtime.CompilerServices;
using Core.Device;
using Engine.Injection;
using Engine.Input;
using Engine.Tasks;

namespace Game.Tutorial;

/// <summary>
/// After a while, once nothing touches the screen, asks the player to rate the game. With an ask window the player is
/// asked first, and only a yes leads to the review (on the desktop the review opens the store page in the browser,
/// which should never happen unasked).
/// </summary>
[Serializable]
public sealed class RateUs : Scenario
{
    public float delaySeconds;
    public Core.Modals.Modal? askModalTemplate;

    [Inject] public ReviewManager? review;
    [Inject] public InputSystem? input;

    protected override void Prepare() { }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    protected override async ValueTask StartAsync(CancellationToken ct)
    {
        if (delaySeconds > 0f) await FrameTasks.Delay(delaySeconds, token: ct);
        while (input is { AnyPointerPressed: true }) await FrameTasks.NextFrame(ct);
        if (askModalTemplate != null && Modals != null)
        {
            var ask = Modals.Show(askModalTemplate).GetComponent<HintWindow>();
            if (ask is null) return;
            await WaitGoneAsync(ask, ct);
            if (!ask.Accepted) return;
        }
        if (review != null) await review.GotoReviewAsync(ct);
    }

    protected override void Cleanup() { }
}
