/*
 * Turns the command line into a DesktopOptions and hands it to GameLauncher, whose result becomes
 * the exit code of the process. Main declares the options, registers them on a root command and
 * parses the arguments. Input is checked in two stages: the parser rejects what it cannot read,
 * then DesktopOptions.Problems judges the values once they are put together. A failure at either
 * stage goes through UsageError, so the game is launched only when both find nothing wrong.
 */
using System.CommandLine;
using Engine.Raylib;

namespace Game.Desktop;

/// <summary>The command line of the desktop game.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        // Width and height have default factories, so the parser holds a result for them even when
        // they are not typed. Whether the player gave a size therefore has to be read from the
        // Implicit flag of that result, not from its presence.
        var width = new Option<int>("--width") { Description = "Window width in pixels.", HelpName = "PIXELS", DefaultValueFactory = _ => RaylibHostOptions.DefaultWidth };
        var height = new Option<int>("--height") { Description = "Window height in pixels.", HelpName = "PIXELS", DefaultValueFactory = _ => RaylibHostOptions.DefaultHeight };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen (F11 toggles it)." };
        // The default factory supplies a folder when the option is left out, and the
        // null-forgiving read in the action relies on that.
        var dataDir = new Option<string>("--data-dir")
        {
            Description = "Folder for settings, saved credits and logs.",
            HelpName = "DIR",
            DefaultValueFactory = _ => DesktopOptions.DefaultDataDirectory,
        };
        var scene = new Option<string?>("--scene") { Description = "Scene to open first (default: the splash).", HelpName = "NAME" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Render --frames frames, write the 1920×1080 canvas to this PNG file and exit.", HelpName = "FILE" };
        // There is no default factory here, nor on --autoplay and --bet: a missing result is how
        // the action tells "not given" from a typed 0. Adding a default would make the option look
        // given on every run.
        var frames = new Option<int>("--frames") { Description = $"Frames to render before the screenshot (default {DesktopOptions.DefaultScreenshotFrames}); without --screenshot, exit after that many frames.", HelpName = "N" };

        var autoplay = new Option<int>("--autoplay") { Description = "Play N hands at the table by itself (automatic hold, turbo speed, maximum bet), print the books of the run and exit.", HelpName = "N" };
        var timeScale = new Option<float>("--time-scale")
        {
            Description = $"Run the game clock this many times faster than real time, {DesktopOptions.MinimumTimeScale} to {DesktopOptions.MaximumTimeScale} (with --autoplay, say 20).",
            HelpName = "FACTOR",
            DefaultValueFactory = _ => 1f,

            // Read the same way on every machine: "1,5" is no number here, whatever the player's language.
            CustomParser = result =>
            {
                // Takes the last token, or empty text when there is none, so the problem message
                // below always has a string to work with.
                string text = result.Tokens.Count > 0 ? result.Tokens[^1].Value : "";
                if (DesktopOptions.ParseTimeScale(text) is float scale)
                {
                    return scale;
                }

                // The added error makes Main stop before the action runs, so the 1 returned after
                // it only satisfies the parser's signature and never reaches the game.
                result.AddError(DesktopOptions.TimeScaleProblem(text));
                return 1f;
            },
        };
        var exportCsv = new Option<string?>("--export-csv") { Description = "Write every hand of the ledger in the data folder to this CSV file and exit.", HelpName = "FILE" };
        var headless = new Option<bool>("--headless") { Description = "With --autoplay: run without a window, as fast as the machine allows." };
        var showHint = new Option<string?>("--show-hint") { Description = "Deal one hand at the table (a bet of \"one\" credit or the \"max\") and open the hint, for a screenshot; \"trainer\" also draws holding nothing with the trainer on, \"lobby\" then goes to the lobby; \"lesson\" deals in the LESSON mode and tries a wrong hold three times.", HelpName = "MODE" };
        var showStrategy = new Option<string?>("--show-strategy") { Description = "Open the STRATEGY screen at the table on the chart of this tier (beginner, standard or expert; \"expert-2\" for its second page), for a screenshot.", HelpName = "TIER" };
        var showStats = new Option<string?>("--show-stats") { Description = "Open the statistics (over the table, or with --scene Stats) on the hand frequencies or the misses by rule, scrolled N lines (\"hands-3\", \"rules-2\"; \":Deuces Wild Full Pay\" after it chooses the paytable), for a screenshot.", HelpName = "VIEW" };
        var speed = new Option<string?>("--speed") { Description = "With --autoplay: the table's speed, normal, fast or turbo (default turbo).", HelpName = "STEP" };
        var bet = new Option<int>("--bet") { Description = "With --autoplay: bet N credits a hand (as near as the table's bet steps come, never above the maximum) instead of the maximum.", HelpName = "N" };
        var skip = new Option<bool>("--skip") { Description = "With --autoplay: finish every deal and draw at once, as Space does." };
        var checkDrawing = new Option<bool>("--check-drawing") { Description = "Draw every frame a second time without the cached layers and log an error for each that differs from the frame shown (slow: for checking the drawing)." };
        var frameStats = new Option<string?>("--frame-stats") { Description = "Write each frame's time in milliseconds to this file and print the share over 16.7 ms, the median and the 99th percentile at exit.", HelpName = "FILE" };

        // An option must be listed here to be recognised; one that is only declared above would be
        // reported as an unknown argument.
        var root = new RootCommand("Video Poker: a video-poker game with three tables.")
        {
            width, height, fullscreen, dataDir, scene, screenshot, frames, autoplay, timeScale, headless, exportCsv, showHint, speed, frameStats, checkDrawing, showStrategy, bet, skip, showStats,
        };
        // Only stored here; it runs when Main invokes an error-free parse, and the number it
        // returns comes back out of Invoke.
        root.SetAction(parsed =>
        {
            // Optional numbers become null when absent: without --bet, Bet is null, while "--bet
            // 0" passes 0 on to be judged by Problems. SizeGiven is true as soon as either
            // dimension was typed, even if the typed number equals the default.
            var options = new DesktopOptions(
                parsed.GetValue(width),
                parsed.GetValue(height),
                parsed.GetValue(fullscreen),
                parsed.GetValue(dataDir)!,
                parsed.GetValue(scene),
                parsed.GetValue(screenshot),
                parsed.GetResult(frames) is null ? null : parsed.GetValue(frames),
                parsed.GetResult(autoplay) is null ? null : parsed.GetValue(autoplay),
                parsed.GetValue(timeScale),
                parsed.GetValue(headless),
                parsed.GetValue(exportCsv),
                parsed.GetValue(showHint),
                parsed.GetValue(speed),
                parsed.GetValue(frameStats),
                parsed.GetValue(checkDrawing),
                ShowStrategy: parsed.GetValue(showStrategy),
                SizeGiven: parsed.GetResult(width) is { Implicit: false } || parsed.GetResult(height) is { Implicit: false },
                Bet: parsed.GetResult(bet) is null ? null : parsed.GetValue(bet),
                Skip: parsed.GetValue(skip),
                ShowStats: parsed.GetValue(showStats));
            // Gathered into an array so that the problems are worked out once, then both counted
            // and printed.
            string[] problems = [.. options.Problems()];
            return problems.Length > 0 ? UsageError(problems) : GameLauncher.Run(options);
        });

        ParseResult result = root.Parse(args);
        // Errors are looked at before Invoke so that syntax mistakes are printed in the same form,
        // and end with the same exit code, as the problems found in the action.
        return result.Errors.Count > 0 ? UsageError(result.Errors.Select(error => error.Message)) : result.Invoke();
    }

    /// <summary>
    /// Prints every problem, not just the first, to standard error, which keeps standard output
    /// free of them, and returns the exit code for the caller to pass on.
    /// </summary>
    private static int UsageError(IEnumerable<string> problems)
    {
        foreach (string problem in problems)
        {
            Console.Error.WriteLine($"error: {problem}");
        }

        Console.Error.WriteLine("Run with --help to see the options.");
        return DesktopOptions.UsageError;
    }
}
