namespace Game.Autoplay;

/// <summary>
/// One thing the automatic player can do. The player asks its goals in priority order which one wants to act
/// (<see cref="IsWanted"/>), starts the first with <see cref="Begin"/>, then asks it every frame for its
/// <see cref="Step"/> until it is done or a goal before it in the list wants to act. A goal only reads the world;
/// the player turns its steps into the stick's direction.
/// </summary>
public abstract class AutoplayGoal
{
    /// <summary>Whether the goal has something to do now.</summary>
    public abstract bool IsWanted(AutoplayWorld world);

    /// <summary>Called when the goal becomes the running one.</summary>
    public virtual void Begin(AutoplayWorld world) { }

    /// <summary>What to do this frame while the goal runs.</summary>
    public abstract AutoplayStep Step(AutoplayWorld world);

    /// <summary>
    /// The thing the goal works on (a heap, the converter); when it changes while the goal runs, that is a new
    /// decision and it is logged. Null when the goal has no particular target.
    /// </summary>
    public virtual object? Target => null;

    /// <summary>The decision as one log line: what the player does now and why.</summary>
    public abstract string Describe(AutoplayWorld world);

    /// <summary>The player got stuck on the way to the goal's current point: leave that point aside for a while.</summary>
    public virtual void Avoid(AutoplayWorld world) { }
}
