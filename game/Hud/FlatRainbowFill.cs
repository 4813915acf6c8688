using System.Numerics;
using Engine;
using Engine.Mathematics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Game.Hud;

/// <summary>
/// A burst of colour over a graphic, played once before its first frame: one shape per colour grows out of
/// <see cref="source"/> until it covers <see cref="filled"/>, each a little later than the one before (the first ones
/// quicker), while <see cref="swapBefore"/> spins away and fades out and <see cref="swapAfter"/> spins in and fades in;
/// at the end the graphic takes the last colour. The shapes go when they have grown.
/// </summary>
public sealed class FlatRainbowFill : Behaviour
{
    public const float GoldenRatio = 1.618034f;

    [Authored] public Graphic? filled;
    [Authored] public bool randomizeShapeRotation;
    [Authored] public Sprite? fillShape;
    [Authored] public Color[] colors = [];
    [Authored] public RectTransform? source;
    [Authored] public AlphaGroup? swapBefore;
    [Authored] public AlphaGroup? swapAfter;
    [Authored] public float fillDuration = 1f;

    private readonly List<Image> shapes = [];

    /// <summary>The shapes still growing.</summary>
    public IReadOnlyList<Image> Shapes => shapes;

    /// <summary>The whole burst, null before the first frame.</summary>
    public Sequence? Burst { get; private set; }

    protected override void Start()
    {
        var duration = fillDuration;
        var n = colors.Length;
        var sequence = Tween.Sequence();
        Burst = sequence;
        if (filled != null && n > 0)
        {
            var area = filled.RectTransform.Rect;
            var side = MathF.Max(area.Width, area.Height);
            var grown = new Vector2(2f * side);
            var half = n / 2f;
            var slot = duration / n;
            var grow = slot * GoldenRatio;
            for (var i = 0; i < n; i++)
            {
                var c = MathF.Pow(GoldenRatio, (half - i) / half);
                var shape = Shape(i, filled.RectTransform);
                var at = slot * i * c;
                sequence.Insert(at, shape.RectTransform.SizeTo(grown, grow).SetEase(Ease.InExpo));
                sequence.InsertCallback(at + 2f * grow, () => Remove(shape));
            }
        }
        if (swapBefore != null)
        {
            sequence.Insert(0f, swapBefore.Transform.LocalRotateBy(new Vector3(0f, 0f, -360f), 0.618034f * duration).SetEase(Ease.InBack));
            sequence.Insert(0.381966f * duration, swapBefore.FadeTo(0f, 0.236068f * duration).SetEase(Ease.Linear));
        }
        if (swapAfter != null)
        {
            swapAfter.Alpha = 0f;
            sequence.Insert(0.381966f * duration, swapAfter.Transform.LocalRotateBy(new Vector3(0f, 0f, -360f), 0.618034f * duration).SetEase(Ease.OutBack));
            sequence.Insert(0.381966f * duration, swapAfter.FadeTo(1f, 0.236068f * duration).SetEase(Ease.Linear));
        }
        if (filled != null && n > 0)
        {
            var last = colors[n - 1];
            var graphic = filled;
            sequence.OnComplete(() => { if (!graphic.IsDestroyed) graphic.Color = last; });
        }
        sequence.SetTarget(this);
    }

    /// <summary>The shape of colour <paramref name="index"/>: an image named after it under the graphic, at the source, of size 0.</summary>
    private Image Shape(int index, RectTransform parent)
    {
        var obj = new SceneObject(index.ToString(System.Globalization.CultureInfo.InvariantCulture), parent, new RectTransform());
        var rect = (RectTransform)obj.Transform;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
        rect.SizeDelta = Vector2.Zero;
        if (source != null) rect.Position = source.Position;
        if (randomizeShapeRotation) rect.LocalAngle = GameRandom.Shared.Next(-180, 180);
        var image = obj.AddComponent<Image>();
        image.Sprite = fillShape;
        image.Color = colors[index];
        image.RaycastTarget = false;
        shapes.Add(image);
        return image;
    }

    private void Remove(Image shape)
    {
        shapes.Remove(shape);
        if (!shape.IsDestroyed) EngineObject.Destroy(shape.SceneObject);
    }
}
