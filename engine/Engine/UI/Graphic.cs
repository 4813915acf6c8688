using System.Numerics;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// Something drawn on a canvas: an <see cref="Image"/> or a <see cref="TextLabel"/>. It has a colour (whose alpha
/// fades it), may catch the pointer (<see cref="RaycastTarget"/>), and is tinted by the visual state of the button
/// that uses it as target. One graphic per scene object; it needs a <see cref="RectTransform"/>.
/// Derived classes overriding OnEnable or OnDisable must call the base method.
/// </summary>
public abstract class Graphic : Behaviour, IColorTarget, IAlphaTarget
{
    [Authored] private Color color = Color.White;
    [Authored] private bool raycastTarget = true;

    internal Color stateTint = Color.White;
    internal float visibility = 1f;

    public Color Color { get => color; set => color = value; }

    /// <summary>The alpha of <see cref="Color"/>.</summary>
    public float Alpha { get => color.A; set => color = color with { A = value }; }

    /// <summary>Whether the pointer hits this graphic (and the handlers on it and its parents).</summary>
    public bool RaycastTarget { get => raycastTarget; set => raycastTarget = value; }

    /// <summary>The tint applied by a selectable's visual state (multiplies <see cref="Color"/> when drawn).</summary>
    public Color StateTint => stateTint;

    public RectTransform RectTransform => (RectTransform)Transform;

    protected override void OnEnable()
    {
        if (Transform is not RectTransform rect)
        {
            Log.Error($"{GetType().Name} on {Name} needs a RectTransform; it is not drawn.");
            return;
        }
        if (rect.graphic != null && !ReferenceEquals(rect.graphic, this))
            Log.Error($"{Name} has two graphics ({rect.graphic.GetType().Name}, {GetType().Name}); only the first is drawn.");
        else rect.graphic = this;
        LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    protected override void OnDisable()
    {
        if (Transform is not RectTransform rect) return;
        if (ReferenceEquals(rect.graphic, this)) rect.graphic = null;
        LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    /// <summary>Asks the layout of this element to be computed again (its preferred size may have changed).</summary>
    protected void SetLayoutDirty()
    {
        if (Transform is RectTransform rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    /// <summary>The colour to draw with: colour × state tint, opacity multiplied by <paramref name="alpha"/>.</summary>
    protected Color DrawColor(float alpha)
    {
        var c = color * stateTint;
        return c with { A = c.A * alpha * visibility };
    }

    /// <summary>Whether a screen point hits this graphic.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.ContainsWorldPoint(screenPoint);

    /// <summary>Adds this graphic's geometry to the list; <paramref name="alpha"/> is the opacity of the alpha groups above.</summary>
    protected internal abstract void Populate(UIDrawList list, float alpha);

    /// <summary>Transforms a local point into screen space with the given matrix.</summary>
    protected static Vector2 ToScreen(in Matrix4x4 m, float x, float y) =>
        new(x * m.M11 + y * m.M21 + m.M41, x * m.M12 + y * m.M22 + m.M42);
}
