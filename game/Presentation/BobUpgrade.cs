using Engine.Injection;
using Engine.Input;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.Presentation;

/// <summary>The Space key plays its particles and swells it to <see cref="scaleAmount"/>, then it is back at its size.</summary>
public sealed class BobUpgrade : Behaviour
{
    [Authored] public ParticleEffect? particles;
    [Authored] public float scaleAmount = 1.3f;
    [Authored] public float scaleSpeed = 0.25f;
    [Authored] public Ease ease = Ease.OutBack;

    private InputSystem? input;

    [Inject]
    public void Inject(InputSystem inputSystem) => input = inputSystem;

    protected override void Update()
    {
        if (input is null || !input.GetKeyDown(Key.Space)) return;
        particles?.Play();
        Transform.KillTweens();
        Transform.ScaleTo(scaleAmount, scaleSpeed).SetEase(ease).OnComplete(() => Transform.LocalScale = System.Numerics.Vector3.One);
    }
}
