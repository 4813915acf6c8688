namespace Engine.Loop;

/// <summary>
/// The moments of a frame at which engine systems run, in frame order. Behaviour calls happen at their own
/// places (FixedUpdate before <see cref="FixedStep"/>, Start before <see cref="Update"/>, Update before
/// <see cref="Update"/>, LateUpdate before <see cref="LateUpdate"/>).
/// </summary>
public enum LoopPhase
{
    /// <summary>After the clock advanced: scene loading steps.</summary>
    FrameStart,
    /// <summary>Input devices are read.</summary>
    Input,
    /// <summary>In each physics step, after the behaviours' FixedUpdate: work waiting for the physics step.</summary>
    FixedStep,
    /// <summary>In each physics step: the simulation advances (unless in manual mode).</summary>
    PhysicsSimulation,
    /// <summary>In each physics step, after the simulation: trigger contacts are reported.</summary>
    PhysicsTriggers,
    /// <summary>After the behaviours' Update and routines: work waiting for the next frame.</summary>
    Update,
    /// <summary>After <see cref="Update"/>: running tweens advance.</summary>
    Tweens,
    /// <summary>After the behaviours' LateUpdate: work waiting for the moment after late update.</summary>
    LateUpdate,
    /// <summary>User interface layout.</summary>
    Layout,
    /// <summary>Drawing (the window backend).</summary>
    Render,
    /// <summary>End of the frame, before deferred destruction: work waiting for the end of the frame.</summary>
    EndOfFrame,
}
