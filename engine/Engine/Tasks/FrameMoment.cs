namespace Engine.Tasks;

/// <summary>The moments of a frame at which a waiting task can resume.</summary>
public enum FrameMoment
{
    /// <summary>In each physics step, after the behaviours' FixedUpdate.</summary>
    FixedStep,
    /// <summary>After the behaviours' Update and the frame-driven routines, before the tweens.</summary>
    Update,
    /// <summary>After the behaviours' LateUpdate, before layout and drawing.</summary>
    LateUpdate,
    /// <summary>At the end of the frame, after drawing and before deferred destruction.</summary>
    EndOfFrame,
}
