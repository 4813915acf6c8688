/*
 * Runs two timers in one Update: one counts towards the next splash, the other times the animator
 * flag. A running splash is ended before a due one starts, so the flag stays on until a later
 * frame, however long a frame takes.
 */
using Engine.Animation;
using Engine.Loop;
using Engine.Rendering;
using Engine.Scenes;

namespace Game.Presentation;

/// <summary>Every <see cref="barfCooldown"/> seconds: the animator bool "isBarfing" for 0.1 s and a splash of its particles.</summary>
public sealed class PPSplatter : Behaviour
{
    public const string IsBarfing = "isBarfing";
    public const float BarfSeconds = 0.1f;

    [Authored] public Animator? animator;
    [Authored] public ParticleEffect? splash;
    [Authored] public float barfCooldown = 5f;

    private float elapsed;
    /// <summary>
    /// Negative while the flag is off, otherwise the seconds since it went on.
    /// </summary>
    private float barfing = -1f;

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (barfing >= 0f)
        {
            barfing += dt;
            if (barfing >= BarfSeconds)
            {
                barfing = -1f;
                animator?.SetBool(IsBarfing, false);
            }
        }
        elapsed += dt;
        if (elapsed < barfCooldown) return;
        // Keeps the overshoot so the rhythm does not drift: 5.02 s against a cooldown of 5 leaves
        // 0.02.
        elapsed -= barfCooldown;
        barfing = 0f;
        animator?.SetBool(IsBarfing, true);
        splash?.Play();
    }
}
