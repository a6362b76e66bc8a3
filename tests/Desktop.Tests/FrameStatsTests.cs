/*
 * Checks the frame-time statistics on small hand-made series: share over budget, median, 99th
 * percentile, maximum, summary text and written file.
 */
using Engine.Raylib;

namespace Desktop.Tests;

public sealed class FrameStatsTests
{
    /// <summary>
    /// An even count takes the lower of the two middle times, not their mean: 10, 12, 17 and 30
    /// give 12. No frames give 0 for both figures.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10.0, 12.0, 16.6, 16.66 }, 0.0, 12.0)]
    [InlineData(new[] { 10.0, 12.0, 16.6, 16.7 }, 0.25, 12.0)] // a sixtieth of a second is 16.67 ms
    [InlineData(new[] { 10.0, 17.0, 30.0, 12.0 }, 0.5, 12.0)]
    [InlineData(new[] { 20.0 }, 1.0, 20.0)]
    [InlineData(new double[0], 0.0, 0.0)]
    public void TheShareOverASixtiethOfASecondAndTheMedianFollowTheFrames(double[] times, double shareOver, double median)
    {
        var stats = new FrameStats();
        foreach (double time in times)
        {
            stats.Add(time);
        }

        Assert.Equal(shareOver, stats.ShareOverBudget, 6);
        Assert.Equal(median, stats.Median, 6);
    }

    /// <summary>
    /// Of the times 1 to 200, those from 17 up are over budget: 184 of 200, or 92.0 %. Two in 200
    /// may exceed the percentile, 199 and 200, which leaves 198.
    /// </summary>
    [Fact]
    public void The99thPercentileIsTheFrameThatOnlyOneInAHundredExceed()
    {
        var stats = new FrameStats();
        for (int i = 1; i <= 200; i++)
        {
            stats.Add(i);
        }

        Assert.Equal(198, stats.P99);
        Assert.Equal(200, stats.Max);
        Assert.Contains("200 frames: 92.0 % over 16.7 ms, median 100.00 ms, p99 198.00 ms", stats.Summary(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The longer time goes in first, so sorted output would fail.
    /// </summary>
    [Fact]
    public void TheFileHoldsOneTimeALineInTheOrderShown()
    {
        var stats = new FrameStats();
        stats.Add(12.5);
        stats.Add(8.25);
        string path = Path.Combine(Path.GetTempPath(), $"frames-{Guid.NewGuid():N}.txt");
        try
        {
            stats.Write(path);

            Assert.Equal(["12.500", "8.250"], File.ReadAllLines(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
