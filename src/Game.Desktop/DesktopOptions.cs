namespace Game.Desktop;

/// <summary>What the player or a test asked for on the command line.</summary>
internal sealed record DesktopOptions(
    int Width,
    int Height,
    bool Fullscreen,
    string DataDirectory,
    string? Scene,
    string? ScreenshotPath,
    int? Frames,
    int? Autoplay = null,
    float TimeScale = 1f,
    bool Headless = false,
    string? FrameStatsPath = null)
{
    /// <summary>The exit code for bad options and for a game that cannot start here (no display, no data folder).</summary>
    public const int UsageError = 2;

    /// <summary>Frames rendered before the screenshot when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 60;

    private const int MinimumWidth = 480;
    private const int MinimumHeight = 270;
    private const int MaximumSize = 16384;
    private const float MaximumTimeScale = 1000f;

    public static string DefaultDataDirectory
        => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "VideoPoker");

    /// <summary>Each option that holds a value the game cannot use, as a message naming it.</summary>
    public IEnumerable<string> Problems()
    {
        if (Width is < MinimumWidth or > MaximumSize)
        {
            yield return $"--width must be between {MinimumWidth} and {MaximumSize}, got {Width}.";
        }

        if (Height is < MinimumHeight or > MaximumSize)
        {
            yield return $"--height must be between {MinimumHeight} and {MaximumSize}, got {Height}.";
        }

        if (Frames is < 1)
        {
            yield return $"--frames must be at least 1, got {Frames}.";
        }

        if (ScreenshotPath is not null && !ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            yield return $"--screenshot must name a .png file, got '{ScreenshotPath}'.";
        }

        if (string.IsNullOrWhiteSpace(DataDirectory))
        {
            yield return "--data-dir must name a folder.";
        }

        if (Scene is not null && string.IsNullOrWhiteSpace(Scene))
        {
            yield return "--scene must name a scene.";
        }

        if (Autoplay is < 1)
        {
            yield return $"--autoplay must be at least 1 hand, got {Autoplay}.";
        }

        if (!float.IsFinite(TimeScale) || TimeScale <= 0f || TimeScale > MaximumTimeScale)
        {
            yield return $"--time-scale must be above 0 and at most {MaximumTimeScale:0}, got {TimeScale.ToString(System.Globalization.CultureInfo.InvariantCulture)}.";
        }

        if (Headless && Autoplay is null)
        {
            yield return "--headless runs an autoplay without a window; give --autoplay N with it.";
        }

        if (Headless && FrameStatsPath is not null)
        {
            yield return "--headless shows no frames, so it cannot measure them with --frame-stats.";
        }

        if (FrameStatsPath is not null && string.IsNullOrWhiteSpace(FrameStatsPath))
        {
            yield return "--frame-stats must name a file.";
        }

        if (Headless && ScreenshotPath is not null)
        {
            yield return "--headless draws nothing, so it cannot take a --screenshot.";
        }
    }
}
