namespace Tests.Shared;

/// <summary>A theory about FIFOs, devices and the game's no-follow opening; skipped with the reason off Linux.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = SpecialFiles.NeedsLinux;
    }
}
