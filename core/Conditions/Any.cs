using Engine.Injection;

namespace Core.Conditions;

/// <summary>True when at least one entry is present and true (so false for an empty list).</summary>
[Serializable]
public sealed class Any : ConditionBase
{
    public List<ICondition?> any = [];

    public override void Init(IResolver container)
    {
        if (any is null) return;
        Action update = Update;
        for (var i = 0; i < any.Count; i++)
        {
            if (any[i] is not { } entry) continue;
            entry.Init(container);
            entry.Listen(update);
        }
    }

    private void Update()
    {
        for (var i = 0; i < any.Count; i++)
        {
            if (any[i] is { Value: true })
            {
                Value = true;
                return;
            }
        }
        Value = false;
    }
}
