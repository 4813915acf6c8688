using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.Scenes;

namespace Engine.UI;

/// <summary>
/// Routes this frame's pointer events (the mouse and each touch by id) to the top-most raycast target: canvases are
/// searched from the highest sorting order down, inside a canvas the last drawn graphic first. Handlers are found on
/// the hit object or its nearest parent that has one. A group that does not block raycasts lets the pointer through
/// its elements; inside a non-interactable group only selectables (which then behave as disabled) hear the pointer.
/// A click is sent when the pointer is released over the same click handler it went down on.
/// </summary>
public sealed class EventSystem
{
    private sealed class PointerState(int id)
    {
        public readonly PointerEventData Data = new(id);
        public SceneObject? Hover;
        public IPointerClickHandler? Click;
        public IDragHandler? Drag;
        public bool Pressed;
        public bool OverUI;
        public bool HasPosition;
    }

    private readonly UISystem ui;
    private readonly List<PointerState> pointers = [];
    private bool mouseSeen;

    internal EventSystem(UISystem ui) => this.ui = ui;

    /// <summary>Whether the pointer with this id (the mouse by default) is over an interface element that catches it.</summary>
    public bool IsPointerOverUI(int pointerId = InputSystem.MousePointerId)
    {
        for (var i = 0; i < pointers.Count; i++)
            if (pointers[i].Data.PointerId == pointerId) return pointers[i].OverUI;
        return false;
    }

    /// <summary>Whether any pressed pointer went down on an interface element.</summary>
    public bool IsAnyPressedPointerOverUI()
    {
        for (var i = 0; i < pointers.Count; i++)
            if (pointers[i].Pressed && pointers[i].Data.PressHit != null) return true;
        return false;
    }

    /// <summary>The top-most graphic that catches the pointer at a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        ui.CollectRoots();
        return ui.RaycastRoots(screenPoint);
    }

    internal void Process(InputSystem input)
    {
        var events = input.PointerEvents;
        if (events.Count > 0) ui.CollectRoots();
        for (var i = 0; i < events.Count; i++)
        {
            var ev = events[i];
            try { Handle(ev); }
            catch (Exception e) { Log.Exception(e, $"Pointer {ev.PointerId} {ev.Kind} failed"); }
        }
        // the mouse hovers without being pressed
        if (!mouseSeen && input.MousePosition == Vector2.Zero) return;
        mouseSeen = true;
        var mouse = Get(InputSystem.MousePointerId);
        if (mouse.HasPosition && mouse.Data.Position == input.MousePosition && events.Count > 0) return;
        ui.CollectRoots();
        var hit = ui.RaycastRoots(input.MousePosition)?.SceneObject;
        mouse.Data.Delta = mouse.HasPosition ? input.MousePosition - mouse.Data.Position : Vector2.Zero;
        mouse.Data.Position = input.MousePosition;
        mouse.HasPosition = true;
        mouse.Data.Hit = hit;
        mouse.OverUI = hit != null;
        UpdateHover(mouse, hit);
    }

    private void Handle(PointerEvent ev)
    {
        var state = Get(ev.PointerId);
        var data = state.Data;
        data.Delta = state.HasPosition ? ev.Position - data.Position : Vector2.Zero;
        data.Position = ev.Position;
        state.HasPosition = true;
        if (ev.PointerId == InputSystem.MousePointerId) mouseSeen = true;
        var hit = ui.RaycastRoots(ev.Position)?.SceneObject;
        data.Hit = hit;
        state.OverUI = hit != null;
        UpdateHover(state, hit);
        switch (ev.Kind)
        {
            case PointerEventKind.Down:
            {
                state.Pressed = true;
                data.IsPressed = true;
                data.PressPosition = ev.Position;
                data.PressHit = hit;
                var down = Find<IPointerDownHandler>(hit);
                state.Click = Find<IPointerClickHandler>(hit);
                state.Drag = Find<IDragHandler>(hit);
                data.PressTarget = ((down ?? (object?)state.Click ?? state.Drag) as Component)?.SceneObject;
                if (down != null) Deliver(down, data, static (h, d) => h.OnPointerDown(d));
                break;
            }
            case PointerEventKind.Move:
            {
                var move = Find<IPointerMoveHandler>(hit);
                if (move != null) Deliver(move, data, static (h, d) => h.OnPointerMove(d));
                if (state.Pressed && state.Drag != null && IsAlive(state.Drag)) Deliver(state.Drag, data, static (h, d) => h.OnDrag(d));
                break;
            }
            default:
            {
                if (!state.Pressed) break;
                state.Pressed = false;
                data.IsPressed = false;
                var pressHit = data.PressHit;
                var up = pressHit is { IsDestroyed: false } ? Find<IPointerUpHandler>(pressHit) : null;
                if (up != null) Deliver(up, data, static (h, d) => h.OnPointerUp(d));
                var click = Find<IPointerClickHandler>(hit);
                if (click != null && ReferenceEquals(click, state.Click)) Deliver(click, data, static (h, d) => h.OnPointerClick(d));
                state.Click = null;
                state.Drag = null;
                data.PressTarget = null;
                data.PressHit = null;
                if (ev.PointerId != InputSystem.MousePointerId)
                {
                    // a lifted finger hovers nothing
                    UpdateHover(state, null);
                    state.OverUI = false;
                }
                break;
            }
        }
    }

    private PointerState Get(int id)
    {
        for (var i = 0; i < pointers.Count; i++) if (pointers[i].Data.PointerId == id) return pointers[i];
        var state = new PointerState(id);
        pointers.Add(state);
        return state;
    }

    private static void UpdateHover(PointerState state, SceneObject? hit)
    {
        var old = state.Hover;
        if (ReferenceEquals(old, hit)) return;
        state.Hover = hit;
        var data = state.Data;
        // exit the objects of the old chain that are not above the new hit
        for (var t = old is { IsDestroyed: false } ? old.Transform : null; t != null; t = t.Parent)
        {
            if (hit != null && !hit.IsDestroyed && hit.Transform.IsChildOf(t)) break;
            SendAll<IPointerExitHandler>(t.SceneObject, data, static (h, d) => h.OnPointerExit(d));
        }
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (old != null && !old.IsDestroyed && old.Transform.IsChildOf(t)) break;
            SendAll<IPointerEnterHandler>(t.SceneObject, data, static (h, d) => h.OnPointerEnter(d));
        }
    }

    private static void SendAll<T>(SceneObject obj, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T handler && Usable(components[i])) Deliver(handler, data, call);
    }

    /// <summary>The first usable handler on the object or its parents.</summary>
    private static T? Find<T>(SceneObject? obj) where T : class
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is T handler && Usable(components[i])) return handler;
        }
        return null;
    }

    private static bool Usable(Component component)
    {
        if (component.IsDestroyed) return false;
        if (component is Behaviour { IsActiveAndEnabled: false }) return false;
        return component is Selectable || AlphaGroup.AllowsInteraction(component.Transform);
    }

    private static bool IsAlive(object handler) => handler is not Component c || Usable(c);

    private static void Deliver<T>(T handler, PointerEventData data, Action<T, PointerEventData> call)
    {
        try { call(handler, data); }
        catch (Exception e) { Log.Exception(e, $"Pointer handler {handler} failed", handler); }
    }
}
