/*
 * Init prepares both parts before subscribing Update to either, so a notification finds both
 * initialized; Update then recomputes Value, counting a missing part as false.
 */
using Engine.Injection;

namespace Core.Conditions;

/// <summary>True when either present part is.</summary>
[Serializable]
public sealed class Or : ConditionBase
{
    public ICondition? orThis;
    public ICondition? orThat;

    public override void Init(IResolver container)
    {
        orThis?.Init(container);
        orThat?.Init(container);
        Action update = Update;
        orThis?.Listen(update);
        orThat?.Listen(update);
    }

    private void Update() => Value = orThis is { Value: true } || (orThat?.Value ?? false);
}
