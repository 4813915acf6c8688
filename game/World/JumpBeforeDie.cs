using System.Numerics;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.World;

/// <summary>
/// A die transition that hops the object into the vacuum in an arc (when one is working on it) while it shrinks to
/// nothing; it takes between 0.381966 and 1.618034 × <see cref="dieDuration"/>.
/// </summary>
public sealed class JumpBeforeDie : Behaviour, Transient.IDieTransition
{
    public const float ShortestShare = 0.381966f;
    public const float LongestShare = 1.618034f;

    [Authored] public float dieDuration = 0.381966f;
    [Authored] public float jumpHeight = 0.618034f;

    /// <summary>The length of the last transition, in seconds.</summary>
    public float LastDuration { get; private set; }

    public void ShowDie(Transient owner, Action completion)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(completion);
        var duration = dieDuration * (ShortestShare + (LongestShare - ShortestShare) * GameRandom.Shared.NextSingle());
        LastDuration = duration;
        var transform = Transform;
        var impactor = owner.TryGetComponent<IImpactable>(out var impactable) ? impactable.Impactor.Value : null;
        if (impactor != null)
        {
            foreach (var collider in SceneObject.GetComponentsInChildren<Collider>(true)) collider.Enabled = false;
            if (TryGetComponent<Rigidbody>(out var body)) body.IsKinematic = true;
            var start = transform.Position;
            var anchor = impactor.Entity?.Transform ?? impactor.Transform;
            var height = jumpHeight;
            Tween.Value(0f, 1f, duration, t =>
                {
                    var target = anchor.IsDestroyed ? start : anchor.TransformPoint(Vector3.UnitY);
                    var s = MathF.Sqrt(t);
                    transform.Position = Vector3.Lerp(start, target, t) + new Vector3(0f, 4f * height * s * (1f - s), 0f);
                })
                .SetEase(Ease.InQuad)
                .SetTarget(transform);
        }
        transform.ScaleTo(0f, duration).SetEase(Ease.InBack).OnComplete(completion);
    }
}
