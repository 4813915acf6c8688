namespace Core.Persistence;

/// <summary>Build kinds, as flags: development (Debug) and release builds.</summary>
[Flags]
public enum BuildMode : byte
{
    None = 0,
    Debug = 1,
    Release = 2,
}
