/*
 * Meets the condition contract with a fixed false: Init needs nothing from the container, and
 * listeners are dropped because no change can occur.
 */
using Engine.Injection;

namespace Core.Conditions;

/// <summary>A condition that is false and never changes.</summary>
[Serializable]
public sealed class Never : ICondition
{
    public bool Value => false;

    public void Init(IResolver container) { }

    public void Listen(Action listener) { }

    public void Forget(Action listener) { }

    public void Listen(Action<bool> listener) { }

    public void Forget(Action<bool> listener) { }
}
