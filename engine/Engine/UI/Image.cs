/*
 * Turns a rectangle and an optional sprite into screen-space vertices and triangles. Populate
 * works out the drawn area and its texture coordinates, then hands both to the sliced, filled or
 * plain path between BeginMesh and EndMesh. Rectangles are in local units with y up while texture
 * v runs down, so the bottom edge carries the larger v of an upright sprite. Changing the sprite
 * also marks the layout, because the preferred size comes from it; the other setters here only
 * store values that Populate reads when it next runs.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// A sprite (or a plain rectangle without one) drawn over its rectangle, tinted by its colour: simple, sliced by the
/// sprite's border, or filled horizontally, vertically or radially by <see cref="FillAmount"/>.
/// As a layout element it prefers the sprite's native size.
/// </summary>
public class Image : Graphic, IFillTarget, ILayoutElement
{
    [Authored] private Sprite? sprite;
    [Authored] private ImageType type;
    [Authored] private FillMethod fillMethod = FillMethod.Radial360;
    [Authored] private int fillOrigin;
    [Authored] private bool fillClockwise = true;
    [Authored] private float fillAmount = 1f;
    [Authored] private bool fillCenter = true;
    [Authored] private bool preserveAspect;

    /// <summary>
    /// Scratch space for the outline of a radial fill, overwritten by each such fill so that
    /// drawing needs no new array.
    /// </summary>
    private readonly Vector2[] radial = new Vector2[RadialFill.MaxPoints];

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            // Assigning the same sprite again must not trigger a layout rebuild.
            if (ReferenceEquals(sprite, value)) return;
            sprite = value;
            SetLayoutDirty();
        }
    }

    public ImageType Type { get => type; set => type = value; }
    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin { get => fillOrigin; set => fillOrigin = value; }

    /// <summary>Radial sweep direction on screen.</summary>
    public bool FillClockwise { get => fillClockwise; set => fillClockwise = value; }

    /// <summary>The filled part, 0..1 (used by <see cref="ImageType.Filled"/>).</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Mathf.Clamp01(value); }

    /// <summary>Whether a sliced image draws its centre.</summary>
    public bool FillCenter { get => fillCenter; set => fillCenter = value; }

    /// <summary>Simple and filled images keep the sprite's aspect inside the rectangle.</summary>
    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }

    /// <summary>Sizes the rectangle to the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (sprite is null) return;
        var rect = RectTransform;
        var size = sprite.NativeSize;
        // Axis 0 is the width and axis 1 the height.
        rect.SetSizeWithCurrentAnchors(0, size.X);
        rect.SetSizeWithCurrentAnchors(1, size.Y);
    }

    // ---- layout element ----
    public void CalculateLayoutInputHorizontal() { }
    /// <summary>
    /// Both calculation steps are empty because the sizes below are read straight from the sprite,
    /// leaving nothing to prepare.
    /// </summary>
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0f;
    /// <summary>
    /// Without a sprite this is 0, which counts as a set value, unlike the -1 of the flexible
    /// sizes, which leaves them to other elements.
    /// </summary>
    public float PreferredWidth => sprite?.NativeSize.X ?? 0f;
    public float FlexibleWidth => -1f;
    public float MinHeight => 0f;
    public float PreferredHeight => sprite?.NativeSize.Y ?? 0f;
    public float FlexibleHeight => -1f;
    public int LayoutPriority => 0;

    protected internal override void Populate(UIDrawList list, float alpha)
    {
        var rectTransform = RectTransform;
        var r = rectTransform.Rect;
        // Also protects FitAspect, which divides by the height.
        if (r.Width <= 0f || r.Height <= 0f) return;
        var color = DrawColor(alpha);
        if (color.A <= 0f) return;
        var m = rectTransform.LocalToWorldMatrix;
        // texture coordinates of the region: left, right, bottom, top (v down)
        Vector4 uv = sprite is null ? new Vector4(0f, 1f, 1f, 0f)
            : new Vector4(sprite.UvTopLeft.X, sprite.UvBottomRight.X, sprite.UvBottomRight.Y, sprite.UvTopLeft.Y);
        // A sliced image is left out because its middle is meant to stretch to the whole
        // rectangle.
        if (preserveAspect && sprite != null && type != ImageType.Sliced) r = FitAspect(r, sprite.Aspect, rectTransform.Pivot);

        // The early returns above come before this call, so an opened mesh is closed by EndMesh
        // even when AddFilled adds nothing to it.
        list.BeginMesh(this, sprite?.Texture);
        // A sliced image without a sprite or border has nothing to slice and ends up in AddRect.
        if (type == ImageType.Sliced && sprite != null && sprite.Border != Vector4.Zero) AddSliced(list, m, r, uv, color);
        else if (type == ImageType.Filled) AddFilled(list, m, r, uv, color);
        else AddRect(list, m, r, uv, color);
        list.EndMesh();
    }

    /// <summary>
    /// Shrinks the side that is too long and shares out the freed space by the pivot. A 200 x 100
    /// rectangle with aspect 1 becomes 100 x 100, moved right by 50 at pivot x 0.5 and by 0 at
    /// pivot x 0. A non-positive aspect leaves the rectangle unchanged.
    /// </summary>
    private static Rect FitAspect(Rect r, float aspect, Vector2 pivot)
    {
        if (aspect <= 0f) return r;
        var w = r.Width;
        var h = r.Height;
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        var x = r.X + (r.Width - w) * pivot.X;
        var y = r.Y + (r.Height - h) * pivot.Y;
        return new Rect(x, y, w, h);
    }

    /// <summary>
    /// Corners go lower left, upper left, upper right, lower right, the same order AddSliced uses
    /// for its quads. In uv, X is left, Y right, Z bottom and W top.
    /// </summary>
    private static void AddRect(UIDrawList list, in Matrix4x4 m, Rect r, Vector4 uv, Color color)
    {
        var a = list.AddVertex(ToScreen(m, r.XMin, r.YMin), new Vector2(uv.X, uv.Z), color);
        var b = list.AddVertex(ToScreen(m, r.XMin, r.YMax), new Vector2(uv.X, uv.W), color);
        var c = list.AddVertex(ToScreen(m, r.XMax, r.YMax), new Vector2(uv.Y, uv.W), color);
        var d = list.AddVertex(ToScreen(m, r.XMax, r.YMin), new Vector2(uv.Y, uv.Z), color);
        list.AddQuad(a, b, c, d);
    }

    private void AddSliced(UIDrawList list, in Matrix4x4 m, Rect r, Vector4 uv, Color color)
    {
        var s = sprite!;
        var border = s.BorderUnits; // left, bottom, right, top
        // shrink the borders when the rectangle is smaller than they are
        var horizontal = border.X + border.Z;
        // Both borders shrink by the same factor: 30 and 10 in a width of 20 become 15 and 5,
        // leaving a middle column of zero width. Without this the columns would overlap.
        if (horizontal > r.Width && horizontal > 0f) { var k = r.Width / horizontal; border.X *= k; border.Z *= k; }
        var vertical = border.Y + border.W;
        if (vertical > r.Height && vertical > 0f) { var k = r.Height / vertical; border.Y *= k; border.W *= k; }
        Span<float> xs = [r.XMin, r.XMin + border.X, r.XMax - border.Z, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + border.Y, r.YMax - border.W, r.YMax];
        var tw = s.Texture.Width;
        var th = s.Texture.Height;
        // Texture cuts use the sprite's pixel border, not the shrunk one, so small rectangles
        // squeeze the corners instead of cropping them. A border of 8 on a texture 64 wide moves
        // the cut in by 0.125.
        Span<float> us = [uv.X, uv.X + s.Border.X / tw, uv.Y - s.Border.Z / tw, uv.Y];
        // Moving up from the bottom edge lowers v, hence the minus there and the plus at the top.
        Span<float> vs = [uv.Z, uv.Z - s.Border.Y / th, uv.W + s.Border.W / th, uv.W];
        // Remembers the index of the first of the 16 vertices, as the list may already hold
        // others. The quads below rely on the indices being consecutive.
        var first = -1;
        for (var j = 0; j < 4; j++)
        {
            for (var i = 0; i < 4; i++)
            {
                var index = list.AddVertex(ToScreen(m, xs[i], ys[j]), new Vector2(us[i], vs[j]), color);
                if (first < 0) first = index;
            }
        }
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                if (i == 1 && j == 1 && !fillCenter) continue;
                // Rows hold four vertices, starting at the bottom: cell i = 2, j = 1 has its lower
                // left at first + 6 and uses 6, 10, 11 and 7.
                var ll = first + j * 4 + i;
                list.AddQuad(ll, ll + 4, ll + 5, ll + 1);
            }
        }
    }

    private void AddFilled(UIDrawList list, in Matrix4x4 m, Rect r, Vector4 uv, Color color)
    {
        if (fillAmount <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Size and texture range are cut by the same fraction, so the sprite is cropped,
                // not squeezed. A width of 200 at 0.25 from the right draws the last 50 units with
                // the last quarter of the texture.
                var w = r.Width * fillAmount;
                var du = (uv.Y - uv.X) * fillAmount;
                if (fillOrigin == 1) AddRect(list, m, new Rect(r.XMax - w, r.Y, w, r.Height), new Vector4(uv.Y - du, uv.Y, uv.Z, uv.W), color);
                else AddRect(list, m, new Rect(r.X, r.Y, w, r.Height), new Vector4(uv.X, uv.X + du, uv.Z, uv.W), color);
                break;
            }
            case FillMethod.Vertical:
            {
                var h = r.Height * fillAmount;
                // Negative for an upright sprite: with bottom 1, top 0 and amount 0.25 it is
                // -0.25, so filling from the bottom shows v 1 to 0.75 and from the top 0.25 to 0.
                var dv = (uv.W - uv.Z) * fillAmount;
                if (fillOrigin == 1) AddRect(list, m, new Rect(r.X, r.YMax - h, r.Width, h), new Vector4(uv.X, uv.Y, uv.W - dv, uv.W), color);
                else AddRect(list, m, new Rect(r.X, r.Y, r.Width, h), new Vector4(uv.X, uv.Y, uv.Z, uv.Z + dv), color);
                break;
            }
            default:
            {
                // A full fill needs no fan, so one quad does.
                if (fillAmount >= 1f) { AddRect(list, m, r, uv, color); return; }
                var count = RadialFill.ComputeOutline(fillAmount, fillOrigin, fillClockwise, radial);
                if (count < 2) return;
                // The fan is centred on the rectangle, and each following pair of outline points
                // closes one triangle with this vertex.
                var center = AddNormalized(list, m, r, uv, color, new Vector2(0.5f));
                var previous = AddNormalized(list, m, r, uv, color, radial[0]);
                for (var i = 1; i < count; i++)
                {
                    var next = AddNormalized(list, m, r, uv, color, radial[i]);
                    // keep every triangle counter-clockwise
                    if (fillClockwise) list.AddTriangle(center, next, previous);
                    else list.AddTriangle(center, previous, next);
                    // Sharing this vertex with the next triangle keeps the cost at one new vertex
                    // per outline point.
                    previous = next;
                }
                break;
            }
        }
    }

    /// <summary>
    /// Maps a point in 0..1, with y from the bottom, to position and texture by the same fractions,
    /// so the sprite stays undistorted under the fan.
    /// </summary>
    private static int AddNormalized(UIDrawList list, in Matrix4x4 m, Rect r, Vector4 uv, Color color, Vector2 n) =>
        list.AddVertex(ToScreen(m, r.X + r.Width * n.X, r.Y + r.Height * n.Y),
            new Vector2(uv.X + (uv.Y - uv.X) * n.X, uv.Z + (uv.W - uv.Z) * n.Y), color);
}
