namespace Game.Tests.Session.Online;

/// <summary>A table of cases that needs moto_server; reported skipped, with the reason, where it is not installed.</summary>
public sealed class MotoTheoryAttribute : TheoryAttribute
{
    public MotoTheoryAttribute()
    {
        if (!MotoServer.IsInstalled)
        {
            Skip = MotoServer.SkipReason;
        }
    }
}
