using System.Runtime.CompilerServices;
namespace Desktop.Tests;

/// <summary>A table of cases that drive the game's real window through real input on a virtual display; skipped with the reason where that cannot be had.</summary>
public sealed class RealInputTheoryAttribute : TheoryAttribute
{
    public RealInputTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (PlayerInput.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
