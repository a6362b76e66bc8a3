using Game.Online;
using Engine;
using Engine.Platform;
using Engine.Raylib;
using Game.Session;
using Game.Shell;

namespace Game.Desktop;

/// <summary>Sets up the data folder, the log, the settings and the engine, then runs the window.</summary>
internal static class GameLauncher
{
    private const int StartFailure = DesktopOptions.UsageError;
    private const float ScreenshotFrameTime = 1f / 60f;
    private const string FirstGameScene = "Splash";

    /// <summary>The exit code of an autoplay whose books do not reconcile, or that logged an error or did not finish.</summary>
    private const int AutoplayFailure = 1;

    /// <summary>Game time a headless autoplay may take per hand before it is given up; a hand takes about ten seconds.</summary>
    private const double HeadlessGameSecondsPerHand = 120;

    /// <summary>
    /// Frames a headless autoplay may take per hand on top of that time. A hand takes some frames whatever the
    /// time scale (each step of the round waits for a frame at least; about 40 at a thousand times), so the game
    /// time these frames take grows with the scaled frame time.
    /// </summary>
    private const double HeadlessFramesPerHand = 200;

    public static int Run(DesktopOptions options)
    {
        string dataDirectory = Path.GetFullPath(options.DataDirectory);
        LogFile logFile;
        try
        {
            Directory.CreateDirectory(dataDirectory);
            logFile = LogFile.Open(Path.Combine(dataDirectory, "logs"));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Console.Error.WriteLine($"error: cannot use the data folder '{dataDirectory}': {exception.Message}");
            return StartFailure;
        }

        using (logFile)
        {
            Log.AddSink(logFile.Write);
            Log.AddSink(WriteToConsole);
            try
            {
                return RunGame(options, dataDirectory, logFile);
            }
            finally
            {
                Log.RemoveSink(WriteToConsole);
                Log.RemoveSink(logFile.Write);
            }
        }
    }

    private static int RunGame(DesktopOptions options, string dataDirectory, LogFile logFile)
    {
        EngineRuntime runtime = EngineRuntime.Reset();
        Log.Info($"Video Poker {runtime.App.Version} starting; data in '{dataDirectory}', log in '{logFile.Path}'.");
        runtime.Settings = StoredSettings.Open(Path.Combine(dataDirectory, "settings.json"));
        runtime.Resources.AssetRoot = Path.Combine(AppContext.BaseDirectory, "Assets");

        // The player's record lives in the data folder; online services come from the deployment settings.
        SessionSetup.Install(runtime, SessionSetup.ForDesktop(
            dataDirectory,
            Path.Combine(AppContext.BaseDirectory, SessionSetup.DeploymentFileName),
            deployment =>
            {
                // Kept for the whole run, as the session services are.
                OnlineServices online = OnlineServices.Create(deployment, runtime.MainThread);
                return (online.Remote, online.LoginClient);
            }));

        Game.Content.GameContent.Register(runtime);

        string scene = options.Scene ?? FirstGameScene;
        if (!runtime.Scenes.Contains(scene))
        {
            return Fail($"There is no scene '{scene}'; the scenes are: {string.Join(", ", runtime.Scenes.SceneNames.Order(StringComparer.Ordinal))}.");
        }

        runtime.Clock.TimeScale = options.TimeScale;
        GameTrace trace = GameTrace.Install(runtime);
        if (options.Headless)
        {
            return RunHeadless(runtime, scene, options.Autoplay!.Value);
        }

        if (RaylibHost.FindDisplayProblem() is { } displayProblem)
        {
            return Fail(displayProblem);
        }

        var hostOptions = new RaylibHostOptions
        {
            Width = options.Width,
            Height = options.Height,
            Fullscreen = options.Fullscreen,
            DefaultFontPath = Path.Combine(runtime.Resources.AssetRoot, "Fonts", "LiberationSans-Regular.ttf"),
            FrameLimit = options.Frames ?? (options.ScreenshotPath is null ? 0 : DesktopOptions.DefaultScreenshotFrames),
            ScreenshotPath = options.ScreenshotPath is null ? null : Path.GetFullPath(options.ScreenshotPath),
            FixedFrameTime = options.ScreenshotPath is null ? null : ScreenshotFrameTime,
            FrameStatsPath = options.FrameStatsPath is null ? null : Path.GetFullPath(options.FrameStatsPath),
        };

        using var host = new RaylibHost(hostOptions);
        trace.FollowFramesOf(host);
        if (!host.TryOpen(runtime, out string problem))
        {
            return Fail(problem);
        }

        if (!TryLoadFirstScene(runtime, scene))
        {
            return StartFailure;
        }

        if (options.Autoplay is int hands)
        {
            AutoPlayer player = StartAutoplay(runtime, hands);
            player.Finished += report => host.RequestClose(report.Succeeded ? 0 : AutoplayFailure);
        }

        int exitCode = host.Run(runtime);
        exitCode = Finish(runtime, exitCode);
        return exitCode;
    }

    /// <summary>An autoplay without a window: the engine is stepped at a fixed frame time as fast as the machine allows.</summary>
    private static int RunHeadless(EngineRuntime runtime, string scene, int hands)
    {
        if (!TryLoadFirstScene(runtime, scene))
        {
            return StartFailure;
        }

        AutoPlayer player = StartAutoplay(runtime, hands);
        double scaledFrameTime = ScreenshotFrameTime * (double)runtime.Clock.TimeScale;
        double limit = hands * (HeadlessGameSecondsPerHand + (HeadlessFramesPerHand * scaledFrameTime));
        while (player.Report is null && runtime.Clock.Time < limit)
        {
            runtime.Step(ScreenshotFrameTime);
        }

        int exitCode = player.Report?.Succeeded == true ? 0 : AutoplayFailure;
        if (player.Report is null)
        {
            Log.Error($"Autoplay did not finish {hands} hands in {limit:0} s of game time.");
        }

        return Finish(runtime, exitCode);
    }

    private static AutoPlayer StartAutoplay(EngineRuntime runtime, int hands)
    {
        var holder = new SceneObject(runtime, "Autoplay");
        AutoPlayer player = holder.AddComponent<AutoPlayer>();
        player.Hands = hands;
        return player;
    }

    private static bool TryLoadFirstScene(EngineRuntime runtime, string scene)
    {
        try
        {
            runtime.Scenes.LoadScene(scene);
            return true;
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
            Log.Error($"The scene '{scene}' could not be built: {exception.Message}");
            return false;
        }
    }

    private static int Finish(EngineRuntime runtime, int exitCode)
    {
        // A win still on its way to the balance when the window closes is credited before the program ends.
        Game.Content.GameContent.SettleBeforeExit(runtime);
        try
        {
            runtime.Settings.Save();
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The settings could not be saved: {exception.Message}");
        }

        using var process = System.Diagnostics.Process.GetCurrentProcess();
        Log.Info($"Video Poker closed (exit code {exitCode}); peak memory {process.PeakWorkingSet64 / (1024 * 1024)} MB.");
        return exitCode;
    }

    private static int Fail(string message)
    {
        Log.Error(message);
        return StartFailure;
    }

    private static void WriteToConsole(LogLevel level, string message)
    {
        if (level == LogLevel.Info)
        {
            Console.Out.WriteLine(LogFile.Line(level, message));
        }
        else
        {
            Console.Error.WriteLine(LogFile.Line(level, message));
        }
    }
}
