using Core.Mutables;

namespace Core.Stats;

/// <summary>A stat whose value can be set; setting a different value notifies the listeners.</summary>
public interface IStat : IReadOnlyStat, IReadWriteMutable<double>
{
}
