using System.Numerics;
using Core.Mutables;
using Core.PropertyTree;
using Core.Stats;
using Engine.Loop;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scenes;
using Game.Entities;

namespace Game.World;

/// <summary>
/// The vacuum: every physics step it applies (power + extra power) × multiplier per second to every impactable
/// inside its spherical trigger volume, whose radius is the entity's "Radius". Objects inside the volume that the
/// owner refuses (a full cargo) are set aside in <see cref="Discarded"/> until confirmed.
/// </summary>
public sealed class Impactor : EntityBehaviour
{
    public const string IdPower = "Power";
    public const string IdPowerMultiplier = "PowerMultiplier";
    public const string IdPowerExtra = "PowerExtra";
    public const string IdRadius = "Radius";

    [Authored] public Vector3 localCenter;
    [Authored] public SphereCollider? areaCollider;
    [Authored] public Renderer? areaRenderer;
    [Authored] public float swirlRate = 1.618034f;

    private readonly List<IImpactable> impactables = [];
    private readonly List<IImpactable> discarded = [];
    private readonly List<IImpactable> scratch = [];
    // colliders inside the volume and the impactable each belongs to; a piece of several colliders counts once
    private readonly Dictionary<Collider, IImpactable> contacts = [];
    private readonly Dictionary<IImpactable, int> contactCounts = new(ReferenceEqualityComparer.Instance);
    private Action<double>? onRadiusChanged;

    public IStat? Power { get; private set; }
    public IStat? PowerMultiplier { get; private set; }
    public IStat? PowerExtra { get; private set; }
    public IStat? Radius { get; private set; }

    /// <summary>The objects being worked on, in the order they came in.</summary>
    public IReadOnlyList<IImpactable> Impactables => impactables;

    /// <summary>The objects inside the volume that are refused, in the order they were set aside.</summary>
    public IReadOnlyList<IImpactable> Discarded => discarded;

    /// <summary>The centre of the pull in world space.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(localCenter);

    public override string BehaviourId => "Impact";

    public override Severity ConfigSeverity => Severity.Required;

    /// <summary>Raised when an impactable enters the volume, before the work on it begins (a handler may discard it).</summary>
    public event Action<IImpactable>? ImpactBegan;

    /// <summary>Raised when an impactable has left the volume (or was destroyed inside it).</summary>
    public event Action<IImpactable>? ImpactEnded;

    protected override void Start()
    {
        if (entity is null) return;
        Power = RequireStat(IdPower, FirstOf(IdPower));
        PowerMultiplier = RequireStat(IdPowerMultiplier, 1d);
        PowerExtra = RequireStat(IdPowerExtra);
        Radius = RequireStat(IdRadius, FirstOf(IdRadius));
        onRadiusChanged = ApplyRadius;
        Radius.ListenNow(onRadiusChanged);
        Own(Radius, onRadiusChanged, static (stat, listener) => ((IStat)stat).Forget((Action<double>)listener!));
    }

    /// <summary>The first element of the configuration's number list, in single precision (the level-0 value), or none.</summary>
    private double? FirstOf(string listId) =>
        config != null && config.Has<IReadOnlyList<double>>(listId, out var list) && list.Value is { Count: > 0 } values
            ? (float)values[0]
            : null;

    private void ApplyRadius(double radius)
    {
        if (areaCollider != null) areaCollider.Radius = (float)radius;
        if (areaRenderer != null) areaRenderer.Transform.LocalScale = new Vector3(2f * (float)radius);
    }

    /// <summary>The power applied per second: (power + extra) × multiplier.</summary>
    public double CurrentPower => ((Power?.Value ?? 0d) + (PowerExtra?.Value ?? 0d)) * (PowerMultiplier?.Value ?? 1d);

    protected override void FixedUpdate()
    {
        if (impactables.Count == 0 && discarded.Count == 0) return;
        var dt = Time.FixedDeltaTime;
        scratch.Clear();
        scratch.AddRange(impactables);
        for (var i = 0; i < scratch.Count; i++)
        {
            var target = scratch[i];
            if (IsGone(target)) continue;
            try { target.Impact(dt, CurrentPower); }
            catch (Exception e) { LogException("impacting " + target.SceneObject.Name, e); }
        }
        scratch.Clear();
        DropGone(impactables);
        DropGone(discarded);
    }

