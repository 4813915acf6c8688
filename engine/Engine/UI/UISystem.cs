/*
 * Ties the input and layout hooks of the loop to lists that canvases, selectables and layout
 * groups enter and leave through the Register and Unregister methods. The layout pass places root
 * canvases, rebuilds layouts, updates selectables and then walks each sorted canvas depth-first to
 * fill the draw list. Hit testing walks the same canvases in the opposite order, so what was drawn
 * last is found first. It relies on the roots gathered by the latest CollectRoots, which each draw
 * pass calls.
 */
using System.Numerics;
using Engine.Device;
using Engine.Logging;
using Engine.Loop;

namespace Engine.UI;

/// <summary>
/// The interface system of a runtime: it routes pointer events at the frame's input moment (<see cref="Events"/>),
/// and at the layout moment sizes the screen canvases, rebuilds dirty layouts, updates the visual states of
/// selectables and builds <see cref="DrawList"/> for the window backend.
/// </summary>
public sealed class UISystem
{
    private readonly Runtime runtime;
    private readonly List<Canvas> canvases = [];
    private readonly List<Canvas> roots = [];
    private readonly List<Selectable> selectables = [];
    private readonly List<LayoutGroup> layoutGroups = [];
    private int nextCanvasIndex;

    internal UISystem(Runtime runtime)
    {
        this.runtime = runtime;
        Layout = new LayoutScheduler();
        Events = new EventSystem(this);
        DrawList = new UIDrawList();
        runtime.Hooks.Add(LoopPhase.Input, RouteInput);
        runtime.Hooks.Add(LoopPhase.Layout, RunLayoutAndDraw);
    }

