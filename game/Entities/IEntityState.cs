namespace Game.Entities;

/// <summary>Where an entity saves its persistent stats: a map of stat id to value, and a way to mark it changed.</summary>
public interface IEntityState
{
    /// <summary>The saved values by stat id (ignoring case), created on first use.</summary>
    Dictionary<string, double> Stats { get; }

    void SetDirty();
}
