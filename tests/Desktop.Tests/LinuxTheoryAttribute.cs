namespace Desktop.Tests;

/// <summary>A table of cases of behaviour only Linux has (POSIX signals to the game's process); skipped elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "The signals are sent on Linux only.";
        }
    }
}
