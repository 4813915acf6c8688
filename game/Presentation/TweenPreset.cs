using Engine.Tweening;

namespace Game.Presentation;

/// <summary>How one tween of an interface preset runs: its length, ease, loops and loop type.</summary>
[Serializable]
public sealed class TweenPreset
{
    public float duration = 0.3f;
    public Ease ease = Ease.OutQuad;
    public int loops = 1;
    public LoopType loopType = LoopType.Restart;

    public T Apply<T>(T tween) where T : Tween => tween.SetEase(ease).SetLoops(loops, loopType);
}
