namespace Desktop.Tests;

/// <summary>A test that drives the game's real window through real input on a virtual display; skipped with the reason where that cannot be had.</summary>
public sealed class RealInputFactAttribute : FactAttribute
{
    public RealInputFactAttribute()
    {
        if (PlayerInput.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
