using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Animation;
using Engine.Loop;
using Engine.Scenes;
using Engine.Tasks;
using Game.Characters;

namespace Game.Customers;

/// <summary>
/// The body of a walking person that can take an action place: it walks there, plays the place's action clip (through
/// an override of its animator's controller, in the slot "MockAction") and holds itself at the place's position and
/// rotation, its navigation agent's control switched off, until told to stop.
/// </summary>
public sealed class Human : Behaviour
{
    public static readonly string IdAction = "Action";
    /// <summary>The controller's clip that the place's action clip stands in for.</summary>
    public const string ActionSlot = "MockAction";
    private static readonly int IdActionHash = Animator.StringToHash(IdAction);

    [Authored] public Animator? animator;

    private AnimatorOverrideController? animatorController;
    private bool agentUpdatedRotation = true;

    public Character? Character { get; private set; }

    public AnimatorOverrideController? AnimatorController => animatorController;

    /// <summary>Whether the human is at a place playing its action (between <see cref="ActAsync"/> reaching the place and <see cref="EndAction"/>).</summary>
    public bool IsActing { get; private set; }

    protected override void Awake()
    {
        Character = GetComponent<Character>();
        if (animator is null) return;
        animatorController = new AnimatorOverrideController(animator.Controller);
        animator.Controller = animatorController;
        // known from the start, so that setting it later goes by its hash
        if (!animator.HasParameter(IdAction)) animator.SetBool(IdAction, false);
    }

    /// <summary>
    /// Takes <paramref name="place"/>, walks there and acts: the animator's "Action" is on, the place's clip plays, and
    /// after every frame's late updates the object eases toward the place's position and rotation. Ends normally when
    /// <paramref name="cancellation"/> is cancelled; it leaves the place taken, the action on and the agent's control off.
    /// </summary>
    [AsyncMethodBuilder(typeof(FrameTaskMethodBuilder))]
    public async ValueTask ActAsync(ActionPlace place, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(place);
        var character = Character ?? throw new InvalidOperationException($"The human {Name} has no character to walk with.");
        place.Actor.Value = this;
        try
        {
            await character.MoveToDestinationAsync(place.Transform.Position, cancellation);
            IsActing = true;
            if (animator != null)
            {
                animator.SetBool(IdActionHash, true);
                if (animatorController != null) animatorController[ActionSlot] = place.ActionClip;
            }
            if (character.Agent is { } agent)
            {
                agentUpdatedRotation = agent.UpdateRotation;
                agent.UpdatePosition = false;
                agent.UpdateRotation = false;
            }
            var transform = Transform;
            var target = place.Transform;
            while (true)
            {
                await FrameTasks.AfterLateUpdate(cancellation);
                var fraction = MathF.Min(Time.DeltaTime * 10f, 1f);
                if (float.IsNaN(fraction)) fraction = 1f;
                transform.Position = Vector3.Lerp(transform.Position, target.Position, fraction);
                transform.Rotation = Quaternion.Slerp(transform.Rotation, target.Rotation, fraction);
            }
        }
        catch (OperationCanceledException) when (cancellation.IsCancellationRequested) { }
    }

    /// <summary>Stops acting: the animator's "Action" goes off and the navigation agent steers the object again from where it stands.</summary>
    public void EndAction()
    {
        if (!IsActing) return;
        IsActing = false;
        if (animator != null) animator.SetBool(IdActionHash, false);
        if (Character?.Agent is { } agent)
        {
            agent.UpdatePosition = true;
            agent.UpdateRotation = agentUpdatedRotation;
            agent.Warp(Transform.Position);
        }
    }
}
