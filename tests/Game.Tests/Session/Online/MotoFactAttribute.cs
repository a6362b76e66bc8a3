namespace Game.Tests.Session.Online;

/// <summary>A test that needs moto_server; reported skipped, with the reason, where it is not installed.</summary>
public sealed class MotoFactAttribute : FactAttribute
{
    public MotoFactAttribute()
    {
        if (!MotoServer.IsInstalled)
        {
            Skip = MotoServer.SkipReason;
        }
    }
}
