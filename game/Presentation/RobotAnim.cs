using Engine.Animation;
using Engine.Navigation;
using Engine.Scenes;

namespace Game.Presentation;

/// <summary>Sets the animator bool "isMoving" every frame while the robot's navigation agent moves.</summary>
public sealed class RobotAnim : Behaviour
{
    private static readonly int IsMoving = Animator.StringToHash("isMoving");

    [Authored] public Animator? animator;
    [Authored] public NavMeshAgent? agent;

    protected override void Start()
    {
        // the animator learns the parameter by name once, so that every frame sets it by its hash
        animator?.SetBool("isMoving", false);
    }

    protected override void Update()
    {
        if (animator == null || agent == null) return;
        animator.SetBool(IsMoving, agent.Velocity != System.Numerics.Vector3.Zero);
    }
}
