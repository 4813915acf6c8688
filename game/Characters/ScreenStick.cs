/*
 * Pointer events edit a list of held fingers, then UpdateArea places the stick and UpdateKnob
 * turns the newest finger's position into a knob position and a direction. Each path that changes
 * the list ends in UpdateKnob, so the controller's touch direction follows the list. With no
 * finger left, the area returns to its anchor, the knob to the area, and the direction to zero.
 */
using System.Numerics;
using Engine.Injection;
using Engine.Scenes;
using Engine.UI;

namespace Game.Characters;

/// <summary>
/// The on-screen stick: the first finger (or mouse press) places the stick where it touches, the most recent
/// finger pushes the knob, and the push (clamped to the area, shaped by the dead-zone power) becomes the touch
/// move direction of the <see cref="InputController"/>.
/// </summary>
public sealed class ScreenStick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const float Tiny = 1f / 4096f;

    [Authored] public RectTransform? stickArea;
    [Authored] public RectTransform? stickHandle;
    [Authored] public float clampRatio = 1f;
    [Authored] public float deadZonePower = 1f;
    /// <summary>Optional: shown faint while no finger holds the stick.</summary>
    [Authored] public AlphaGroup? visual;
    [Authored] public float idleAlpha = 0.45f;

    private InputController? input;

    /// <summary>
    /// Kept in order of pressing: the last entry drives the knob, and when it lifts, the one before
    /// takes over.
    /// </summary>
    private readonly List<Finger> fingers = [];

    /// <summary>One pointer holding the stick.</summary>
    public readonly record struct Finger(int Id, Vector2 ScreenPosition);

    public IReadOnlyList<Finger> Fingers => fingers;

    [Inject]
    public void Inject(InputController inputController) => input = inputController;

    protected override void Start() => UpdateKnob();

    public void OnPointerDown(PointerEventData eventData) => PointerDown(eventData.PointerId, eventData.Position);

    public void OnDrag(PointerEventData eventData) => PointerMove(eventData.PointerId, eventData.Position);

    public void OnPointerUp(PointerEventData eventData) => PointerUp(eventData.PointerId);

    public void PointerDown(int pointerId, Vector2 screenPosition)
    {
        // A pointer id is held at most once, so a repeated press changes nothing.
        foreach (var finger in fingers)
            if (finger.Id == pointerId) return;
        fingers.Add(new Finger(pointerId, screenPosition));
        // The area moves first, because UpdateKnob measures the finger against the area's new
        // position.
        UpdateArea(afterAddition: true);
        UpdateKnob();
    }

    public void PointerMove(int pointerId, Vector2 screenPosition)
    {
        for (var i = fingers.Count - 1; i >= 0; i--)
        {
            if (fingers[i].Id != pointerId) continue;
            fingers[i] = new Finger(pointerId, screenPosition);
            // Older fingers only have their position stored, ready for when they become the
            // newest.
            if (i == fingers.Count - 1) UpdateKnob();
            return;
        }
    }

    public void PointerUp(int pointerId)
    {
        for (var i = fingers.Count - 1; i >= 0; i--)
            if (fingers[i].Id == pointerId) fingers.RemoveAt(i);
        UpdateArea(afterAddition: false);
        UpdateKnob();
    }

    protected override void OnDisable()
    {
        // Emptying the list first makes UpdateKnob send zero, so the last push doesn't linger in
        // the controller.
        fingers.Clear();
        UpdateKnob();
    }

    private void UpdateArea(bool afterAddition)
    {
        if (stickArea is null) return;
        // A second finger, or going from two back to one, leaves the area where it is.
        if (fingers.Count == 0) stickArea.AnchoredPosition = Vector2.Zero;
        else if (fingers.Count == 1 && afterAddition) MoveTo(stickArea, new Vector3(fingers[0].ScreenPosition, 0f));
    }

    private void UpdateKnob()
    {
        if (visual != null) visual.Alpha = fingers.Count > 0 ? 1f : idleAlpha;
        if (stickArea is null) return;
        if (fingers.Count == 0)
        {
            if (stickHandle != null) MoveTo(stickHandle, stickArea.Position);
            input?.SetTouchMoveDirection(Vector2.Zero);
            return;
        }
        var local = stickArea.InverseTransformPoint(new Vector3(fingers[^1].ScreenPosition, 0f));
        var size = stickArea.Rect.Size;
        var halfWidth = size.X * clampRatio * 0.5f;
        var halfHeight = size.Y * clampRatio * 0.5f;
        // Offsets are in half-sizes of the clamped area, so a non-square area clamps to an
        // ellipse; a zero size gives 0 instead of dividing by it.
        var d = halfWidth > 0f ? local.X / halfWidth : 0f;
        var e = halfHeight > 0f ? local.Y / halfHeight : 0f;
        var f = MathF.Sqrt(d * d + e * e);
        Vector2 output;
        // Past the edge the push is cut to length 1: d = 1.5, e = 0 becomes (1, 0). Inside, the
        // output's length is f to the power (2 - deadZonePower): at f = 0.5, power 1 gives 0.5 and
        // power 0 gives 0.25. The Tiny check keeps the division away from zero.
        if (f > 1f)
        {
            d /= f;
            e /= f;
            output = new Vector2(d, e);
        }
        else if (f > Tiny) output = new Vector2(d, e) * (f / MathF.Pow(f, deadZonePower));
        else output = Vector2.Zero;
        // The knob shows the clamped push, without the power applied.
        if (stickHandle != null) MoveTo(stickHandle, stickArea.TransformPoint(new Vector3(d * halfWidth, e * halfHeight, 0f)));
        input?.SetTouchMoveDirection(output);
    }

    /// <summary>Moves a rectangle's pivot to a world point through its anchored position.</summary>
    private static void MoveTo(RectTransform rect, Vector3 world)
    {
        var parent = rect.Parent;
        // Both points are taken into the parent's space, so their difference can be added to the
        // anchored position whatever the anchors are.
        var target = parent is null ? world : parent.InverseTransformPoint(world);
        var now = parent is null ? rect.Position : parent.InverseTransformPoint(rect.Position);
        rect.AnchoredPosition += new Vector2(target.X - now.X, target.Y - now.Y);
    }
}
