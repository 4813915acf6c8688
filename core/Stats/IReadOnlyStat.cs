using Core.Mutables;

namespace Core.Stats;

/// <summary>A named observable number of one owner, with its description.</summary>
public interface IReadOnlyStat : IReadOnlyMutable<double>
{
    string Id { get; }
    StatInfo Info { get; }
}
