using System.Runtime.CompilerServices;
using Core.Modals;
using Core.Mutables;
using Engine.Scenes;
using Engine.Tasks;
using Engine.UI;

namespace Game.Tutorial;

public abstract partial class Scenario
{
    /// <summary>The finger's draw order when it must show over every window.</summary>
    public const int OverWindows = 10000;

    /// <summary>The normalized radius at which fingers point inside their buttons.</summary>
    public const float FingerRadius = 0.618034f;

    /// <summary>The direction arrow on the player aimed at <paramref name="target"/>, labelled with <paramref name="hint"/>.</summary>
    protected DirectionArrowHint Arrow(Transform player, Transform target, string hint) =>
        InstantiateDisposable<DirectionArrowHint>(player).WithTarget(target).WithHint(hint);

    /// <summary>
    /// A highlight behind <paramref name="button"/> (shaded when asked) and a finger on it that has slid in from
    /// <paramref name="enterClock"/> and taps; the caller disposes both.
    /// </summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder<>))]
    protected async ValueTask<Pointing> PointAtAsync(RectTransform button, float enterClock, float anchorClock, int? drawOrder = null,
        float? rotation = null, bool shade = false)
    {
        var highlight = InstantiateDisposable<HighlightHint>(button.Parent).WithRect(button);
        if (shade) highlight.WithShade();
        var finger = InstantiateDisposable<Finger>(button).WithOutScreenPosition(enterClock).WithRelativePosition(anchorClock, FingerRadius);
        if (rotation is { } angle) finger.WithRotation(angle);
        if (drawOrder is { } order) finger.WithDrawOrder(order);
        var pointing = new Pointing(highlight, finger);
        try
        {
            await finger.ShowAsync();
        }
        catch
        {
            pointing.Dispose();
            throw;
        }
        finger.ShowTap();
        return pointing;
    }

    /// <summary>A highlight and a finger pointing at one element, ended together.</summary>
    protected readonly record struct Pointing(HighlightHint Highlight, Finger Finger) : IDisposable
    {
        public void Dispose()
        {
            Finger.Dispose();
            Highlight.Dispose();
        }
    }

    /// <summary>The <typeparamref name="T"/> of the top window, once there is one: tested first, then at each change of the top.</summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder<>))]
    protected async ValueTask<T> WaitTopModalAsync<T>(CancellationToken ct) where T : class
    {
        var modals = Modals!;
        while (true)
        {
            if (modals.TopModal.Value is { IsDestroyed: false } top && top.GetComponent<T>() is { } found) return found;
            await modals.TopModal.WaitForChange(ct);
        }
    }

    /// <summary>Waits, testing once per frame, while <paramref name="component"/>'s window still exists.</summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    protected static async ValueTask WaitGoneAsync(Component component, CancellationToken ct)
    {
        while (!component.IsDestroyed && !component.SceneObject.IsDestroyed) await FrameTasks.NextFrame(ct);
    }

    /// <summary>Whether the component's object is gone.</summary>
    protected static bool IsGone(Component? component) => component is null || component.IsDestroyed || component.SceneObject.IsDestroyed;
}
