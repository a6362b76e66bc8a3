namespace Desktop.Tests;

/// <summary>
/// A test that opens the game's real window: under Xvfb where xvfb-run is installed, else on the desktop's
/// display. Where neither exists it is reported skipped, with the reason.
/// </summary>
public sealed class RealWindowFactAttribute : FactAttribute
{
    public RealWindowFactAttribute()
    {
        if (RealDisplay.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
