using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Scenes;
using Engine.Tasks;
using Engine.UI;

namespace Core.UI;

/// <summary>
/// A layout element that reports another rectangle's sizes (the preferred ones adjusted and limited), so that a
/// decoration can follow the size of what it decorates; every size is <see cref="Unset"/> while there is no source.
/// It rebuilds its layout when the source's preferred size changes (checked every 0.381966 s of real time).
/// </summary>
public sealed class InheritLayoutElement : Behaviour, ILayoutElement
{
    public const float Unset = -1f;
    public const float CheckSeconds = 0.381966f;
    private const float Tolerance = 1f / 4096f;

    [Authored] public RectTransform? source;
    [Authored] public float preferredWidthMin = Unset;
    [Authored] public float preferredWidthMax = float.PositiveInfinity;
    [Authored] public float preferredHeightMin = Unset;
    [Authored] public float preferredHeightMax = float.PositiveInfinity;
    [Authored] public float preferredWidthAdd;
    [Authored] public float preferredHeightAdd;
    [Authored] public int priority = 1;

    private Vector2 remembered;

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    public float MinWidth => source == null ? Unset : LayoutUtility.GetMinWidth(source);

    public float FlexibleWidth => source == null ? Unset : LayoutUtility.GetFlexibleWidth(source);

    public float MinHeight => source == null ? Unset : LayoutUtility.GetMinHeight(source);

    public float FlexibleHeight => source == null ? Unset : LayoutUtility.GetFlexibleHeight(source);

    public float PreferredWidth => source == null ? Unset : Limit(LayoutUtility.GetPreferredWidth(source) + preferredWidthAdd, preferredWidthMin, preferredWidthMax);

    public float PreferredHeight => source == null ? Unset : Limit(LayoutUtility.GetPreferredHeight(source) + preferredHeightAdd, preferredHeightMin, preferredHeightMax);

    public int LayoutPriority => priority;

    /// <summary>At most <paramref name="max"/> (also when the value is not a number), then at least <paramref name="min"/>.</summary>
    private static float Limit(float value, float min, float max) => MathF.Max(float.IsNaN(value) ? max : MathF.Min(value, max), min);

    protected override void Start() => WatchAsync(DestroyCancellationToken).Forget();

    private Vector2 SourceSize() => source == null ? Vector2.Zero : new Vector2(LayoutUtility.GetPreferredWidth(source), LayoutUtility.GetPreferredHeight(source));

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    private async ValueTask WatchAsync(CancellationToken token)
    {
        try
        {
            await FrameTasks.NextFrame(token);
            Rebuild();
            while (!token.IsCancellationRequested)
            {
                await FrameTasks.Delay(CheckSeconds, ignoreTimeScale: true, token: token);
                var now = SourceSize();
                if (MathF.Abs(now.X - remembered.X) + MathF.Abs(now.Y - remembered.Y) > Tolerance) Rebuild();
            }
        }
        catch (OperationCanceledException) { }
    }

    private void Rebuild()
    {
        if (Transform is RectTransform rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
        remembered = SourceSize();
    }
}
