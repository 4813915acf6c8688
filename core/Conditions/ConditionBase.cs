using Core.Mutables;

using Engine.Injection;

namespace Core.Conditions;

/// <summary>A condition that stores its truth and notifies on every re-evaluation, changed or not.</summary>
[Serializable]
public abstract class ConditionBase : MutableBase<bool>, ICondition
{
    [NonSerialized] private bool value;

    public bool Value
    {
        get => value;
        protected set
        {
            this.value = value;
            Notify(value);
        }
    }

    public abstract void Init(IResolver container);
}
