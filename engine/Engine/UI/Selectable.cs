using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Base of buttons, toggles and sliders: interactable or not (also through the alpha groups above), with a visual
/// state (normal, highlighted while the pointer is over it, pressed while held, disabled) shown as a tint of its
/// <see cref="TargetGraphic"/> (the graphic of its own object when none is set).
/// Derived classes overriding OnEnable or OnDisable must call the base method.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    [Authored] private bool interactable = true;
    [Authored] private Graphic? targetGraphic;
    [Authored] private ColorBlock colors = ColorBlock.Default;
    [Authored] private bool tintEnabled = true;

    private int pointersInside;
    private int pointersDown;
    private bool hasState;
    private Color tintFrom = Color.White;
    private Color tintTo = Color.White;
    private float tintElapsed;
    private float tintDuration;
    private Graphic? tinted;

    /// <summary>The button's own flag; see <see cref="IsInteractable"/> for the effective value.</summary>
    public bool Interactable { get => interactable; set => interactable = value; }

    public Graphic? TargetGraphic { get => targetGraphic ?? GetComponent<Graphic>(); set => targetGraphic = value; }

    public ColorBlock Colors { get => colors; set => colors = value; }

    /// <summary>Whether the visual state tints the target graphic.</summary>
    public bool TintEnabled { get => tintEnabled; set => tintEnabled = value; }

    public SelectionState CurrentState { get; private set; }

    public bool IsPointerInside => pointersInside > 0;
    public bool IsPointerDown => pointersDown > 0;

    /// <summary>Interactable itself and allowed by every alpha group above.</summary>
    public bool IsInteractable() => interactable && AlphaGroup.AllowsInteraction(Transform);

    protected override void OnEnable()
    {
        CurrentRuntime?.UI.RegisterSelectable(this);
        hasState = false;
        UpdateState(0f);
    }

    protected override void OnDisable()
    {
        CurrentRuntime?.UI.UnregisterSelectable(this);
        pointersInside = 0;
        pointersDown = 0;
        if (tinted != null) tinted.stateTint = Color.White;
        tinted = null;
    }

    public virtual void OnPointerDown(PointerEventData eventData) => pointersDown++;

    public virtual void OnPointerUp(PointerEventData eventData) => pointersDown = Math.Max(0, pointersDown - 1);

    public virtual void OnPointerEnter(PointerEventData eventData) => pointersInside++;

    public virtual void OnPointerExit(PointerEventData eventData) => pointersInside = Math.Max(0, pointersInside - 1);

    /// <summary>The state the selectable should show now.</summary>
    protected SelectionState ComputeState()
    {
        if (!IsInteractable()) return SelectionState.Disabled;
        if (IsPointerDown && IsPointerInside) return SelectionState.Pressed;
        if (IsPointerInside) return SelectionState.Highlighted;
        return SelectionState.Normal;
    }

    /// <summary>Called every frame by the interface system (with the unscaled frame time) and when enabled.</summary>
    internal void UpdateState(float unscaledDelta)
    {
        var state = ComputeState();
        // a target graphic added after the selectable takes the current state at once
        if (hasState && tinted is null && TargetGraphic != null) hasState = false;
        if (!hasState || state != CurrentState)
        {
            var instant = !hasState;
            hasState = true;
            CurrentState = state;
            DoStateTransition(state, instant);
        }
        if (tinted != null && tintElapsed < tintDuration)
        {
            tintElapsed += unscaledDelta;
            tinted.stateTint = Color.Lerp(tintFrom, tintTo, tintDuration > 0f ? tintElapsed / tintDuration : 1f);
        }
    }

    /// <summary>Shows a visual state: tints the target graphic (at once when <paramref name="instant"/>).</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        var graphic = TargetGraphic;
        if (tinted != null && !ReferenceEquals(tinted, graphic)) tinted.stateTint = Color.White;
        tinted = graphic;
        if (graphic is null) return;
        var target = tintEnabled ? colors.For(state) : Color.White;
        if (instant || colors.FadeDuration <= 0f)
        {
            graphic.stateTint = target;
            tintElapsed = tintDuration = 0f;
            return;
        }
        tintFrom = graphic.stateTint;
        tintTo = target;
        tintElapsed = 0f;
        tintDuration = colors.FadeDuration;
    }
}