    private static bool IsGone(IImpactable target) => target is Component { IsDestroyed: true };

    /// <summary>
    /// A piece inside two volumes that is destroyed tells only the vacuum that worked on it last; the other one forgets
    /// it here (its end was never reported to this one, and is not now), so that it keeps no destroyed pieces alive.
    /// </summary>
    private void DropGone(List<IImpactable> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var target = list[i];
            if (!IsGone(target)) continue;
            list.RemoveAt(i);
            contactCounts.Remove(target);
            foreach (var (collider, owner) in contacts)
                if (ReferenceEquals(owner, target)) contacts.Remove(collider);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // only colliders entering the vacuum's own volume; not this object's colliders entering other triggers
        if (other.IsTrigger || !TryFindImpactable(other, out var target)) return;
        if (!contacts.TryAdd(other, target)) return;
        contactCounts.TryGetValue(target, out var count);
        contactCounts[target] = count + 1;
        if (count == 0) Enter(target);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!contacts.TryGetValue(other, out var target)) return;
        // a dying object turns its colliders off for its die transition: it stays until it is destroyed, so that what it
        // gives is still collected and its health is not restored on the way in
        if (IsDying(target)) return;
        contacts.Remove(other);
        if (!contactCounts.TryGetValue(target, out var count)) return;
        if (count > 1) { contactCounts[target] = count - 1; return; }
        contactCounts.Remove(target);
        Exit(target);
    }

    private static bool IsDying(IImpactable target) =>
        !target.SceneObject.IsDestroyed && target.SceneObject.TryGetComponent<Transient>(out var transient) && transient.IsDying;

    private static bool TryFindImpactable(Collider collider, out IImpactable target)
    {
        if (collider.SceneObject.TryGetComponent(out target)) return true;
        var body = collider.AttachedRigidbody;
        return body != null && body.SceneObject.TryGetComponent(out target);
    }

    private void Enter(IImpactable target)
    {
        if (impactables.Contains(target) || discarded.Contains(target)) return;
        impactables.Add(target);
        RaiseBegan(target);
        if (impactables.Contains(target)) target.ImpactBegin(this);
    }

    private void Exit(IImpactable target)
    {
        if (impactables.Remove(target)) target.ImpactEnd(this);
        else discarded.Remove(target);
        RaiseEnded(target);
    }

    /// <summary>An impactable inside the volume that is destroyed leaves at once.</summary>
    public void OnImpactableExit(IImpactable target)
    {
        if (!contactCounts.Remove(target) && !impactables.Contains(target) && !discarded.Contains(target)) return;
        foreach (var (collider, owner) in contacts)
            if (ReferenceEquals(owner, target)) contacts.Remove(collider);
        Exit(target);
    }

    /// <summary>Stops the work on an object that stays inside the volume.</summary>
    public void Discard(IImpactable target)
    {
        if (!impactables.Remove(target)) return;
        discarded.Add(target);
        target.ImpactEnd(this);
    }

    /// <summary>Resumes the work on a discarded object.</summary>
    public void Confirm(IImpactable target)
    {
        if (!discarded.Remove(target)) return;
        impactables.Add(target);
        target.ImpactBegin(this);
    }

    /// <summary>
    /// The pull field at a world point: toward the centre of the volume, turning around its vertical axis by the swirl
    /// rate (1 points straight in), longer the farther out the point is.
    /// </summary>
    public Vector3 GetGradient(Vector3 worldPoint)
    {
        var sphere = areaCollider != null ? areaCollider.Transform : Transform;
        var radius = areaCollider != null ? areaCollider.Radius : (float)(Radius?.Value ?? 1d);
        var d = sphere.InverseTransformPoint(worldPoint) - localCenter;
        var r = radius > 0f ? d.Length() / radius : 0f;
        var a = swirlRate * MathF.Atan2(d.X, d.Z);
        var local = new Vector3(-r * MathF.Sin(a), -d.Y, -r * MathF.Cos(a));
        return sphere.TransformVector(local);
    }

    private void RaiseBegan(IImpactable target)
    {
        try { ImpactBegan?.Invoke(target); }
        catch (Exception e) { LogException(nameof(ImpactBegan), e); }
    }

    private void RaiseEnded(IImpactable target)
    {
        try { ImpactEnded?.Invoke(target); }
        catch (Exception e) { LogException(nameof(ImpactEnded), e); }
    }
}
