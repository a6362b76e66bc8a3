/*
 * Holds the settings of one run and judges whether they can be used, alone and together. The
 * static parsers return null for text they cannot read instead of throwing, while Problems checks
 * a finished record. Problems is an iterator: no check runs until it is enumerated, and one record
 * can yield several messages. The constructor checks nothing and GameLauncher relies on rules kept
 * here, so Problems must come out empty before the record goes to GameLauncher.Run. Null in an
 * optional value means the option was not given.
 */
using System.Globalization;
using Game.Table;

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
    string? ExportCsv = null,
    string? ShowHint = null,
    string? Speed = null,
    string? FrameStatsPath = null,
    bool CheckDrawing = false,
    bool SizeGiven = false,
    string? ShowStrategy = null,
    int? Bet = null,
    bool Skip = false,
    string? ShowStats = null)
{
    /// <summary>The exit code for bad options and for a game that cannot start here (no display, no data folder).</summary>
    public const int UsageError = 2;

    /// <summary>Frames rendered before the screenshot when --frames is not given.</summary>
    public const int DefaultScreenshotFrames = 60;

    /// <summary>
    /// Both ends of the size ranges are allowed: a width of 480 or 16384 passes, 479 or 16385 does
    /// not.
    /// </summary>
    private const int MinimumWidth = 480;
    private const int MinimumHeight = 270;
    private const int MaximumSize = 16384;

    /// <summary>The slowest clock: below it a headless autoplay would take ages of real time to play its hands.</summary>
    public const float MinimumTimeScale = 0.1f;

    /// <summary>
    /// At this scale a headless frame of 1/60 s moves game time by about 16.7 s, which GameLauncher
    /// allows for when it works out an autoplay's time limit.
    /// </summary>
    public const float MaximumTimeScale = 1000f;

    /// <summary>The speed of the autoplay: the one asked for with --speed, turbo when none was.</summary>
    public DealSpeed AutoplaySpeed => ParseSpeed(Speed) ?? DealSpeed.Turbo;

    /// <summary>A speed step by its name, in any case ("normal", "fast", "turbo"), or null.</summary>
    public static DealSpeed? ParseSpeed(string? text)
        => Enum.GetValues<DealSpeed>().Cast<DealSpeed?>().FirstOrDefault(speed => string.Equals(speed.ToString(), text, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// DoNotVerify returns the path even when the system folder does not exist yet. Without it the
    /// result would be empty, and the combined path would be relative to the working directory.
    /// </summary>
    public static string DefaultDataDirectory
        => Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "VideoPoker");

    /// <summary>A time scale written as a plain number (digits with an optional point, as "20" or "0.5"), or null.</summary>
    public static float? ParseTimeScale(string text)
        => float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float scale) && float.IsFinite(scale)
            ? scale
            : null;

    /// <summary>
    /// Takes text, not a number, so input that ParseTimeScale refused can be quoted as typed. The
    /// limits are written in the invariant culture to show the decimal point the parser accepts.
    /// </summary>
    public static string TimeScaleProblem(string given)
        => $"--time-scale must be a plain number from {MinimumTimeScale.ToString(CultureInfo.InvariantCulture)} to {MaximumTimeScale.ToString(CultureInfo.InvariantCulture)}, such as 2 or 0.5; got '{given}'.";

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

        // A null never matches a relational pattern, so a missing --frames passes while 0 fails.
        if (Frames is < 1)
        {
            yield return $"--frames must be at least 1, got {Frames}.";
        }

        if (ScreenshotPath is not null && !ScreenshotPath.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            yield return $"--screenshot must name a .png file, got '{ScreenshotPath}'.";
        }

        // GameLauncher.Run gives this to Path.GetFullPath before its try block, and an empty path
        // throws there.
        if (string.IsNullOrWhiteSpace(DataDirectory))
        {
            yield return "--data-dir must name a folder.";
        }

        // Only a blank name is caught here; whether the scene exists is known once GameLauncher
        // has registered the scenes.
        if (Scene is not null && string.IsNullOrWhiteSpace(Scene))
        {
            yield return "--scene must name a scene.";
        }

        if (Autoplay is < 1)
        {
            yield return $"--autoplay must be at least 1 hand, got {Autoplay}.";
        }

        // Written as a negated range so that NaN is refused: its comparisons are all false, so a
        // test for too small or too large would let it through.
        if (TimeScale is not (>= MinimumTimeScale and <= MaximumTimeScale))
        {
            yield return TimeScaleProblem(TimeScale.ToString(CultureInfo.InvariantCulture));
        }

        // GameLauncher reads Autoplay without a null check in its headless branch, so this rule
        // must hold.
        if (Headless && Autoplay is null)
        {
            yield return "--headless runs an autoplay without a window; give --autoplay N with it.";
        }

        if (ExportCsv is not null && string.IsNullOrWhiteSpace(ExportCsv))
        {
            yield return "--export-csv must name a .csv file.";
        }
        else if (ExportCsv is not null && !ExportCsv.EndsWith(".csv", StringComparison.OrdinalIgnoreCase))
        {
            yield return $"--export-csv must name a .csv file, got '{ExportCsv}'.";
        }

        // Parsed only to validate; GameLauncher parses the text again and would show nothing,
        // without a message, if it got null.
        if (ShowStats is not null && Game.Stats.StatsShowcase.Parse(ShowStats) is null)
        {
            yield return $"--show-stats takes hands or rules, with -N to scroll N lines and :PAYTABLE to choose one, got '{ShowStats}'.";
        }

        if (ShowStrategy is not null && StrategyShowcase.Parse(ShowStrategy) is null)
        {
            yield return $"--show-strategy takes beginner, standard or expert, with -2 or -3 for a later page, got '{ShowStrategy}'.";
        }

        // Matched exactly, case included: "max" passes and "Max" does not, unlike the speed names.
        if (ShowHint is not null and not "one" and not "max" and not "trainer" and not "lobby" and not "verdict" and not "mistakes" and not "lesson")
        {
            yield return $"--show-hint takes \"one\" or \"max\" (the bet), \"trainer\", \"lobby\", \"verdict\" or \"mistakes\", got '{ShowHint}'.";
        }

        // A headless run returns before the window host is created, and the host is what receives
        // the frame statistics path, so the option would have no effect.
        if (Headless && FrameStatsPath is not null)
        {
            yield return "--headless shows no frames, so it cannot measure them with --frame-stats.";
        }

        if (Headless && CheckDrawing)
        {
            yield return "--headless draws no frames, so it has none to check with --check-drawing.";
        }

        if (FrameStatsPath is not null && string.IsNullOrWhiteSpace(FrameStatsPath))
        {
            yield return "--frame-stats must name a file.";
        }

        if (Headless && ScreenshotPath is not null)
        {
            yield return "--headless draws nothing, so it cannot take a --screenshot.";
        }

        // Without this check a misspelt speed would run as turbo, since AutoplaySpeed falls back
        // to it on null. ParseSpeed compares names only, so "FAST" passes and a number such as "1"
        // does not.
        if (Speed is not null && ParseSpeed(Speed) is null)
        {
            yield return $"--speed must be normal, fast or turbo, got '{Speed}'.";
        }

        if (Bet is < 1)
        {
            yield return $"--bet must be at least 1 credit, got {Bet}.";
        }

        // Skip, Bet and Speed are handed only to the AutoPlayer, so each is refused without
        // --autoplay rather than ignored.
        if (Skip && Autoplay is null)
        {
            yield return "--skip skips the autoplay's deals and draws; give --autoplay N with it (a player presses Space).";
        }

        if (Bet is not null && Autoplay is null)
        {
            yield return "--bet sets the autoplay's bet; give --autoplay N with it (a player bets at the table).";
        }

        if (Speed is not null && Autoplay is null)
        {
            yield return "--speed sets the autoplay's speed; give --autoplay N with it (a player sets the speed at the table).";
        }
    }
}
