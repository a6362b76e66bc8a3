using Game.Rules;
using PaytableAnalyzer;

namespace Game.Tests.Rules;

public class ShippedConfigurationTests
{
    private static readonly Paytable[] Shipped = PaytableJson.Read(
        File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "App", "Config", "Paytables.json")));

    [Fact]
    public void EveryPaytableHasEveryWayTheTablesReach()
    {
        Assert.NotEmpty(Shipped);
        int[] reachable = [.. WayLayout.All];
        Assert.Equal(22, reachable.Length);
        Assert.All(Shipped, paytable => Assert.Equal(reachable, paytable.ways.Select(w => w.id).Order()));
    }

    [Fact]
    public void TheFullPayTableIsThere()
    {
        Paytable fullPay = Shipped.Single(p => p.id == "Jacks or Better 9/6");
        Way single = fullPay.ways.Single(w => w.id == 1);

        Assert.Equal(1, single.multiplier);
        Assert.Equal(
            [800, 50, 25, 9, 6, 4, 3, 2, 1],
            Enumerable.Range(1, 9).Reverse().Select(t => single.payouts[(WinningHandType)t]));
        Assert.Equal(8, Shipped.Single(p => p.id == "Jacks or Better 8/5").ways[0].payouts.fullHouse);
    }

    [Fact]
    public void TheShippedStatisticsAreTheAnalyzersOutput()
    {
        foreach (Paytable paytable in Shipped)
        {
            PaytableAnalysis analysis = Analyzer.Analyze(paytable.ways[0].payouts);
            Assert.Equal((float)(analysis.OptimalReturn.ToDouble() * 100), paytable.payback);
            foreach (Way way in paytable.ways)
            {
                Assert.Equal(PaytableJson.Write([Wrap(analysis.Scenarios)]), PaytableJson.Write([Wrap(way.scenarios)]));
            }
        }
    }

    [Fact]
    public void WaysAboveOneArePricedAtLeastOnce()
    {
        Assert.All(Shipped.SelectMany(p => p.ways).Where(w => w.id > 1), way => Assert.InRange(way.multiplier, 1, 5));
    }

    [Theory]
    [InlineData(1, new[] { 0, 0, 0, 0, 0 })]
    [InlineData(6, new[] { 2, 1, 0, 0, 0 })]
    [InlineData(32, new[] { 1, 1, 1, 1, 1 })]
    [InlineData(243, new[] { 2, 2, 2, 2, 2 })]
    [InlineData(1024, new[] { 3, 3, 3, 3, 3 })]
    [InlineData(162, new[] { 2, 2, 2, 2, 1 })]
    public void WaysMapToTheirExtraCards(int ways, int[] extras)
    {
        Assert.Equal(extras, WayLayout.ExtrasPerColumn(ways));
        Assert.Equal(5 + extras.Sum(), WayLayout.Wager(ways));
    }

    [Theory]
    [InlineData(5)]
    [InlineData(64)]
    [InlineData(729)]
    public void WaysNoTableReachesHaveNoLayout(int ways)
    {
        Assert.Null(WayLayout.ExtrasPerColumn(ways));
    }

    private static Paytable Wrap(HoldScenarios scenarios) => new() { ways = [new Way { scenarios = scenarios }] };
}
