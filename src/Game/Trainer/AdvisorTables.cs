using System.Diagnostics;
using Game.Rules;

namespace Game.Trainer;

/// <summary>
/// The hold advisor's tables, built once per process on a worker thread: every hand classified and the
/// per-subset counts (about a tenth of a second). They are pure data and never change, so every runtime
/// shares them. The launcher starts the build at start-up; whoever needs the advisor first starts it
/// otherwise, and nobody waits on the frame loop for it.
/// </summary>
public static class AdvisorTables
{
    private static readonly Lazy<Task<HoldAdvisor>> Build = new(() => Task.Run(() =>
    {
        long start = Stopwatch.GetTimestamp();
        HoldAdvisor advisor = HoldAdvisor.Build();
        BuildTime = Stopwatch.GetElapsedTime(start);
        return advisor;
    }));

    /// <summary>How long the build took; zero until it is done.</summary>
    public static TimeSpan BuildTime { get; private set; }

    /// <summary>Starts the build unless it has started; the task completes with the advisor.</summary>
    public static Task<HoldAdvisor> Start() => Build.Value;

    /// <summary>The advisor once its tables are built; null (and the build started) before.</summary>
    public static HoldAdvisor? Ready => Start() is { IsCompletedSuccessfully: true } task ? task.Result : null;
}
