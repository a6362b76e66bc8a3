using System.Runtime.CompilerServices;
using TestKit;

namespace Desktop.Tests;

/// <summary>A table of cases that each need a virtual display; where none can be started they are reported skipped, with the reason.</summary>
public sealed class RealWindowTheoryAttribute : TheoryAttribute
{
    public RealWindowTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (VirtualDisplay.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
