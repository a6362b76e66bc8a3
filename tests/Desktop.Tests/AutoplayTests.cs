namespace Desktop.Tests;

/// <summary>The autoplay of the desktop game, run as a player runs it from a shell, without a window.</summary>
public sealed class AutoplayTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("videopoker-autoplay-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void A_headless_autoplay_plays_its_hands_prints_the_books_and_exits_0_when_they_reconcile()
    {
        string data = Path.Combine(_folder.FullName, "data");

        GameProcess.Result result = GameProcess.Run(["--autoplay", "25", "--scene", "CometPoker", "--headless", "--time-scale", "10", "--data-dir", data]);

        Assert.True(result.ExitCode == 0, result.ToString());
        foreach (string line in new[] { "Autoplay at CometPoker: 25 hands played", "Total bet: ", "Total won: ", "Return: ", "Balance before: ", "Balance after: ", "Balance reconciles: ", "Errors logged: 0" })
        {
            Assert.Contains(line, result.Output, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("OtterPoker", "1000")] // the longest hands, at the fastest clock: a hand is a few frames of many seconds each
    [InlineData("LotusPoker", "250")]
    public void A_headless_autoplay_finishes_at_any_time_scale_the_options_allow(string table, string timeScale)
    {
        string data = Path.Combine(_folder.FullName, "data");

        GameProcess.Result result = GameProcess.Run(["--autoplay", "40", "--scene", table, "--headless", "--time-scale", timeScale, "--data-dir", data]);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains($"Autoplay at {table}: 40 hands played", result.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("did not finish", result.Output, StringComparison.Ordinal);
    }
}
