using System.Numerics;
using Core.Mutables;
using Engine.Injection;
using Engine.Input;

namespace Game.Characters;

/// <summary>
/// The player's one move direction: the on-screen stick plus the keyboard or game-pad axes ("Horizontal",
/// "Vertical"), normalised when longer than 1; listeners hear only changes.
/// </summary>
public sealed class InputController : ITickable
{
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    private readonly InputSystem input;
    private readonly Mutable<Vector2> moveDirection = new(Vector2.Zero);
    private Vector2 moveDirectionTouch;
    private Vector2 moveDirectionSystem;

    public InputController(InputSystem input) => this.input = input;

    public IReadOnlyMutable<Vector2> MoveDirection => moveDirection;

    /// <summary>Reads the axes every frame.</summary>
    public void Tick()
    {
        moveDirectionSystem = new Vector2(input.GetAxis(HorizontalAxis), input.GetAxis(VerticalAxis));
        Merge();
    }

    /// <summary>The stick's direction (zero when released).</summary>
    public void SetTouchMoveDirection(Vector2 direction)
    {
        moveDirectionTouch = direction;
        Merge();
    }

    private void Merge()
    {
        var sum = moveDirectionTouch + moveDirectionSystem;
        if (sum.LengthSquared() > 1f) sum = Vector2.Normalize(sum);
        moveDirection.Value = sum;
    }
}
