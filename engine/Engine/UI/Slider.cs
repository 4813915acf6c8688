/*
 * Turns a number in a range into anchor positions, and pointer positions back into that number.
 * Presses and drags go through SetFromPointer and NormalizedValue to Value and end in Set, which
 * clamps, stores, moves the rectangles and, when asked, calls the handlers. Changes to the range
 * or to whole numbers use Set silently, so handlers hear only of changes made through Value or
 * NormalizedValue.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> shown by a fill rectangle (its anchors span the
/// filled part of its parent) and a handle (anchored at the value); dragging over it sets the value when interactable.
/// </summary>
public class Slider : Selectable, IDragHandler
{
    [Authored] private float minValue;
    [Authored] private float maxValue = 1f;
    [Authored] private float value;
    [Authored] private bool wholeNumbers;
    [Authored] private RectTransform? fillRect;
    [Authored] private RectTransform? handleRect;
    [Authored] private SliderDirection direction;

    private readonly List<Action<float>> valueChanged = [];

    /// <summary>Raised with the new value when <see cref="Value"/> changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public event Action<float> ValueChanged
    {
        add => valueChanged.Add(value);
        remove => valueChanged.Remove(value);
    }

    /// <summary>
    /// Set returns early when the value already fits the new range, so the visuals need their own
    /// refresh: with value 5 and minimum 0, raising the maximum from 10 to 20 moves the handle from
    /// 0.5 to 0.25.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, false); UpdateVisuals(); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, false); UpdateVisuals(); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, false); UpdateVisuals(); } }
    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }
    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }

    public float Value { get => value; set => Set(value, true); }

    /// <summary>The value mapped to 0..1.</summary>
    public float NormalizedValue
    {
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, value);
        set => Value = minValue + (maxValue - minValue) * Mathf.Clamp01(value);
    }

    public void SetValueWithoutNotify(float newValue) => Set(newValue, false);

    private float Clamp(float v)
    {
        // NaN never equals itself, so if stored it would defeat the unchanged test in Set.
        if (float.IsNaN(v)) v = minValue;
        // The limits may be given in either order, so they are sorted before clamping.
        var lo = MathF.Min(minValue, maxValue);
        var hi = MathF.Max(minValue, maxValue);
        v = Mathf.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float input, bool sendCallback)
    {
        var v = Clamp(input);
        // Dragging within the same whole number ends here and raises nothing.
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (!sendCallback) return;
        // Indexing the live list lets a handler subscribe or unsubscribe during the call, where a
        // foreach would throw. A handler that sets Value makes the later ones receive the newer
        // value.
        for (var i = 0; i < valueChanged.Count; i++)
        {
            try { valueChanged[i](value); }
            catch (Exception e) { Log.Exception(e, $"Value handler of slider {Name} failed", this); }
        }
    }

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
    private int Axis => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    /// <summary>Moves the fill and the handle to the current value.</summary>
    public void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At 0.25 the fill spans anchors 0 to 0.25, or 0.75 to 1 when reversed.
            if (Reversed) SetAxis(ref min, axis, 1f - n); else SetAxis(ref max, axis, n);
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var position = Reversed ? 1f - n : n;
            SetAxis(ref min, axis, position);
            SetAxis(ref max, axis, position);
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (IsActiveAndEnabled && IsInteractable()) SetFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable()) SetFromPointer(eventData.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        // The pointer is measured in the rectangle the anchors refer to: the handle's parent, else
        // the fill's, else the slider itself.
        var area = handleRect?.Parent as RectTransform ?? fillRect?.Parent as RectTransform ?? (RectTransform)Transform;
        var local = area.InverseTransformPoint(new Vector3(screen, 0f));
        var r = area.Rect;
        var axis = Axis;
        var size = axis == 0 ? r.Width : r.Height;
        if (size <= 0f) return;
        // With XMin -100 and width 200, a local X of 50 gives 0.75, or 0.25 when reversed.
        var n = Mathf.Clamp01(((axis == 0 ? local.X : local.Y) - (axis == 0 ? r.XMin : r.YMin)) / size);
        NormalizedValue = Reversed ? 1f - n : n;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // The authored value is clamped directly, without raising ValueChanged.
        value = Clamp(value);
        UpdateVisuals();
    }
}