    /// <summary>Font metrics used to lay texts out; the window backend sets those of its font.</summary>
    public ITextMeasurer TextMeasurer
    {
        get => textMeasurer;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(textMeasurer, value)) return;
            textMeasurer = value;
            // texts measure differently now: the layouts around them need new sizes
            for (var i = 0; i < canvases.Count; i++) MarkTexts((RectTransform)canvases[i].Transform);
        }
    }

    private ITextMeasurer textMeasurer = DefaultTextMeasurer.Instance;

    /// <summary>
    /// Goes down through RectTransform children only; a child with another kind of transform ends
    /// its branch.
    /// </summary>
    private static void MarkTexts(RectTransform rect)
    {
        if (rect.graphic is TextLabel) LayoutRebuilder.MarkLayoutForRebuild(rect);
        var children = rect.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) MarkTexts(child);
    }

    public EventSystem Events { get; }

    /// <summary>This frame's interface drawing, built at the layout moment (see <see cref="UIDrawList"/>).</summary>
    public UIDrawList DrawList { get; }

    /// <summary>The enabled canvases in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    internal LayoutScheduler Layout { get; }

    internal void RegisterCanvas(Canvas canvas)
    {
        if (canvases.Contains(canvas)) return;
        // The counter only grows, so a canvas that is unregistered and registered again gets a
        // higher index and sorts after the others of equal order.
        canvas.registrationIndex = nextCanvasIndex++;
        canvases.Add(canvas);
    }

    internal void UnregisterCanvas(Canvas canvas) => canvases.Remove(canvas);

    internal void RegisterSelectable(Selectable selectable)
    {
        if (!selectables.Contains(selectable)) selectables.Add(selectable);
    }

    internal void UnregisterSelectable(Selectable selectable) => selectables.Remove(selectable);

    internal void RegisterLayoutGroup(LayoutGroup group)
    {
        if (!layoutGroups.Contains(group)) layoutGroups.Add(group);
    }

    internal void UnregisterLayoutGroup(LayoutGroup group) => layoutGroups.Remove(group);

    internal void PlaceRootCanvas(Canvas canvas)
    {
        var scale = canvas.scaler?.ComputeScale(Screen.Width, Screen.Height) ?? 1f;
        canvas.ApplyScreen(Screen.Width, Screen.Height, scale);
    }

    /// <summary>Runs the layout moment now (sizes, layouts, states, draw list); tests use it between frames.</summary>
    public void Update() => RunLayoutAndDraw();

    private void RouteInput() => Events.Process(runtime.Input);

    private void RunLayoutAndDraw()
    {
        // Root canvases take the screen size first, so the layouts rebuilt below start from this
        // frame's sizes.
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].IsRootCanvas) PlaceRootCanvas(canvases[i]);
        // Groups are polled before the rebuild, so a change among their children is laid out in
        // this same pass.
        for (var i = 0; i < layoutGroups.Count; i++)
            if (layoutGroups[i].ChildrenChanged()) LayoutRebuilder.MarkLayoutForRebuild(layoutGroups[i].RectTransform);
        Layout.RebuildDirty();
        // Unscaled time lets the visual states go on at normal speed while game time is slowed or
        // stopped.
        var delta = runtime.Time.UnscaledDeltaTime;
        for (var i = 0; i < selectables.Count; i++)
        {
            try { selectables[i].UpdateState(delta); }
            catch (Exception e) { Log.Exception(e, $"State of {selectables[i].Name} failed"); }
        }
        BuildDrawList();
    }

    /// <summary>Gathers the canvases that draw at their own order, sorted by order (ties: enabling order).</summary>
    internal void CollectRoots()
    {
        roots.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled || canvas.Transform is not RectTransform || !canvas.IsSortingRoot) continue;
            roots.Add(canvas);
        }
        // insertion sort: stable and allocation-free
        for (var i = 1; i < roots.Count; i++)
        {
            // Only entries that compare strictly greater move up one place. Orders 5, 0, 5 become
            // 0, 5, 5, and the two fives keep their enabling order through the registration index.
            var item = roots[i];
            var j = i - 1;
            while (j >= 0 && Compare(roots[j], item) > 0)
            {
                roots[j + 1] = roots[j];
                j--;
            }
            roots[j + 1] = item;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        var order = a.SortingOrder.CompareTo(b.SortingOrder);
        return order != 0 ? order : a.registrationIndex.CompareTo(b.registrationIndex);
    }

    private void BuildDrawList()
    {
        var list = DrawList;
        list.Clear();
        list.Frame = runtime.Time.FrameCount;
        CollectRoots();
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            list.SortingOrder = root.SortingOrder;
            // Starts with the opacity of the groups above the root, since Draw applies the root's
            // own group itself; starting at the root would count that group twice.
            var alpha = AlphaGroup.AlphaAt(root.Transform.Parent);
            Draw((RectTransform)root.Transform, alpha, isRoot: true);
        }
    }

    private void Draw(RectTransform rect, float alpha, bool isRoot)
    {
        if (!rect.SceneObject.ActiveInHierarchy) return;
        // A nested canvas that overrides sorting is left to its own entry among the roots. The
        // root call passes isRoot, or such a canvas would skip itself.
        if (!isRoot && rect.canvas is { OverrideSorting: true }) return;
        var group = rect.alphaGroup;
        // Opacity multiplies down the tree: a group of 0.5 inside another of 0.5 gives 0.25, but
        // 0.5 if the inner one ignores its parents. At zero the whole branch is skipped.
        if (group != null) alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
        if (alpha <= 0f) return;
        var graphic = rect.graphic;
        if (graphic is { IsActiveAndEnabled: true })
        {
            // Remembers where this graphic's vertices begin, so modifiers touch none of the
            // earlier ones. A graphic that adds only text commands adds no vertices, and its
            // modifiers are not called.
            var firstVertex = DrawList.VertexCount;
            try
            {
                graphic.Populate(DrawList, alpha);
                if (DrawList.VertexCount > firstVertex) ApplyModifiers(rect, graphic, firstVertex);
            }
            catch (Exception e)
            {
                // Closes a mesh left open by the failure, so its command takes no later vertices;
                // it is dropped if it has no triangles yet. The children are still drawn.
                DrawList.EndMesh();
                Log.Exception(e, $"Drawing {graphic.Name} failed", graphic);
            }
        }
        var children = rect.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) Draw(child, alpha, isRoot: false);
    }

    private void ApplyModifiers(RectTransform rect, Graphic graphic, int firstVertex)
    {
        // Modifiers run in component order, each on the result of the one before. They get the
        // vertices in place as a span, so they can change them but not add or remove any.
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IMeshModifier modifier || components[i] is Scenes.Behaviour { IsActiveAndEnabled: false }) continue;
            modifier.ModifyMesh(DrawList.MutableVertices(firstVertex, DrawList.VertexCount - firstVertex), graphic);
        }
    }

    /// <summary>The top-most raycast target at the point among the collected roots.</summary>
    internal Graphic? RaycastRoots(Vector2 point)
    {
        for (var i = roots.Count - 1; i >= 0; i--)
        {
            var root = roots[i];
            // The roots may date from an earlier draw pass, so a canvas disabled since then is
            // passed over.
            if (!root.IsActiveAndEnabled) continue;
            if (!AlphaGroup.AllowsRaycasts(root.Transform.Parent)) continue;
            var hit = Raycast((RectTransform)root.Transform, point, isRoot: true);
            if (hit != null) return hit;
        }
        return null;
    }

    private static Graphic? Raycast(RectTransform rect, Vector2 point, bool isRoot)
    {
        if (rect.IsDestroyed || !rect.SceneObject.ActiveInHierarchy) return null;
        if (!isRoot && rect.canvas is { OverrideSorting: true }) return null;
        // A group that does not block raycasts takes its whole branch out of the search, children
        // included.
        if (rect.alphaGroup is { BlocksRaycasts: false }) return null;
        var children = rect.Children;
        // Last sibling first and children before their parent's own graphic, the reverse of Draw,
        // so the first hit is the one drawn on top.
        for (var i = children.Count - 1; i >= 0; i--)
        {
            if (children[i] is not RectTransform child) continue;
            var hit = Raycast(child, point, isRoot: false);
            if (hit != null) return hit;
        }
        var graphic = rect.graphic;
        if (graphic is { IsActiveAndEnabled: true, RaycastTarget: true } && graphic.HitTest(point)) return graphic;
        return null;
    }
}
