using Core.Mutables;

namespace Core.Stats;

/// <summary>The stat: an observable double with a fixed id and description, starting at 0.</summary>
public sealed class Stat : Mutable<double>, IStat
{
    public Stat(string id, StatInfo info)
    {
        Id = id;
        Info = info;
    }

    public string Id { get; }
    public StatInfo Info { get; }

    public override string ToString() => Id + ": " + Info.Format(Value);
}
