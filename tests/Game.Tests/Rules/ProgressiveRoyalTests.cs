using Game.Rules;
using Game.Table;
using PaytableAnalyzer;

namespace Game.Tests.Rules;

/// <summary>A progressive royal: its meter pays a royal at the maximum bet, its return is exact, and the best hold follows it.</summary>
[Collection(WholeDeckCollection.Name)]
public class ProgressiveRoyalTests
{
    private static readonly Lazy<HoldAdvisor> Advisor = new(() => new HoldAdvisor(Analyzer.Counts));

    private static Paytable Progressive(int meter) => new()
    {
        Id = "Progressive 9/6",
        ProgressiveRoyal = meter,
        Ways = [new Way { Id = 1, Payouts = PaytableTests.FullPay() }, new Way { Id = 2, Payouts = PaytableTests.FullPay() }],
    };

    [Theory]
    [InlineData(12_000, 5, 12_000)] // the meter, at the maximum bet
    [InlineData(12_000, 4, 3_200)] // below it, the royal's line times the bet
    [InlineData(0, 5, 4_000)] // no meter: the line
    public void TheMeterPaysARoyalAtTheMaximumBetOnly(int meter, int wager, int paid)
    {
        Paytable paytable = Progressive(meter);
        var terms = new RoundTerms("Test", paytable, paytable.Ways[0], BetShape.HandRow(wager));

        HandResult result = terms.Score(new HandInput(CardText.Parse("A♠ K♠ Q♠ J♠ 10♠")));

        Assert.Equal(WinningHandType.RoyalFlush, result.WinType);
        Assert.Equal(paid, result.WinAmount);
        Assert.Equal(50 * wager, terms.Score(new HandInput(CardText.Parse("9♠ K♠ Q♠ J♠ 10♠"))).WinAmount); // the other lines keep their pays
    }

    [Fact]
    public void ABetOfSeveralWaysIsPaidByItsWay() =>
        Assert.False(ProgressiveRoyal.Applies(Progressive(12_000), Progressive(12_000).Ways[1], ProgressiveRoyal.MaxBet));

    /// <summary>The return with the meter in force is worked out exactly, and it is the analyzer's for the same pays.</summary>
    [Theory]
    [InlineData(4_000)]
    [InlineData(12_000)]
    public void TheReturnWithTheMeterIsTheAnalyzers(int meter)
    {
        Payouts pays = ProgressiveRoyal.WithMeter(PaytableTests.FullPay(), meter);

        Fraction own = OptimalReturn.Of(Analyzer.Counts, pays, cancel: TestContext.Current.CancellationToken);

        Assert.Equal(meter / 5, pays.RoyalFlush);
        Assert.Equal(Analyzer.Analyze(pays).OptimalReturn, own);
        if (meter == 4_000)
        {
            Assert.Equal(new Fraction(1_653_526_326_983, 1_661_102_543_100), own);
        }
        else
        {
            Assert.True(own.ToDouble() > 1.01, "a royal three times the line returns over 101 %: " + own.ToDouble());
        }
    }

    /// <summary>
    /// A pat straight flush with four to a royal in it: at the royal's line (4,000 at the maximum bet) it is kept;
    /// with a meter of 12,000 the four to the royal are worth more (2,400 / 47 + the draws' small pays against 50).
    /// </summary>
    [Theory]
    [InlineData(0, "K♥ Q♥ J♥ 10♥ 9♥")]
    [InlineData(11_000, "K♥ Q♥ J♥ 10♥ 9♥")]
    [InlineData(12_000, "K♥ Q♥ J♥ 10♥")]
    public void TheBestHoldFollowsTheMeter(int meter, string best)
    {
        CardID[] deal = CardText.Parse("K♥ Q♥ J♥ 10♥ 9♥");
        Paytable paytable = Progressive(meter);
        Way inForce = ProgressiveRoyal.InForce(paytable, paytable.Ways[0], ProgressiveRoyal.MaxBet);

        HoldRanking ranking = Advisor.Value.Rank(deal, inForce.Payouts);

        Assert.Equal(HoldAdvisorTests.HoldOf(deal, best), ranking.Best.Hold);
        Assert.Equal(HoldAdvisorTests.HoldOf(deal, "K♥ Q♥ J♥ 10♥ 9♥"), Advisor.Value.Rank(deal, ProgressiveRoyal.InForce(paytable, paytable.Ways[0], 4).Payouts).Best.Hold);
    }

    [Theory]
    [InlineData(4_003)]
    [InlineData(-5)]
    public void AShippedPaytablesMeterIsCheckedAtTheRead(int meter)
    {
        Paytable paytable = Progressive(0);
        string json = PaytableJson.Write([paytable]).Replace("\"payback\"", "\"progressiveRoyal\": " + meter + ", \"payback\"", StringComparison.Ordinal);

        System.Text.Json.JsonException error = Assert.Throws<System.Text.Json.JsonException>(() => PaytableJson.Read(json));

        Assert.Equal("Paytable \"Progressive 9/6\": \"progressiveRoyal\" is " + meter + "; it must be 0 or a whole number of maximum bets of 5 credits.", error.Message);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(-5)]
    public void AMeterIsAWholeNumberOfMaximumBets(int meter) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ProgressiveRoyal.WithMeter(PaytableTests.FullPay(), meter));
}
