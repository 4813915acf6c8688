using System.Numerics;
using Engine.Mathematics;
using Engine.Scenes;

namespace Engine.Cameras;

/// <summary>
/// A view the <see cref="CameraBrain"/> of the main camera can take: while enabled (its object active) it competes
/// by <see cref="Priority"/>, the most recently enabled winning ties. Its pose is its own transform, or, with
/// targets, the <see cref="Follow"/> target's position plus <see cref="FollowOffset"/> (world space) looking at
/// the <see cref="LookAt"/> target's position plus <see cref="LookAtOffset"/>; the brain writes that pose into its
/// transform when it evaluates it.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    private static readonly List<VirtualCamera> EnabledCameras = [];
    private static long activations;

    [Authored] private int priority = 10;
    [Authored] private Transform? follow;
    [Authored] private Transform? lookAt;
    [Authored] private Vector3 followOffset = new(0f, 0f, -10f);
    [Authored] private Vector3 lookAtOffset;
    [Authored] private float fieldOfView = 60f;
    [Authored] private float blendTime = -1f;

    private long activation;

    public int Priority { get => priority; set => priority = value; }

    public Transform? Follow { get => follow; set => follow = value; }

    public Transform? LookAt { get => lookAt; set => lookAt = value; }

    public Vector3 FollowOffset { get => followOffset; set => followOffset = value; }

    public Vector3 LookAtOffset { get => lookAtOffset; set => lookAtOffset = value; }

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get => fieldOfView; set => fieldOfView = Math.Clamp(value, 1f, 179f); }

    /// <summary>
    /// Seconds the view takes to blend to this camera and back from it; below 0 (the default) the brain's own blend
    /// time is used.
    /// </summary>
    public float BlendTime { get => blendTime; set => blendTime = value; }

    /// <summary>The enabled virtual cameras.</summary>
    public static IReadOnlyList<VirtualCamera> AllEnabled => EnabledCameras;

    /// <summary>The enabled camera of highest priority, the most recently enabled among equals; none when none is enabled.</summary>
    public static VirtualCamera? FindLive()
    {
        VirtualCamera? best = null;
        for (var i = 0; i < EnabledCameras.Count; i++)
        {
            var candidate = EnabledCameras[i];
            if (best is null || candidate.priority > best.priority || (candidate.priority == best.priority && candidate.activation > best.activation))
                best = candidate;
        }
        return best;
    }

    /// <summary>Computes the camera's pose from its targets and moves its transform there.</summary>
    public void Evaluate(out Vector3 position, out Quaternion rotation)
    {
        position = IsNullOrDestroyed(follow) ? Transform.Position : follow!.Position + followOffset;
        rotation = Transform.Rotation;
        if (!IsNullOrDestroyed(lookAt))
        {
            var direction = lookAt!.Position + lookAtOffset - position;
            if (direction.LengthSquared() > 1e-10f) rotation = Rotation.LookRotation(direction);
        }
        if (!IsNullOrDestroyed(follow) || !IsNullOrDestroyed(lookAt)) Transform.SetPositionAndRotation(position, rotation);
    }

    protected override void OnEnable()
    {
        activation = ++activations;
        EnabledCameras.Add(this);
    }

    protected override void OnDisable() => EnabledCameras.Remove(this);
}
