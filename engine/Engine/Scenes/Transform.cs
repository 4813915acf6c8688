using System.Numerics;
using Engine.Mathematics;

namespace Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent, and the ordered list of its children.
/// World values are computed from the parent chain and cached until something in the chain changes.
/// </summary>
public class Transform : Component
{
    [Authored] private Vector3 localPosition;
    [Authored] private Quaternion localRotation = Quaternion.Identity;
    [Authored] private Vector3 localScale = Vector3.One;

    private Transform? parent;
    private readonly List<Transform> children = [];
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool worldDirty = true;

    /// <summary>Set whenever the local or a parent's values change; users clear it themselves.</summary>
    public bool HasChanged { get; set; } = true;

    /// <summary>Increases whenever the world placement of this transform may have changed.</summary>
    public int Version { get; private set; }

    /// <summary>Told the first time the world placement changes after <see cref="moveNoticed"/> was cleared (the physics world keeps its moved transforms so).</summary>
    internal Action<Transform>? moveListener;
    internal bool moveNoticed;

    public Transform? Parent => parent;
    public Transform Root { get { var t = this; while (t.parent != null) t = t.parent; return t; } }
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>The children in order (do not modify while iterating it).</summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Invalidate(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Mathematics.Rotation.ToEuler(localRotation);
        set => LocalRotation = Mathematics.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get { UpdateWorld(); return localToWorld.Translation; }
        set
        {
            localPosition = parent is null ? value : parent.InverseTransformPoint(value);
            Invalidate();
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        set
        {
            var q = Quaternion.Normalize(value);
            localRotation = parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * q);
            Invalidate();
        }
    }

    public Vector3 EulerAngles
    {
        get => Mathematics.Rotation.ToEuler(Rotation);
        set => Rotation = Mathematics.Rotation.Euler(value);
    }

    /// <summary>Approximate world scale (exact without skew).</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Mathematics.Rotation.LookRotation(value);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorldMatrix { get { UpdateWorld(); return localToWorld; } }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        // exact inverse of T * R * S without building the full inverse matrix
        var local = Vector3.Transform(point - Position, Quaternion.Inverse(Rotation));
        var scale = LossyScale;
        return new Vector3(Div(local.X, scale.X), Div(local.Y, scale.Y), Div(local.Z, scale.Z));
    }

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        Invalidate();
    }

    public void Translate(Vector3 translation, bool relativeToSelf = true) =>
        Position += relativeToSelf ? TransformDirection(translation) : translation;

    /// <summary>Rotates by Euler angles in degrees, about the local axes or the world axes.</summary>
    public void Rotate(Vector3 eulerAngles, bool relativeToSelf = true)
    {
        var delta = Mathematics.Rotation.Euler(eulerAngles);
        if (relativeToSelf) LocalRotation = localRotation * delta;
        else Rotation = delta * Rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var forward = worldPosition - Position;
        if (forward.LengthSquared() < 1e-12f) return;
        Rotation = Mathematics.Rotation.LookRotation(forward, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position);

    /// <summary>Makes this transform a child of <paramref name="newParent"/> (or a root when absent).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parent)) return;
        for (var t = newParent; t != null; t = t.parent)
            if (ReferenceEquals(t, this)) throw new InvalidOperationException($"Cannot parent {Name} under its own descendant {newParent!.Name}.");

        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        if (worldPositionStays) { position = Position; rotation = Rotation; scale = LossyScale; }

        var owner = SceneObject;
        if (parent != null) parent.children.Remove(this);
        else owner.Scene?.RemoveRoot(owner);
        parent = newParent;
        newParent?.children.Add(this);
        owner.SetParentedState(newParent);

        if (worldPositionStays)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            localPosition = newParent is null ? position : newParent.InverseTransformPoint(position);
            localRotation = newParent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rotation);
            localScale = new Vector3(Div(scale.X, parentScale.X), Div(scale.Y, parentScale.Y), Div(scale.Z, parentScale.Z));
        }
        Invalidate();
        OnParentChanged();
        owner.RefreshActivity();
    }

    /// <summary>Called after the parent changed (UI rectangles mark themselves for layout).</summary>
    protected virtual void OnParentChanged() { }

    public int SiblingIndex
    {
        get => parent is null ? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0 : parent.children.IndexOf(this);
        set
        {
            if (parent is null) { SceneObject.Scene?.SetRootIndex(SceneObject, value); return; }
            var list = parent.children;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
            parent.OnChildrenOrderChanged();
        }
    }

    /// <summary>Called when the order of the children changed.</summary>
    protected virtual void OnChildrenOrderChanged() { }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Finds a descendant by a path of child names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var name = path.AsSpan()[range];
            if (name.IsEmpty) continue;
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (name.SequenceEqual(child.SceneObject.Name)) { next = child; break; }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parent) if (ReferenceEquals(t, other)) return true;
        return false;
    }

    internal void DetachChild(Transform child) => children.Remove(child);

    internal void ClearParentForDestroy()
    {
        parent = null;
    }

    /// <summary>Marks the world placement of this transform and its descendants stale.</summary>
    protected void Invalidate()
    {
        HasChanged = true;
        Version++;
        worldDirty = true;
        if (moveListener != null && !moveNoticed) NoticeMove();
        for (var i = 0; i < children.Count; i++) children[i].InvalidateFromParent();
        OnInvalidated();
    }

    private void InvalidateFromParent()
    {
        HasChanged = true;
        Version++;
        worldDirty = true;
        if (moveListener != null && !moveNoticed) NoticeMove();
        for (var i = 0; i < children.Count; i++) children[i].InvalidateFromParent();
        OnInvalidated();
    }

    private void NoticeMove()
    {
        moveNoticed = true;
        moveListener!(this);
    }

    /// <summary>Called when the world placement became stale.</summary>
    protected virtual void OnInvalidated() { }

    private void UpdateWorld()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation);
        local.Translation = localPosition;
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorldMatrix;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }

    /// <summary>Called on a clone after its authored fields were copied from the template.</summary>
    internal void AfterCloned()
    {
        Invalidate();
        OnCloned();
    }

    /// <summary>Lets derived transforms refresh caches after cloning.</summary>
    protected virtual void OnCloned() { }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
