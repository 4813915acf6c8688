using Core.PropertyTree;
using Engine.Scenes;

namespace Game.Entities;

/// <summary>The base by which the scene scope finds every entity behaviour of a hierarchy.</summary>
public abstract class EntityBehaviourBase : Behaviour
{
    /// <summary>How strictly a behaviour needs its configuration.</summary>
    public enum Severity : byte
    {
        None = 0,
        Optional = 1,
        Required = 2,
    }

    /// <summary>The behaviour's configuration node, none when it has none.</summary>
    public abstract IPropertyTree? Config { get; }
}
