using System.Numerics;
using Engine.Loop;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Navigation;

/// <summary>
/// A static box cut out of the navigation mesh, widened by the agent radius: its own box or the object's box
/// collider. It may turn about the vertical axis; its height is ignored. Moving, resizing, enabling or disabling it bakes the mesh again.
/// </summary>
public sealed class NavMeshObstacle : Behaviour
{
    [Authored] private Vector3 center;
    [Authored] private Vector3 size = Vector3.One;
    [Authored] private bool fitToBoxCollider;

    internal int bakedVersion = -1;
    internal Vector2 bakedCenter, bakedHalf, bakedAxis;

    /// <summary>True when the footprint differs from the one baked (a transform touched without moving keeps the bake).</summary>
    internal bool MovedSinceBake()
    {
        if (bakedVersion == Transform.Version) return false;
        GetFootprint(out var c, out var half, out var axis);
        if (c == bakedCenter && half == bakedHalf && axis == bakedAxis)
        {
            bakedVersion = Transform.Version;
            return false;
        }
        return true;
    }

    internal void RememberBake()
    {
        bakedVersion = Transform.Version;
        GetFootprint(out bakedCenter, out bakedHalf, out bakedAxis);
    }

    public Vector3 Center { get => center; set { center = value; MarkDirty(); } }

    public Vector3 Size
    {
        get => size;
        set
        {
            if (!(value.X >= 0f) || !(value.Y >= 0f) || !(value.Z >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "An obstacle's size cannot be negative.");
            size = value;
            MarkDirty();
        }
    }

    /// <summary>
    /// Takes the centre and size of the object's <see cref="BoxCollider"/> (when it has one) instead of its own,
    /// read when the mesh is baked.
    /// </summary>
    public bool FitToBoxCollider { get => fitToBoxCollider; set { fitToBoxCollider = value; MarkDirty(); } }

    /// <summary>World centre, half extents along the box's own x and z, and its yaw as a unit vector (its local x axis on the ground).</summary>
    internal void GetFootprint(out Vector2 worldCenter, out Vector2 halfExtents, out Vector2 axisX)
    {
        var boxCenter = center;
        var boxSize = size;
        if (fitToBoxCollider && SceneObject.TryGetComponent<BoxCollider>(out var box))
        {
            boxCenter = box.Center;
            boxSize = box.Size;
        }
        var c = Transform.TransformPoint(boxCenter);
        var scale = Transform.LossyScale;
        worldCenter = new Vector2(c.X, c.Z);
        halfExtents = new Vector2(MathF.Abs(boxSize.X * scale.X) * 0.5f, MathF.Abs(boxSize.Z * scale.Z) * 0.5f);
        var right = Transform.Right;
        var flat = new Vector2(right.X, right.Z);
        axisX = flat.LengthSquared() > 1e-8f ? Vector2.Normalize(flat) : Vector2.UnitX;
    }

    private void MarkDirty()
    {
        if (IsActiveAndEnabled) Runtime.CurrentOrNull?.Navigation.MarkDirty();
    }

    protected override void OnEnable() => Runtime.Current.Navigation.Register(this);

    protected override void OnDisable() => Runtime.CurrentOrNull?.Navigation.Unregister(this);
}
