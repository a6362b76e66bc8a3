using System.Runtime.CompilerServices;
namespace Game.Tests.Session.Online;

/// <summary>A test that needs moto_server; reported skipped, with the reason, where it is not installed.</summary>
public sealed class MotoFactAttribute : FactAttribute
{
    public MotoFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        if (!MotoServer.IsInstalled)
        {
            Skip = MotoServer.SkipReason;
        }
    }
}
