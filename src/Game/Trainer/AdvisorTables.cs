using System.Collections.Concurrent;
using System.Diagnostics;
using Game.Rules;

namespace Game.Trainer;

/// <summary>
/// The hold advisor's tables (<see cref="HoldAdvisor.For"/>), made once per process and game on a worker thread: every hand classified by the
/// game's rules and the per-subset counts (about a tenth of a second to build; read in a few hundredths of a second where the program keeps them in a cache). They are pure data and never change, so
/// every runtime shares them. The launcher starts the build of Jacks or Better at start-up; whoever needs another
/// game's advisor first starts it, and nobody waits on the frame loop for it.
/// </summary>
public static class AdvisorTables
{
    private static readonly ConcurrentDictionary<PokerGame, Lazy<Task<HoldAdvisor>>> Builds = new();

    /// <summary>The advisors whose tables are built, handed over by their builds so the frame loop reads them without touching a task.</summary>
    private static readonly ConcurrentDictionary<PokerGame, HoldAdvisor> Built = new();

    /// <summary>How long the latest tables took to come, read or built; zero until one is done.</summary>
    public static TimeSpan BuildTime { get; private set; }

    /// <summary>Starts the build of <paramref name="game"/>'s tables unless it has started; the task completes with the advisor.</summary>
    public static Task<HoldAdvisor> Start(PokerGame game = PokerGame.JacksOrBetter) =>
        Builds.GetOrAdd(game, g => new Lazy<Task<HoldAdvisor>>(() => Task.Run(() =>
        {
            long start = Stopwatch.GetTimestamp();
            HoldAdvisor advisor = HoldAdvisor.For(g);
            BuildTime = Stopwatch.GetElapsedTime(start);
            Built[g] = advisor;
            return advisor;
        }))).Value;

    /// <summary>The Jacks-or-Better advisor once its tables are built; null (and the build started) before.</summary>
    public static HoldAdvisor? Ready => ReadyFor(PokerGame.JacksOrBetter);

    /// <summary>The advisor of <paramref name="game"/> once its tables are built; null (and the build started) before.</summary>
    public static HoldAdvisor? ReadyFor(PokerGame game)
    {
        if (Built.TryGetValue(game, out HoldAdvisor? advisor))
        {
            return advisor;
        }

        _ = Start(game);
        return null;
    }
}
