/*
 * Shows an optional hint object and polls the player's velocity once a frame until it reaches the
 * walking threshold, then destroys the hint.
 */
using System.Runtime.CompilerServices;
using Engine.Injection;
using Engine.Scenes;
using Engine.Tasks;
using Game.Characters;

namespace Game.Tutorial;

/// <summary>Shows how to steer until the player walks.</summary>
[Serializable]
public sealed class HowToMove : Scenario
{
    /// <summary>Below this squared speed (1/64 unit per second) the player counts as standing.</summary>
    public const float StandingSpeedSq = 1f / 4096f;

    public SceneObject? hintTemplate;

    [Inject] public PlayableCharacter? playable;

    protected override void Prepare() { }

    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    protected override async ValueTask StartAsync(CancellationToken ct)
    {
        // Without a template nothing is shown, but the scenario still waits for the player to
        // walk.
        var hint = hintTemplate != null ? Container.Instantiate(hintTemplate) : null;
        try
        {
            while (IsStanding()) await FrameTasks.NextFrame(ct);
        }
        finally
        {
            if (hint is { IsDestroyed: false }) Engine.EngineObject.Destroy(hint);
        }
    }

    /// <summary>
    /// A missing player or character counts as standing, so the wait goes on. Squared speeds are
    /// compared: 0.01 gives 0.0001, below 1/4096 (about 0.00024), while 0.02 gives 0.0004 and ends
    /// the wait.
    /// </summary>
    private bool IsStanding() =>
        playable?.Character is not { } character || character.Velocity.Value.LengthSquared() < StandingSpeedSq;

    protected override void Cleanup() { }
}
