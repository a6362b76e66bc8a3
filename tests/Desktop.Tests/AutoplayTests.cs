/*
 * Starts the game as a separate headless process and judges it by its exit code, its printed
 * output and the log files it leaves in a data folder. Each test gets its own temporary folder,
 * since xUnit creates a new instance per test and disposes it afterwards, so logs and records from
 * one test cannot affect another.
 */
namespace Desktop.Tests;

/// <summary>The autoplay of the desktop game, run as a player runs it from a shell, without a window.</summary>
public sealed class AutoplayTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("videopoker-autoplay-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void AHeadlessAutoplayPlaysItsHandsPrintsTheBooksAndExits0WhenTheyReconcile()
    {
        string data = Path.Combine(_folder.FullName, "data");

        GameProcess.Result result = GameProcess.Run(["--autoplay", "25", "--scene", "CometPoker", "--headless", "--time-scale", "10", "--data-dir", data]);

        // Asserting through True passes the result's text as the failure message, which a bare
        // comparison of exit codes would not show.
        Assert.True(result.ExitCode == 0, result.ToString());
        // Only the hand count and the error count are checked as values; for the money lines the
        // label is enough, as the amounts depend on the cards.
        foreach (string line in new[] { "Autoplay at CometPoker: 25 hands played", "Total bet: ", "Total won: ", "Return: ", "Balance before: ", "Balance after: ", "Balance reconciles: ", "Errors logged: 0" })
        {
            Assert.Contains(line, result.Output, StringComparison.Ordinal);
        }

        // The run logs to its own file: the logs of the player's sessions stay as they were.
        string logs = Path.Combine(data, "logs");
        Assert.Contains("Autoplay at CometPoker: 25 hands played", File.ReadAllText(Path.Combine(logs, "autoplay.log")), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(logs, "game.log")));
    }

    [Fact]
    public void AutoplayRunsKeepTheirOwnLogsAndLeaveTheLastPlayedSessionsLogInPlace()
    {
        string data = Path.Combine(_folder.FullName, "data");
        string logs = Path.Combine(data, "logs");
        Directory.CreateDirectory(logs);
        // A recognisable text stands in for a played session's log, so that any overwriting or
        // appending shows up in the comparison below.
        File.WriteAllText(Path.Combine(logs, "game.log"), "the last played session\n");

        // Three runs are needed to fill autoplay.log and the two numbered logs, autoplay.1.log and
        // autoplay.2.log.
        for (int run = 0; run < 3; run++)
        {
            GameProcess.Result result = GameProcess.Run(["--autoplay", "1", "--scene", "CometPoker", "--headless", "--time-scale", "10", "--data-dir", data]);
            Assert.True(result.ExitCode == 0, result.ToString());
        }

        Assert.Equal("the last played session\n", File.ReadAllText(Path.Combine(logs, "game.log")));
        Assert.All(new[] { "autoplay.log", "autoplay.1.log", "autoplay.2.log" }, name => Assert.True(File.Exists(Path.Combine(logs, name)), name));
        // A game.1.log would mean that an autoplay run had rotated the player's log.
        Assert.False(File.Exists(Path.Combine(logs, "game.1.log")));
    }

    [Fact]
    public void AnErrorLoggedBeforeTheAutoplayBeganFailsTheRunWithExit1()
    {
        // A record that is not a database is moved aside and a new one started, which is logged as an error.
        string data = Path.Combine(_folder.FullName, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "cloud.db"), "not a database at all, but long enough to be read as one and refused");

        GameProcess.Result result = GameProcess.Run(["--autoplay", "2", "--scene", "CometPoker", "--headless", "--time-scale", "10", "--data-dir", data]);

        // The single startup error is enough for exit code 1, although the hands are still played
        // and the balance line is still printed.
        Assert.True(result.ExitCode == 1, result.ToString());
        Assert.Contains("could not be read", result.Error, StringComparison.Ordinal);
        Assert.Contains("Balance reconciles: ", result.Output, StringComparison.Ordinal);
        Assert.Contains("Errors logged: 1", result.Output, StringComparison.Ordinal);
    }
}
