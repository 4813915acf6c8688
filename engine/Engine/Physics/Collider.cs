using Engine.Scenes;

namespace Engine.Physics;

/// <summary>Base of the collision shapes; trigger volumes report contacts to the behaviours of both objects.</summary>
public abstract class Collider : Behaviour
{
    [Authored] private bool isTrigger;

    /// <summary>A trigger reports overlaps instead of colliding.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set => isTrigger = value;
    }
}
