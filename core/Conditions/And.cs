using Engine.Injection;

namespace Core.Conditions;

/// <summary>True when both parts are; false for good when a part is missing.</summary>
[Serializable]
public sealed class And : ConditionBase
{
    public ICondition? andThis;
    public ICondition? andThat;

    public override void Init(IResolver container)
    {
        if (andThis is null || andThat is null) return;
        andThis.Init(container);
        andThat.Init(container);
        Action update = Update;
        andThis.Listen(update);
        andThat.Listen(update);
    }

    private void Update() => Value = andThis!.Value && andThat!.Value;
}
