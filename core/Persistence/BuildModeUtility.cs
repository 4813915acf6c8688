using Engine.Device;

namespace Core.Persistence;

public static class BuildModeUtility
{
    /// <summary>Whether the flag of the running build kind is set: Debug in a development build, Release otherwise.</summary>
    public static bool MatchCurrent(this BuildMode mode) =>
        (mode & (Application.IsDevelopmentBuild ? BuildMode.Debug : BuildMode.Release)) != 0;
}
