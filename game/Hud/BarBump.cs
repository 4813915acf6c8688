using System.Numerics;
using Engine.Scenes;
using Engine.Tweening;
using Engine.UI;

namespace Game.Hud;

/// <summary>A bar that jumps when it rises: each rise of the slider's value bumps <see cref="target"/> up in scale and back.</summary>
public sealed class BarBump : Behaviour
{
    [Authored] public Slider? slider;
    [Authored] public Transform? target;
    [Authored] public float bumpScale = 1.08f;
    [Authored] public float bumpSeconds = 0.08f;

    private Action<float>? onValue;
    private float last;
    private Vector3 restScale;

    /// <summary>How many rises bumped the bar.</summary>
    public int Bumps { get; private set; }

    protected override void Awake()
    {
        if (slider is null) return;
        target ??= slider.Transform;
        restScale = target.LocalScale;
        last = slider.Value;
        onValue = OnValue;
        slider.ValueChanged += onValue;
        Own(slider, onValue, static (s, l) => ((Slider)s).ValueChanged -= (Action<float>)l!);
    }

    private void OnValue(float value)
    {
        var rose = value > last;
        last = value;
        if (!rose || target is null) return;
        Bumps++;
        target.KillTweens();
        target.LocalScale = restScale;
        target.ScaleTo(restScale * bumpScale, bumpSeconds).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo).SetUnscaledTime();
    }
}
