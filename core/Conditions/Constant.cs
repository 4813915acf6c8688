/*
 * Reads its answer from the public field at each call, false unless set; listeners are not kept,
 * so a later write to the field notifies nobody.
 */
using Engine.Injection;

namespace Core.Conditions;

/// <summary>A condition with a configured value that never changes.</summary>
[Serializable]
public sealed class Constant : ICondition
{
    public bool value;

    public Constant() { }

    public Constant(bool value) => this.value = value;

    public bool Value => value;

    public void Init(IResolver container) { }

    public void Listen(Action listener) { }

    public void Forget(Action listener) { }

    public void Listen(Action<bool> listener) { }

    public void Forget(Action<bool> listener) { }
}
