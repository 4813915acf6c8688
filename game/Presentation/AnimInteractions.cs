using Engine.Animation;
using Engine.Loop;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Presentation;

/// <summary>
/// A door that opens for whoever comes in: <see cref="OpenDoors"/> and <see cref="CloseDoors"/> set the animator bool
/// "isOpen"; while <see cref="isAnimated"/>, a dissolve value rises toward <see cref="dissolveAmount"/> while someone
/// is in and falls to 0 otherwise, written to "_Gradient_Opacity" of every renderer below it.
/// </summary>
public sealed class AnimInteractions : Behaviour
{
    [Authored] public Animator? animator;
    [Authored] public bool isAnimated = true;
    [Authored] public float timerDecreaseSpeed = 0.1f;
    [Authored] public float dissolveAmount = 1f;

    private Renderer[] renderers = [];
    private bool isIn;
    private float dissolve = -1f;

    public bool IsIn => isIn;

    public float Dissolve => dissolve < 0f ? 0f : dissolve;

    protected override void Awake() => renderers = GetComponentsInChildren<Renderer>(includeInactive: true);

    public void OpenDoors()
    {
        isIn = true;
        animator?.SetBool(GatesOpening.IsOpen, true);
    }

    public void CloseDoors()
    {
        isIn = false;
        animator?.SetBool(GatesOpening.IsOpen, false);
    }

    protected override void Update()
    {
        if (!isAnimated) return;
        var current = Dissolve;
        var step = timerDecreaseSpeed * Time.DeltaTime;
        var next = isIn ? MathF.Min(dissolveAmount, current + step) : MathF.Max(0f, current - step);
        if (next == dissolve) return;
        dissolve = next;
        for (var i = 0; i < renderers.Length; i++)
            if (renderers[i] != null) renderers[i].Material.SetFloat(KnownProperties.GradientOpacity, next);
    }
}
