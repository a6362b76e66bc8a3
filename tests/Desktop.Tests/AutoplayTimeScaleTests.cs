namespace Desktop.Tests;

/// <summary>
/// The headless autoplay at the fastest clocks the options allow: a class of its own, so that its long runs go
/// beside the other autoplay tests.
/// </summary>
public sealed class AutoplayTimeScaleTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("videopoker-timescale-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData("OtterPoker", "1000")] // the longest hands, at the fastest clock: a hand is a few frames of many seconds each
    [InlineData("LotusPoker", "250")]
    public void AHeadlessAutoplayFinishesAtAnyTimeScaleTheOptionsAllow(string table, string timeScale)
    {
        string data = Path.Combine(_folder.FullName, "data");

        GameProcess.Result result = GameProcess.Run(["--autoplay", "40", "--scene", table, "--headless", "--time-scale", timeScale, "--data-dir", data]);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains($"Autoplay at {table}: 40 hands played", result.Output, StringComparison.Ordinal);
        Assert.DoesNotContain("did not finish", result.Output, StringComparison.Ordinal);
    }
}
