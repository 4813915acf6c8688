/*
 * Mirrors one animator state into a bool through the animator's enter and exit events, without
 * polling each frame. The handlers are attached in OnEnable and taken off in OnDisable.
 */
using Engine.Animation;
using Engine.Scenes;

namespace Game.Presentation;

/// <summary>Holds the animator bool "isSpawning" on while its animator is in the state <see cref="stateName"/>.</summary>
public sealed class SpawnDetection : Behaviour
{
    public const string IsSpawning = "isSpawning";

    [Authored] public Animator? animator;
    [Authored] public string stateName = "Spawn";

    protected override void OnEnable()
    {
        if (animator == null) return;
        animator.StateEntered += OnEntered;
        animator.StateExited += OnExited;
    }

    protected override void OnDisable()
    {
        if (animator == null) return;
        // The field must still hold the animator used in OnEnable, or the handlers stay attached
        // to the old one.
        animator.StateEntered -= OnEntered;
        animator.StateExited -= OnExited;
    }

    private void OnEntered(Animator source, AnimatorState state)
    {
        if (state.Name == stateName) source.SetBool(IsSpawning, true);
    }

    private void OnExited(Animator source, AnimatorState state)
    {
        if (state.Name == stateName) source.SetBool(IsSpawning, false);
    }
}
