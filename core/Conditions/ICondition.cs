using Core.Mutables;

using Engine.Injection;

namespace Core.Conditions;

/// <summary>An observable boolean test, initialized once with the dependency container before it is used.</summary>
public interface ICondition : IReadOnlyMutable<bool>
{
    /// <summary>Resolves what the condition needs and subscribes to its parts.</summary>
    void Init(IResolver container);
}
