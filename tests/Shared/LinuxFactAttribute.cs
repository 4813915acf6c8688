namespace Tests.Shared;

/// <summary>A fact about FIFOs, devices and the game's no-follow opening; skipped with the reason off Linux.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = SpecialFiles.NeedsLinux;
    }
}
