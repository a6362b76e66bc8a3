/*
 * Starts a separate writer process, kills it while it is writing, and checks that the folder it
 * leaves still opens and agrees with what the writer reported. The test draws the kill points, and
 * for each one RunAndKill runs the writer on a fresh folder and returns the last number it
 * printed. Only after that process has exited does the test open the folder itself and read the
 * credits back.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Game.Session;
using Game.Tests.Framework;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Session;

public sealed class CrashSafetyTests
{
    private const int Rounds = 6;
    private static readonly TimeSpan RoundLimit = TimeSpan.FromSeconds(60);

    [Fact]
    public void AWriterKilledAtRandomMomentsLeavesAReadableRecordWithTheLastOrTheNextBalance()
    {
        var random = new Random();
        int[] killPoints = [.. Enumerable.Range(0, Rounds).Select(_ => random.Next(1, 300))];

        // Each round is a writer process of its own on a folder of its own, and most of a round is waiting for the
        // disk: the rounds run side by side.
        Parallel.ForEach(killPoints, new ParallelOptions { MaxDegreeOfParallelism = Rounds }, killAfter =>
        {
            using var folder = new TempFolder();

            (int lastCommitted, string errors) = RunAndKill(folder.Path, killAfter);

            using var log = new LogCapture();
            using LocalStore store = LocalStore.Open(folder.Path, new FakeTimeProvider());
            using var manager = new CloudSyncManager(store, new CloudCredentials(store, null, null), null, new MainThreadQueue(), TimeProvider.System);
            string? stored = manager.OpenOrCreateDataset("playerInfo").Get("credits");

            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
            Assert.NotNull(stored);
            int credits = int.Parse(stored, CultureInfo.InvariantCulture);
            // A commit can reach the disk just before the kill stops its report, so the file may
            // be one ahead. With 41 reported last, 41 and 42 pass; 40 would be a lost commit.
            Assert.True(
                credits == lastCommitted || credits == lastCommitted + 1,
                $"Killed after {killAfter} reported writes, the last committed was {lastCommitted}, the file holds {credits}. {errors}");
        });
    }

    /// <summary>
    /// Runs the writer until it has reported <paramref name="killAfter"/> commits, kills it while it
    /// goes on writing, and returns the last value it reported as committed.
    /// </summary>
    private static (int LastCommitted, string Errors) RunAndKill(string dataFolder, int killAfter)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "CreditWriter.dll"));
        start.ArgumentList.Add(dataFolder);

        using Process writer = Process.Start(start)!;
        // Killing a hung writer closes its output, so the blocked ReadLine returns null and the
        // round fails instead of waiting forever.
        using var limit = new Timer(_ => writer.Kill(entireProcessTree: true), null, RoundLimit, Timeout.InfiniteTimeSpan);
        // Read alongside standard output, because a full error pipe would block the writer.
        Task<string> errors = writer.StandardError.ReadToEndAsync();
        int lastCommitted = 0;
        int seen = 0;
        while (seen < killAfter && writer.StandardOutput.ReadLine() is { } line)
        {
            lastCommitted = int.Parse(line, CultureInfo.InvariantCulture);
            seen++;
        }

        writer.Kill(entireProcessTree: true);
        if (seen < killAfter)
        {
            Assert.Fail($"The writer stopped by itself after {seen} writes: {errors.Result}");
        }

        // Lines printed before the kill may still be in the pipe. If the loop above stopped at the
        // 10th and the writer had printed 14, comparing with the 10th would fail wrongly.
        while (writer.StandardOutput.ReadLine() is { } line)
        {
            lastCommitted = int.Parse(line, CultureInfo.InvariantCulture);
        }

        writer.WaitForExit();
        return (lastCommitted, errors.Result);
    }
}
