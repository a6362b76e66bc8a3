namespace Desktop.Tests;

/// <summary>How a test gets a display for the real window.</summary>
internal static class RealDisplay
{
    /// <summary>xvfb-run on the PATH, or null.</summary>
    public static string? XvfbRun { get; } = FindOnPath("xvfb-run");

    /// <summary>Why no window can be opened here, or null when one can.</summary>
    public static string? Unavailable
    {
        get
        {
            if (!OperatingSystem.IsLinux() || XvfbRun is not null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                return null;
            }

            return "No display and no xvfb-run here: install Xvfb (apt-get install xvfb xauth) to run the real-window test.";
        }
    }

    /// <summary>Runs the game under its own Xvfb where xvfb-run is installed, else on the desktop's display.</summary>
    public static GameProcess.Result RunGame(IEnumerable<string> arguments, IReadOnlyDictionary<string, string?> environment)
    {
        if (XvfbRun is null)
        {
            return GameProcess.Run(arguments, environment);
        }

        // xvfb-run -a takes the first display number without a lock file; other Xvfb servers started at the
        // same moment on this machine can race it for that number. Starting the search at a random number
        // makes a clash unlikely, and a clash (the server gone before the window could open) is retried.
        GameProcess.Result result = UnderXvfb();
        for (int attempt = 1; attempt < 3 && LostTheDisplay(result); attempt++)
        {
            result = UnderXvfb();
        }

        return result;

        static bool LostTheDisplay(GameProcess.Result run)
            => (run.ExitCode == 2 && run.Error.Contains("X display", StringComparison.Ordinal))
                || run.Error.Contains("Failed to open display", StringComparison.Ordinal);

        GameProcess.Result UnderXvfb() => GameProcess.Run(
            arguments,
            environment,
            XvfbRun,
            ["-a", "-n", Random.Shared.Next(100, 30000).ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "-screen 0 1920x1080x24"]);
    }

    private static string? FindOnPath(string tool)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        foreach (string folder in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(folder, tool);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
