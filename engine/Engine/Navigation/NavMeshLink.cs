using System.Numerics;
using Engine.Loop;
using Engine.Scenes;

namespace Engine.Navigation;

/// <summary>
/// An off-mesh link (a worm hole): paths may jump from its start to its end (and back when bidirectional),
/// whatever lies between. The ends are points in the object's space, placed on the nearest mesh points.
/// </summary>
public sealed class NavMeshLink : Behaviour
{
    [Authored] private Vector3 startPoint = new(0f, 0f, -1f);
    [Authored] private Vector3 endPoint = new(0f, 0f, 1f);
    [Authored] private bool bidirectional = true;
    [Authored] private float costModifier = -1f;
    [Authored] private bool activated = true;

    /// <summary>Start in the object's space.</summary>
    public Vector3 StartPoint { get => startPoint; set { startPoint = value; MarkDirty(); } }

    /// <summary>End in the object's space.</summary>
    public Vector3 EndPoint { get => endPoint; set { endPoint = value; MarkDirty(); } }

    public bool Bidirectional { get => bidirectional; set { bidirectional = value; MarkDirty(); } }

    /// <summary>Multiplies the length of the jump in path costs; a negative value means 1.</summary>
    public float CostModifier { get => costModifier; set { costModifier = value; MarkDirty(); } }

    /// <summary>Whether paths may use the link.</summary>
    public bool Activated { get => activated; set { activated = value; MarkDirty(); } }

    public Vector3 StartPosition => Transform.TransformPoint(startPoint);

    public Vector3 EndPosition => Transform.TransformPoint(endPoint);

    private int bakedVersion = -1;
    private Vector3 bakedStart, bakedEnd;

    /// <summary>True when an end moved since the links were last placed on the mesh.</summary>
    internal bool MovedSinceBake()
    {
        if (bakedVersion == Transform.Version) return false;
        if (StartPosition == bakedStart && EndPosition == bakedEnd)
        {
            bakedVersion = Transform.Version;
            return false;
        }
        return true;
    }

    internal void RememberBake()
    {
        bakedVersion = Transform.Version;
        bakedStart = StartPosition;
        bakedEnd = EndPosition;
    }

    private void MarkDirty()
    {
        if (IsActiveAndEnabled) Runtime.CurrentOrNull?.Navigation.MarkLinksDirty();
    }

    protected override void OnEnable() => Runtime.Current.Navigation.Register(this);

    protected override void OnDisable() => Runtime.CurrentOrNull?.Navigation.Unregister(this);
}
