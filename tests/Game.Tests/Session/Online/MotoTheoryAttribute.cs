using System.Runtime.CompilerServices;
namespace Game.Tests.Session.Online;

/// <summary>A table of cases that needs moto_server; reported skipped, with the reason, where it is not installed.</summary>
public sealed class MotoTheoryAttribute : TheoryAttribute
{
    public MotoTheoryAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!MotoServer.IsInstalled)
        {
            Skip = MotoServer.SkipReason;
        }
    }
}
