using System.Runtime.CompilerServices;
using TestKit;

namespace Desktop.Tests;

/// <summary>A test that opens the game's real window on a virtual display; where none can be started it is reported skipped, with the reason.</summary>
public sealed class RealWindowFactAttribute : FactAttribute
{
    public RealWindowFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (VirtualDisplay.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
