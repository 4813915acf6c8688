using System.Numerics;
using Engine.Injection;

namespace Game.Characters;

/// <summary>Binds the player's move direction to the character of its object.</summary>
public sealed class PlayableCharacter : Game.Entities.EntityBehaviour
{
    private InputController? input;

    public Character? Character { get; private set; }

    public override Severity ConfigSeverity => Severity.None;

    [Inject]
    public void Inject(InputController inputController) => input = inputController;

    protected override void Start()
    {
        Character = GetComponent<Character>();
        input?.MoveDirection.Listen(OnMoveDirection);
    }

    private void OnMoveDirection(Vector2 direction) => Character?.SetMoveDirection(direction);

    protected override void OnDestroy()
    {
        if (input != null && Character != null) input.MoveDirection.Forget(OnMoveDirection);
    }
}
