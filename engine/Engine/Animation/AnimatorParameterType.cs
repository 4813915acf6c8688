namespace Engine.Animation;

public enum AnimatorParameterType
{
    Float,
    Int,
    Bool,
    /// <summary>A bool that a transition using it resets (or <see cref="Animator.ResetTrigger(string)"/>).</summary>
    Trigger,
}
