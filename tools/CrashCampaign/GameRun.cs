using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace CrashCampaign;

/// <summary>One run of the game on the data folder, killed with SIGKILL at its kill point.</summary>
internal sealed class GameRun
{
    private const string SavedLine = "--success, ";
    private const string RestoredLine = "Restored the hand in play";
    private const string StoppedLine = "Autoplay stopped: ";
    private const string DealLine = "Credit Subtract Amount: ";
    private const string RefillOfferLine = "A refill is offered: ";

    // A run that never reaches its kill point (a game stuck at start) is killed anyway after this long.
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private GameRun(bool killed, bool reachedPoint, int exitCode, IReadOnlyList<long> saved, bool restored, IReadOnlyList<string> errors, string? stopped, bool refillFirst)
    {
        RefillOfferedBeforeADeal = refillFirst;
        StopReason = stopped;
        Killed = killed;
        ReachedPoint = reachedPoint;
        ExitCode = exitCode;
        SavedBalances = saved;
        RestoredHand = restored;
        Errors = errors;
    }

    /// <summary>Whether the run was killed (rather than ending by itself).</summary>
    public bool Killed { get; }

    public bool ReachedPoint { get; }

    public int ExitCode { get; }

    /// <summary>Every balance the game reported as saved, in order.</summary>
    public IReadOnlyList<long> SavedBalances { get; }

    /// <summary>Whether the table brought back a hand in play at its start.</summary>
    public bool RestoredHand { get; }

    /// <summary>Why the autoplay stopped by itself (a balance that covers no bet), or null.</summary>
    public string? StopReason { get; }

    /// <summary>Whether the game offered the refill before it dealt a hand in this run.</summary>
    public bool RefillOfferedBeforeADeal { get; }

    /// <summary>The error lines the game printed.</summary>
    public IReadOnlyList<string> Errors { get; }

    public static GameRun Play(string dotnet, string game, string dataFolder, KillPoint point)
    {
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in new[] { game, "--data-dir", dataFolder, "--scene", point.Table, "--autoplay", "1000000", "--headless" })
        {
            start.ArgumentList.Add(argument);
        }

        var saved = new ConcurrentQueue<long>();
        var errors = new ConcurrentQueue<string>();
        bool restored = false;
        bool dealt = false;

        // The game prints the bet, then its save: a save right after a bet is the deal's, any other an outcome's or a grant's.
        bool betNotYetSaved = false;
        bool refillFirst = false;
        string? stopped = null;
        int seen = 0;
        using var reached = new ManualResetEventSlim(point.Line is null && point.SavedBelow is null);
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data is not { } text)
            {
                return;
            }

            refillFirst |= !dealt && text.Contains(RefillOfferLine, StringComparison.Ordinal);
            if (text.Contains(DealLine, StringComparison.Ordinal))
            {
                dealt = true;
                betNotYetSaved = true;
            }

            int at = text.IndexOf(SavedLine, StringComparison.Ordinal);
            if (at >= 0 && long.TryParse(text.AsSpan(at + SavedLine.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out long balance))
            {
                saved.Enqueue(balance);
                if (point.SavedBelow is int below && dealt && !betNotYetSaved && balance < below)
                {
                    reached.Set();
                }

                betNotYetSaved = false;
            }

            restored |= text.Contains(RestoredLine, StringComparison.Ordinal);
            int stop = text.IndexOf(StoppedLine, StringComparison.Ordinal);
            if (stop >= 0)
            {
                stopped = text[(stop + StoppedLine.Length)..];
            }

            if (point.Line is not null && text.Contains(point.Line, StringComparison.Ordinal) && Interlocked.Increment(ref seen) == point.Occurrence)
            {
                reached.Set();
            }
        };
        process.ErrorDataReceived += (_, line) =>
        {
            if (line.Data is { } text && text.Contains(" ERROR ", StringComparison.Ordinal))
            {
                errors.Enqueue(text);
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        bool reachedPoint = WaitFor(reached, process, Limit);
        if (reachedPoint)
        {
            Thread.Sleep(point.DelayMilliseconds);
        }

        bool killed = false;
        if (!process.HasExited)
        {
            // Process.Kill is SIGKILL on Linux and macOS: no handler, no flush, no closing step runs.
            process.Kill();
            killed = true;
        }

        process.WaitForExit();
        return new GameRun(killed, reachedPoint, process.ExitCode, [.. saved], restored, [.. errors], stopped, refillFirst);
    }

    private static bool WaitFor(ManualResetEventSlim reached, Process process, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (reached.Wait(TimeSpan.FromMilliseconds(20)))
            {
                return true;
            }

            if (process.HasExited)
            {
                return false;
            }
        }

        return false;
    }
}
