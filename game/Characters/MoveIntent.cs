namespace Game.Characters;

/// <summary>How a <see cref="Characters.Character"/> moves: along a free direction or to a destination. One character owns at most one.</summary>
public abstract class MoveIntent(Character character) : IDisposable
{
    public Character Character { get; } = character;

    public virtual void Dispose() { }

    /// <summary>Moves the character for one frame and sets its velocity.</summary>
    public virtual void FrameUpdate() { }
}
