using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Game.Tutorial;

/// <summary>A frame placed just behind an interface element, drawn over the same rectangle; it may shade the screen around it.</summary>
public sealed class HighlightHint : Behaviour, IDisposable
{
    [Authored] public Graphic? shade;
    [Authored] public ParticleEffect? shapeParticles;
    /// <summary>A part that breathes while the highlight lives (optional).</summary>
    [Authored] public Transform? pulse;

    public RectTransform Rect => (RectTransform)Transform;

    protected override void Awake()
    {
        if (shade != null) shade.SceneObject.SetActive(false);
    }

    protected override void Start()
    {
        if (pulse is null) return;
        pulse.LocalScale = Vector3.One;
        pulse.ScaleTo(1.08f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUnscaledTime();
    }

    public HighlightHint WithShade()
    {
        if (shade != null) shade.SceneObject.SetActive(true);
        return this;
    }

    /// <summary>Moves the highlight behind <paramref name="target"/>, in its parent at its place among the siblings, on the same rectangle.</summary>
    public HighlightHint WithRect(RectTransform target)
    {
        var rect = Rect;
        rect.SetParent(target.Parent, worldPositionStays: false);
        rect.SiblingIndex = target.SiblingIndex;
        rect.AnchorMin = target.AnchorMin;
        rect.AnchorMax = target.AnchorMax;
        rect.Pivot = target.Pivot;
        rect.OffsetMin = target.OffsetMin;
        rect.OffsetMax = target.OffsetMax;
        rect.LocalScale = Vector3.One;
        rect.LocalRotation = Quaternion.Identity;
        if (shapeParticles != null)
        {
            var size = target.Size;
            shapeParticles.Transform.LocalScale = new Vector3(size.X * 0.5f, size.Y * 0.5f, 0f);
        }
        return this;
    }

    public void Dispose()
    {
        if (!SceneObject.IsDestroyed) Destroy(SceneObject);
    }
}
