namespace Engine.Navigation;

/// <summary>Whether and how carefully an agent steers around other agents.</summary>
public enum ObstacleAvoidanceType
{
    /// <summary>The agent ignores other agents (they still keep away from it).</summary>
    None,
    LowQuality,
    MedQuality,
    GoodQuality,
    HighQuality,
}
