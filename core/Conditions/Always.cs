/*
 * Meets the condition contract with a fixed true: Init needs nothing from the container, and
 * listeners are dropped because no change can occur.
 */
using Engine.Injection;

namespace Core.Conditions;

/// <summary>A condition that is true and never changes.</summary>
[Serializable]
public sealed class Always : ICondition
{
    public bool Value => true;

    public void Init(IResolver container) { }

    public void Listen(Action listener) { }

    public void Forget(Action listener) { }

    public void Listen(Action<bool> listener) { }

    public void Forget(Action<bool> listener) { }
}
