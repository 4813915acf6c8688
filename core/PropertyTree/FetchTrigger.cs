namespace Core.PropertyTree;

/// <summary>When a remote tree fetches its table by itself, as flags of the build kinds.</summary>
public enum FetchTrigger : byte
{
    Manual = 0,
    WhenEnabledInDebug = 1,
    WhenEnabledInRelease = 2,
    WhenEnabled = 3,
}
