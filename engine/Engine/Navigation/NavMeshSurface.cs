using System.Numerics;
using Engine.Loop;
using Engine.Scenes;

namespace Engine.Navigation;

/// <summary>
/// A walkable rectangle on the ground: <see cref="Size"/> (x by z, scaled by the object's scale) centred on
/// <see cref="Center"/> in the object's space, axis-aligned, at the height of that centre. The navigation mesh is
/// baked from every enabled surface, minus the obstacles, when the set changes.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    [Authored] private Vector3 center;
    [Authored] private Vector2 size = new(10f, 10f);

    internal int bakedVersion = -1;
    private Vector4 bakedArea;
    private float bakedHeight;

    /// <summary>True when the area differs from the one baked (a transform touched without moving keeps the bake).</summary>
    internal bool MovedSinceBake()
    {
        if (bakedVersion == Transform.Version) return false;
        GetWorldArea(out var x0, out var z0, out var x1, out var z1, out var y);
        if (new Vector4(x0, z0, x1, z1) == bakedArea && y == bakedHeight)
        {
            bakedVersion = Transform.Version;
            return false;
        }
        return true;
    }

    internal void RememberBake()
    {
        bakedVersion = Transform.Version;
        GetWorldArea(out var x0, out var z0, out var x1, out var z1, out bakedHeight);
        bakedArea = new Vector4(x0, z0, x1, z1);
    }

    public Vector3 Center { get => center; set { center = value; MarkDirty(); } }

    /// <summary>Width along x and depth along z.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            if (!(value.X >= 0f) || !(value.Y >= 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A walkable area's size cannot be negative.");
            size = value;
            MarkDirty();
        }
    }

    /// <summary>The world rectangle: minimum and maximum x and z, and the height.</summary>
    internal void GetWorldArea(out float minX, out float minZ, out float maxX, out float maxZ, out float height)
    {
        var c = Transform.TransformPoint(center);
        var scale = Transform.LossyScale;
        var hx = MathF.Abs(size.X * scale.X) * 0.5f;
        var hz = MathF.Abs(size.Y * scale.Z) * 0.5f;
        minX = c.X - hx;
        maxX = c.X + hx;
        minZ = c.Z - hz;
        maxZ = c.Z + hz;
        height = c.Y;
    }

    private void MarkDirty()
    {
        if (IsActiveAndEnabled) Runtime.CurrentOrNull?.Navigation.MarkDirty();
    }

    protected override void OnEnable() => Runtime.Current.Navigation.Register(this);

    protected override void OnDisable() => Runtime.CurrentOrNull?.Navigation.Unregister(this);
}
