using System.Runtime.CompilerServices;
namespace Desktop.Tests;

/// <summary>A test that drives the game's real window through real input on a virtual display; skipped with the reason where that cannot be had.</summary>
public sealed class RealInputFactAttribute : FactAttribute
{
    public RealInputFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (PlayerInput.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
