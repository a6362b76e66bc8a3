using System.Diagnostics;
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

    /// <summary>Game time a headless autoplay may take per hand before it is given up; a hand takes from about two seconds in turbo to about twenty at normal speed.</summary>
    private const double HeadlessGameSecondsPerHand = 120;

    /// <summary>
    /// Frames a headless autoplay may take per hand on top of that time. A hand takes some frames whatever the
    /// time scale (each step of the round waits for a frame at least; about 40 at a thousand times), so the game
    /// time these frames take grows with the scaled frame time.
    /// </summary>
    private const double HeadlessFramesPerHand = 200;

    /// <summary>How long in real time a headless run holds its clock for work the game awaits before it steps on.</summary>
    private static readonly TimeSpan HeadlessWorkWait = TimeSpan.FromSeconds(10);

    public static int Run(DesktopOptions options)
    {
        string dataDirectory = Path.GetFullPath(options.DataDirectory);
        DataFolderLock? folderLock;
        try
        {
            if (File.Exists(dataDirectory))
            {
                throw new IOException("it is a file, not a folder");
            }

            OwnerOnlyAccess.CreateFolder(dataDirectory);
            folderLock = DataFolderLock.TryTake(dataDirectory);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return CannotUseDataFolder(options, dataDirectory, exception.Message);
        }

        // Checked before the log is rotated or anything is read: the game that has the folder is left as it is.
        if (folderLock is null)
        {
            Console.Error.WriteLine(
                $"error: another Video Poker is already running on the data folder '{dataDirectory}'. "
                + "Only one game at a time may use a data folder; close the other one, or start this one with another --data-dir.");
            return StartFailure;
        }

        using (folderLock)
        {
            // Tightened only once the folder is this game's: a second game refused above changes nothing.
            IReadOnlyList<string> narrowed;
            LogFile logFile;
            try
            {
                string logs = Path.Combine(dataDirectory, DataFolder.LogsFolderName);
                string logName = options.Autoplay is null ? LogFile.GameLogName : LogFile.AutoplayLogName;
                RefuseLinkOutside(dataDirectory, logs, "its logs folder");
                RefuseLinkOutside(dataDirectory, Path.Combine(logs, logName + ".log"), "its log file");
                narrowed = DataFolder.Tighten(dataDirectory);
                logFile = LogFile.Open(logs, logName);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return CannotUseDataFolder(options, dataDirectory, exception.Message);
            }

            using (logFile)
            {
                var errors = new ErrorCounter();
                Log.AddSink(errors.Write);
                Log.AddSink(logFile.Write);
                Log.AddSink(WriteToConsole);
                foreach (string line in narrowed)
                {
                    Log.Info("Data folder: " + line);
                }

                try
                {
                    return RunGame(options, dataDirectory, logFile, errors);
                }
                finally
                {
                    Log.RemoveSink(WriteToConsole);
                    Log.RemoveSink(logFile.Write);
                    Log.RemoveSink(errors.Write);
                }
            }
        }
    }

    private static int RunGame(DesktopOptions options, string dataDirectory, LogFile logFile, ErrorCounter errors)
    {
        if (options.ExportCsv is { } exportPath)
        {
            return Game.Stats.LedgerExport.Run(dataDirectory, exportPath) ? 0 : AutoplayFailure;
        }

        EngineRuntime runtime = EngineRuntime.Reset();
        Log.Info($"Video Poker {runtime.App.Version} starting; data in '{dataDirectory}', log in '{logFile.Path}'.");
        runtime.Settings = StoredSettings.Open(Path.Combine(dataDirectory, "settings.json"));
        runtime.Resources.AssetRoot = Path.Combine(AppContext.BaseDirectory, "Assets");

        // The player's record is opened before anything else: one that exists but cannot be opened stops the start,
        // rather than a fresh balance that could not be saved.
        LocalStore store;
        try
        {
            store = LocalStore.Open(dataDirectory, TimeProvider.System);
        }
        catch (PlayerRecordUnavailableException unavailable)
        {
            Log.Error(unavailable.Message);
            return options.Headless || options.Autoplay is not null ? StartFailure : ShowStartError(runtime, options, unavailable.Message);
        }

        using (store)
        {
            return RunWithRecord(options, runtime, dataDirectory, store, errors);
        }
    }

    private static int RunWithRecord(DesktopOptions options, EngineRuntime runtime, string dataDirectory, LocalStore store, ErrorCounter errors)
    {
        // An autoplay's verdict counts every error of the run, those before it started and after its books closed too.
        ErrorCounter? autoplayErrors = options.Autoplay is null ? null : errors;
        // Online services come from the deployment settings.
        SessionSetup.Install(runtime, SessionSetup.ForDesktop(
            dataDirectory,
            Path.Combine(AppContext.BaseDirectory, SessionSetup.DeploymentFileName),
            deployment =>
            {
                // Kept for the whole run, as the session services are.
                OnlineServices online = OnlineServices.Create(deployment, runtime.MainThread);
                return (online.Remote, online.LoginClient);
            },
            store));

        Game.Content.GameContent.Register(runtime);
        _ = Game.Content.GameContent.WarmUp(runtime);

        string scene = options.Scene ?? FirstGameScene;
        if (!runtime.Scenes.Contains(scene))
        {
            return Fail($"There is no scene '{scene}'; the scenes are: {string.Join(", ", runtime.Scenes.SceneNames.Order(StringComparer.Ordinal))}.");
        }

        // The hint's tables are read (or, the first time, built) on a worker from the start, so the first dealt hand
        // finds them ready. They are kept in the user's cache folder, where a run after the first reads them in a
        // few hundredths of a second instead of classifying every hand on every core.
        Game.Rules.HoldAdvisor.KeepTablesIn(new Game.Rules.SubsetCountsCache(Game.Rules.SubsetCountsCache.DefaultFolder(), message => runtime.MainThread.Post(() => Log.Warning(message))));
        _ = Game.Trainer.AdvisorTables.Start().ContinueWith(
            built => runtime.MainThread.Post(() =>
            {
                if (built.IsCompletedSuccessfully)
                {
                    Log.Info($"Hold advisor tables ready in {Game.Trainer.AdvisorTables.BuildTime.TotalMilliseconds:0} ms, off the frame loop.");
                }
                else
                {
                    Log.Error("The hold advisor tables could not be built: " + built.Exception?.GetBaseException().Message);
                }
            }),
            TaskScheduler.Default);
        runtime.Clock.TimeScale = options.TimeScale;
        GameTrace trace = GameTrace.Install(runtime);
        if (options.Headless)
        {
            using ExitSignals headlessSignals = ExitSignals.Install(() => { });
            return RunHeadless(runtime, options, scene, options.Autoplay!.Value, headlessSignals, errors);
        }

        if (RaylibHost.FindDisplayProblem() is { } displayProblem)
        {
            return Fail(displayProblem);
        }

        using var host = new RaylibHost(HostOptions(options, runtime, measureFrames: true));
        trace.FollowFramesOf(host);
        if (!host.TryOpen(runtime, out string problem))
        {
            return Fail(problem);
        }

        if (!TryLoadFirstScene(runtime, scene))
        {
            return StartFailure;
        }

        if (options.ShowHint is { } bet)
        {
            new SceneObject(runtime, "HintShowcase").AddComponent<HintShowcase>().Mode = bet;
        }

        if (options.ShowStrategy is { } tier && StrategyShowcase.Parse(tier) is { } shown)
        {
            StrategyShowcase showcase = new SceneObject(runtime, "StrategyShowcase").AddComponent<StrategyShowcase>();
            (showcase.Tier, showcase.Page) = shown;
        }

        if (options.ShowStats is { } stats && Game.Stats.StatsShowcase.Parse(stats) is { } view)
        {
            Game.Stats.StatsShowcase showcase = new SceneObject(runtime, "StatsShowcase").AddComponent<Game.Stats.StatsShowcase>();
            (showcase.Rules, showcase.Lines, showcase.Paytable) = view;
        }

        runtime.App.QuitRequested += () => host.RequestClose();
        if (options.Autoplay is int hands)
        {
            AutoPlayer player = StartAutoplay(runtime, hands, options.AutoplaySpeed, options.Bet, options.Skip, errors);
            // With a screenshot the window stays for its frames, so the picture shows the table the hands left.
            player.Finished += report =>
            {
                if (options.ScreenshotPath is null || !report.Succeeded)
                {
                    host.RequestClose(report.Succeeded ? 0 : AutoplayFailure);
                }
            };
        }

        // A signal closes the window as the player does; the close is run on the main thread.
        using ExitSignals signals = ExitSignals.Install(() => runtime.MainThread.Post(() =>
        {
            Log.Info("A signal asked the game to close.");
            host.RequestClose(0);
        }));
        int exitCode = host.Run(runtime);
        exitCode = Finish(runtime, exitCode, autoplayErrors);
        return exitCode;
    }

    /// <summary>
    /// The window the options ask for, with the game's text font; a screenshot run steps at a fixed frame time, and
    /// with <paramref name="measureFrames"/> the frame times go where the options say.
    /// </summary>
    private static RaylibHostOptions HostOptions(DesktopOptions options, EngineRuntime runtime, bool measureFrames) => new()
    {
        Width = options.Width,
        Height = options.Height,
        Fullscreen = options.Fullscreen,
        FitToMonitor = !options.SizeGiven,
        DefaultFontPath = Path.Combine(runtime.Resources.AssetRoot, "Fonts", "LiberationSans-Regular.ttf"),
        IconPath = Path.Combine(runtime.Resources.AssetRoot, "Icon", "VideoPoker.png"),
        FrameLimit = options.Frames ?? (options.ScreenshotPath is null ? 0 : DesktopOptions.DefaultScreenshotFrames),
        ScreenshotPath = options.ScreenshotPath is null ? null : Path.GetFullPath(options.ScreenshotPath),
        FixedFrameTime = options.ScreenshotPath is null ? null : ScreenshotFrameTime,
        FrameStatsPath = measureFrames && options.FrameStatsPath is not null ? Path.GetFullPath(options.FrameStatsPath) : null,
        CheckDrawing = options.CheckDrawing,
    };

    /// <summary>A log path that leads out of the data folder is refused: the game would write its log into a place it was not given.</summary>
    private static void RefuseLinkOutside(string dataDirectory, string path, string what)
    {
        if (FolderLinks.TargetOutside(dataDirectory, path) is { } target)
        {
            throw new IOException(
                $"{what} '{path}' is a link to '{target}', outside the data folder; remove the link, or start the game with --data-dir naming the folder to keep everything in");
        }
    }

    /// <summary>
    /// The data folder cannot be made, locked or written (a read-only folder, a file in its place, a link that leads
    /// out of it): said on the console, and in the window that says why the game cannot start, as for a record
    /// that cannot be opened. Nothing was changed.
    /// </summary>
    private static int CannotUseDataFolder(DesktopOptions options, string dataDirectory, string reason)
    {
        string message = $"The data folder '{dataDirectory}' cannot be used: {reason.TrimEnd('.')}. Nothing was changed.";
        Console.Error.WriteLine("error: " + message);
        if (options.Headless || options.Autoplay is not null || options.ExportCsv is not null)
        {
            return StartFailure;
        }

        // No log file without the folder: what the window's start reports goes to the console.
        Log.AddSink(WriteToConsole);
        try
        {
            EngineRuntime runtime = EngineRuntime.Reset();
            runtime.Resources.AssetRoot = Path.Combine(AppContext.BaseDirectory, "Assets");
            return ShowStartError(runtime, options, message);
        }
        finally
        {
            Log.RemoveSink(WriteToConsole);
        }
    }

    /// <summary>A window that says why the game cannot start, until the player closes it; the exit code is 2.</summary>
    private static int ShowStartError(EngineRuntime runtime, DesktopOptions options, string message)
    {
        if (RaylibHost.FindDisplayProblem() is { } displayProblem)
        {
            Log.Error(displayProblem);
            return StartFailure;
        }

        StartErrorScene.Register(runtime, "THE GAME CANNOT START", message);
        using var host = new RaylibHost(HostOptions(options, runtime, measureFrames: false));
        if (!host.TryOpen(runtime, out string problem))
        {
            Log.Error(problem);
            return StartFailure;
        }

        runtime.Scenes.LoadScene(StartErrorScene.Name);
        Log.Info("The window says THE GAME CANNOT START: " + message);
        using ExitSignals signals = ExitSignals.Install(() => runtime.MainThread.Post(() => host.RequestClose(StartFailure)));
        host.Run(runtime);
        return StartFailure;
    }

    /// <summary>An autoplay without a window: the engine is stepped at a fixed frame time as fast as the machine allows.</summary>
    private static int RunHeadless(EngineRuntime runtime, DesktopOptions options, string scene, int hands, ExitSignals signals, ErrorCounter errors)
    {
        if (!TryLoadFirstScene(runtime, scene))
        {
            return StartFailure;
        }

        AutoPlayer player = StartAutoplay(runtime, hands, options.AutoplaySpeed, options.Bet, options.Skip, errors);
        double scaledFrameTime = ScreenshotFrameTime * (double)runtime.Clock.TimeScale;
        double limit = hands * (HeadlessGameSecondsPerHand + (HeadlessFramesPerHand * scaledFrameTime));
        long heldSince = 0;
        while (player.Report is null && runtime.Clock.Time < limit && !signals.Requested)
        {
            // Game time stands while the game awaits a worker (the hold advisor's values): stepped on, a headless
            // clock would run far ahead of the work. A wait longer than the real-time limit lets the clock run again.
            if (runtime.IsAwaitingWork && (heldSince == 0 || Stopwatch.GetElapsedTime(heldSince) < HeadlessWorkWait))
            {
                heldSince = heldSince == 0 ? Stopwatch.GetTimestamp() : heldSince;
                Thread.Sleep(1);
                continue;
            }

            heldSince = runtime.IsAwaitingWork ? heldSince : 0;
            runtime.Step(ScreenshotFrameTime);
        }

        int exitCode = player.Report?.Succeeded == true ? 0 : AutoplayFailure;
        if (signals.Requested)
        {
            Log.Info("A signal asked the game to close; the autoplay stops here.");
        }
        else if (player.Report is null)
        {
            Log.Error($"Autoplay did not finish {hands} hands in {limit:0} s of game time.");
        }

        return Finish(runtime, exitCode, errors);
    }

    private static AutoPlayer StartAutoplay(EngineRuntime runtime, int hands, Game.Table.DealSpeed speed, int? bet, bool skip, ErrorCounter errors)
    {
        var holder = new SceneObject(runtime, "Autoplay");
        AutoPlayer player = holder.AddComponent<AutoPlayer>();
        player.Hands = hands;
        player.EarlierErrors = errors.Count;
        player.Speed = speed;
        player.Bet = bet;
        player.SkipShowing = skip;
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

    /// <param name="autoplayErrors">For an autoplay, the errors of the run: one logged after its books closed fails it too.</param>
    private static int Finish(EngineRuntime runtime, int exitCode, ErrorCounter? autoplayErrors = null)
    {
        // Every win is in the record from the moment it was decided; this only brings the meters to their end.
        Game.Content.GameContent.SettleBeforeExit(runtime);
        runtime.Settings.Save();

        if (exitCode == 0 && autoplayErrors is { Count: > 0 } late)
        {
            Log.Warning($"Errors logged in this run: {late.Count.ToString(System.Globalization.CultureInfo.InvariantCulture)}, after the autoplay's books were closed; the run fails.");
            exitCode = AutoplayFailure;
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
        try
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
        catch (IOException)
        {
            // A console that is gone (a closed pipe) must not end the game; the log file still has the line.
        }
    }
}
