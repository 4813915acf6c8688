using System.Numerics;
using Core.Disposables;
using Engine.Physics;
using Engine.Scenes;
using Engine.Tweening;

namespace Game.World;

/// <summary>
/// Lets the vacuum pull a damageable body: while an impactor works on it, every physics step the body's velocity is
/// the impactor's pull field at the body × <see cref="force"/>; when the impactor lets go, the body stops. As the
/// object's die transition it flies into the vacuum's centre (when one is working on it) while it shrinks to nothing.
/// </summary>
public sealed class DamageRigidBody : Behaviour, Transient.IDieTransition
{
    [Authored] public float force = 1f;
    [Authored] public float dieDuration = 0.381966f;
    [Authored] public AnimationCurve diePositionEase = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    [Authored] public Rigidbody? body;

    private Damageable? damageable;
    private Impactor? moving;
    private bool dying;

    /// <summary>The impactor pulling the body, none while it is free.</summary>
    public Impactor? PulledBy => moving;

    protected override void Start()
    {
        body ??= GetComponent<Rigidbody>();
        damageable = GetComponent<Damageable>();
        if (damageable is null || body is null)
        {
            Enabled = false;
            return;
        }
        damageable.Impactor.ListenNow(OnImpactor, this);
    }

    private void OnImpactor(Impactor? impactor)
    {
        moving = null;
        if (dying || body is null || body.IsDestroyed) return;
        if (impactor is null)
        {
            body.Velocity = Vector3.Zero;
            return;
        }
        moving = impactor;
    }

    protected override void FixedUpdate()
    {
        var impactor = moving;
        if (impactor is null || body is null) return;
        if (impactor.IsDestroyed)
        {
            moving = null;
            return;
        }
        body.Velocity = impactor.GetGradient(body.Position) * force;
    }

    public void ShowDie(Transient owner, Action completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        dying = true;
        moving = null;
        var transform = Transform;
        var impactor = damageable?.Impactor.Value;
        if (impactor != null && body != null)
        {
            foreach (var collider in SceneObject.GetComponentsInChildren<Collider>(true)) collider.Enabled = false;
            body.IsKinematic = true;
            var start = body.Position;
            var centre = impactor.WorldCenter;
            var ease = diePositionEase;
            Tween.Value(0f, 1f, dieDuration, t =>
                {
                    if (!impactor.IsDestroyed) centre = impactor.WorldCenter;
                    var position = Vector3.Lerp(start, centre, ease.Evaluate(t));
                    transform.Position = position;
                })
                .SetTarget(transform);
        }
        transform.ScaleTo(0f, dieDuration).SetEase(Ease.InBack).OnComplete(completion);
    }
}
