using System.Numerics;
using Core.Disposables;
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
        // the direction held while the scene loaded counts too, not only its later changes
        input?.MoveDirection.ListenNow(OnMoveDirection, this);
    }

    private void OnMoveDirection(Vector2 direction) => Character?.SetMoveDirection(direction);
}
