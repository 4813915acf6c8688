namespace Engine.Physics;

/// <summary>When the physics world advances.</summary>
public enum SimulationMode
{
    /// <summary>In every physics step of the frame loop.</summary>
    Automatic,
    /// <summary>Only when <see cref="PhysicsWorld.Simulate"/> is called.</summary>
    Manual,
}
