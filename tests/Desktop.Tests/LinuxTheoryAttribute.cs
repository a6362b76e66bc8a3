using System.Runtime.CompilerServices;
namespace Desktop.Tests;

/// <summary>A table of cases of behaviour only Linux has (POSIX signals to the game's process); skipped elsewhere.</summary>
public sealed class LinuxTheoryAttribute : TheoryAttribute
{
    public LinuxTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "The signals are sent on Linux only.";
        }
    }
}
