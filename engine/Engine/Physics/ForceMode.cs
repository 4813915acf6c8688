namespace Engine.Physics;

/// <summary>How a force or torque given to a rigid body is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force (newtons) over the next physics step; depends on the mass.</summary>
    Force,
    /// <summary>A continuous acceleration over the next physics step; ignores the mass.</summary>
    Acceleration,
    /// <summary>An instantaneous change of momentum; depends on the mass.</summary>
    Impulse,
    /// <summary>An instantaneous change of velocity; ignores the mass.</summary>
    VelocityChange,
}
