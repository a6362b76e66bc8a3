using System.Runtime.CompilerServices;
namespace Desktop.Tests;

/// <summary>A test of behaviour only Linux has (the X11 display check); skipped elsewhere.</summary>
public sealed class LinuxFactAttribute : FactAttribute
{
    public LinuxFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "The display check is made on Linux only.";
        }
    }
}
