namespace Desktop.Tests;

/// <summary>A test that drives the game's real window through real input on an Xvfb screen; skipped with the reason where that cannot be had.</summary>
public sealed class RealInputFactAttribute : FactAttribute
{
    public RealInputFactAttribute()
    {
        if (VirtualScreen.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
