using Engine.Injection;

namespace Core.Conditions;

/// <summary>True when every entry is present and true (so true for an empty list); evaluated once at initialization.</summary>
[Serializable]
public sealed class All : ConditionBase
{
    public List<ICondition?> all = [];

    public override void Init(IResolver container)
    {
        var entries = all ?? [];
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i] is not { } entry) return;
            entry.Init(container);
        }
        Action update = Update;
        for (var i = 0; i < entries.Count; i++) entries[i]!.Listen(update);
        Update();
    }

    private void Update()
    {
        var entries = all ?? [];
        for (var i = 0; i < entries.Count; i++)
        {
            if (entries[i] is not { Value: true })
            {
                Value = false;
                return;
            }
        }
        Value = true;
    }
}
