/*
 * Starts tweens on this object's own transform when its public methods are called, with length,
 * ease and loops from the matching preset. Awake finds the rectangle and remembers its size; the
 * position and size effects do nothing without it, while rotation and scale need only the
 * transform. The toggle forms read the toggle at the moment of the call, so a later change takes
 * another call to show. Hide acts on the listed objects instead.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Logging;
using Engine.Scenes;
using Engine.Tasks;
using Engine.Tweening;
using Engine.UI;

namespace Game.Presentation;

/// <summary>
/// Tween presets for an interface rectangle, bound to buttons and toggles: move, rotate, scale (and back), reset the
/// scale and close its canvas, change the size; the toggle-bound forms go to the amount while <see cref="tog"/> is on
/// and back to zero (or the remembered size) while it is off; <see cref="Hide"/> hides objects while it is off.
/// </summary>
public sealed class UIAnim : Behaviour
{
    [Authored] public Vector2 moveAmount;
    [Authored] public TweenPreset move = new();
    [Authored] public float rotateAmount;
    [Authored] public TweenPreset rotate = new();
    [Authored] public float scaleAmount = 1.1f;
    [Authored] public float scaleDelay;
    [Authored] public float rescaleDuration = 0.1f;
    [Authored] public TweenPreset scale = new();
    [Authored] public float defaultScale = 1f;
    [Authored] public SceneObject? canvas;
    [Authored] public Vector2 transAmount;
    [Authored] public float transDelay;
    [Authored] public TweenPreset trans = new();
    [Authored] public Toggle? tog;
    [Authored] public SceneObject[] objects = [];
    [Authored] public float hideDelay = 0.2f;

    private RectTransform? rect;
    private Vector2 size;

    protected override void Awake()
    {
        if (Transform is not RectTransform found)
        {
            Log.Error($"{Name}: UIAnim needs a rectangle of the interface.");
            Enabled = false;
            return;
        }
        rect = found;
        // TransToggle returns to this size; rect was null until now, so no size tween of this
        // class can have altered it.
        size = found.SizeDelta;
    }

    /// <summary>
    /// A missing toggle counts as off.
    /// </summary>
    private bool On => tog != null && tog.IsOn;

    public void Move() { if (rect != null) move.Apply(rect.AnchorPosTo(moveAmount, move.duration)); }

    public void MoveToggle() { if (rect != null) move.Apply(rect.AnchorPosTo(On ? moveAmount : Vector2.Zero, move.duration)); }

    public void Rotate() => rotate.Apply(Transform.LocalRotateTo(new Vector3(0f, 0f, rotateAmount), rotate.duration));

    public void RotateToggle() => rotate.Apply(Transform.LocalRotateTo(new Vector3(0f, 0f, On ? rotateAmount : 0f), rotate.duration));

    public void Scale()
    {
        // Earlier tweens are brought to their end rather than left to run beside the new one.
        Transform.KillTweens(complete: true);
        // With the defaults the scale reaches 1.1 in 0.3 seconds, and its completion starts the
        // 0.1 second return to 1.
        scale.Apply(Transform.ScaleTo(scaleAmount, scale.duration)).SetDelay(scaleDelay).OnComplete(() => Transform.ScaleTo(1f, rescaleDuration));
    }

    public void ScaleToggle() => scale.Apply(Transform.ScaleTo(On ? scaleAmount : 1f, scale.duration));

    public void ResetScale()
    {
        // A tween left running would write over the scale set next.
        Transform.KillTweens();
        Transform.LocalScale = new Vector3(defaultScale);
        canvas?.SetActive(false);
    }

    public void Trans() { if (rect != null) trans.Apply(rect.SizeTo(transAmount, trans.duration)).SetDelay(transDelay); }

    public void TransToggle() { if (rect != null) trans.Apply(rect.SizeTo(On ? transAmount : size, trans.duration)).SetDelay(transDelay); }

    public void Hide()
    {
        if (!On)
        {
            for (var i = 0; i < objects.Length; i++) objects[i]?.SetActive(false);
            return;
        }
        ShowLaterAsync(DestroyCancellationToken).Forget();
    }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask ShowLaterAsync(CancellationToken token)
    {
        try { await FrameTasks.Delay(hideDelay, token: token); }
        catch (OperationCanceledException) { return; }
        // The toggle is read again because it may have changed during the wait: switched off after
        // 0.1 of the 0.2 seconds, nothing is shown.
        if (!On) return;
        for (var i = 0; i < objects.Length; i++) objects[i]?.SetActive(true);
    }
}
