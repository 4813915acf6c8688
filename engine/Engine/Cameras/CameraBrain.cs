using System.Numerics;
using Engine.Scenes;

namespace Engine.Cameras;

/// <summary>
/// Drives the camera of its object from the live <see cref="VirtualCamera"/> (highest priority, newest among equals)
/// after every frame's updates. When another virtual camera becomes live the view blends to it from where it is,
/// with an ease in and out, over the blend time the camera taken asks for, else the one the camera left asks for, else
/// <see cref="BlendTime"/>; the first live camera is cut to. With none live the view stays where it is.
/// </summary>
public sealed class CameraBrain : Behaviour
{
    [Authored] private float blendTime = 1f;
    [Authored] private bool ignoreTimeScale;

    private Camera? camera;
    private VirtualCamera? live;
    private bool hadLive;
    private bool blending;
    private float blendElapsed;
    private float blendDuration;
    private Vector3 fromPosition;
    private Quaternion fromRotation;
    private float fromFieldOfView;

    /// <summary>Seconds a blend between virtual cameras lasts; 0 cuts.</summary>
    public float BlendTime { get => blendTime; set => blendTime = MathF.Max(0f, value); }

    /// <summary>Blends in real time, unaffected by the time scale.</summary>
    public bool IgnoreTimeScale { get => ignoreTimeScale; set => ignoreTimeScale = value; }

    /// <summary>The virtual camera the view follows or blends to.</summary>
    public VirtualCamera? ActiveVirtualCamera => live;

    public bool IsBlending => blending;

    /// <summary>0 to 1 through the running blend (1 without one).</summary>
    public float BlendProgress => blending && blendDuration > 0f ? Math.Clamp(blendElapsed / blendDuration, 0f, 1f) : 1f;

    /// <summary>How long a blend from <paramref name="from"/> to <paramref name="to"/> lasts: the time either asks for, else the brain's.</summary>
    public float BlendTimeBetween(VirtualCamera? from, VirtualCamera to) =>
        to.BlendTime >= 0f ? to.BlendTime : from is { BlendTime: >= 0f } ? from.BlendTime : blendTime;

    protected override void Awake() => camera = GetComponent<Camera>();

    protected override void LateUpdate() => UpdateView(ignoreTimeScale ? Loop.Time.UnscaledDeltaTime : Loop.Time.DeltaTime);

    /// <summary>Picks the live virtual camera and moves the view (called after every frame's updates).</summary>
    public void UpdateView(float deltaTime)
    {
        var best = VirtualCamera.FindLive();
        if (!ReferenceEquals(best, live))
        {
            var duration = best is null ? 0f : BlendTimeBetween(live, best);
            if (best != null && hadLive && duration > 0f)
            {
                blendDuration = duration;
                fromPosition = Transform.Position;
                fromRotation = Transform.Rotation;
                fromFieldOfView = camera?.FieldOfView ?? best.FieldOfView;
                blending = true;
                blendElapsed = 0f;
            }
            else blending = false;
            live = best;
            if (best != null) hadLive = true;
        }
        if (live is null) { blending = false; return; }

        live.Evaluate(out var position, out var rotation);
        var fieldOfView = live.FieldOfView;
        if (blending)
        {
            blendElapsed += MathF.Max(0f, deltaTime);
            if (blendElapsed >= blendDuration) blending = false;
            else
            {
                var t = blendElapsed / blendDuration;
                var eased = t * t * (3f - 2f * t);
                position = Vector3.Lerp(fromPosition, position, eased);
                rotation = Quaternion.Slerp(fromRotation, rotation, eased);
                fieldOfView = fromFieldOfView + (fieldOfView - fromFieldOfView) * eased;
            }
        }
        Transform.SetPositionAndRotation(position, rotation);
        if (camera != null) camera.FieldOfView = fieldOfView;
    }
}
