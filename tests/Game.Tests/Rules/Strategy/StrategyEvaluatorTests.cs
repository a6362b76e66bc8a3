using Game.Rules;
using Game.Rules.Strategy;
using PaytableAnalyzer;
using PaytableAnalyzer.Strategy;

namespace Game.Tests.Rules.Strategy;

/// <summary>The exact value of a strategy over every deal, against the analysis' own figures.</summary>
[Collection(WholeDeckCollection.Name)]
public class StrategyEvaluatorTests
{
    /// <summary>The shipped paytables of the 52 cards: a joker game has no charts, which are valued over the 52 cards.</summary>
    public static TheoryData<string> ShippedPaytables() => [.. ShippedConfigurationTests.Shipped.Where(p => StrategyGame.HasCharts(p.Game)).Select(p => p.Id)];

    private static Paytable ShippedPaytable(string id) => ShippedConfigurationTests.Shipped.Single(p => p.Id == id);

    [Theory]
    [MemberData(nameof(ShippedPaytables))]
    public void HoldingTheBestHoldReturnsTheAnalysisBestPlayExactly(string id)
    {
        Paytable paytable = ShippedPaytable(id);
        Payouts payouts = ConfigurationUpdater.SingleHand(paytable).Payouts;
        PaytableAnalysis analysis = Analyzer.Analyze(payouts, paytable.Game);

        StrategyEvaluation best = StrategyEvaluator.Evaluate(HoldStrategy.Parse("BEST HOLD", StrategyGame.Of(paytable.Game)), payouts);

        Assert.Equal(analysis.OptimalReturn, best.Return);
        Assert.Equal(analysis.OptimalReturn, best.BestReturn);
        Assert.Equal(PaytableAnalysis.Deals, best.Rules[0].Decides);
        Assert.Equal(0, best.Rules[0].Loss);
        Assert.Null(best.Ambiguity);

        // Outside Jacks or Better the automatic hold is the best hold: its own figure is the same.
        if (paytable.Game != PokerGame.JacksOrBetter)
        {
            Assert.Equal(analysis.AutoHoldReturn, best.Return);
        }
    }

    /// <summary>The shipped paytables whose automatic hold follows the pattern rule (AUTO HOLD: RULE) rather than the best hold.</summary>
    public static TheoryData<string> PatternRulePaytables() => [.. ShippedConfigurationTests.Shipped.Where(p => p.Game == PokerGame.JacksOrBetter).Select(p => p.Id)];

    [Theory]
    [MemberData(nameof(PatternRulePaytables))]
    public void TheAutomaticHoldsPatternRuleReturnsItsOwnExactFigure(string id)
    {
        Paytable paytable = ShippedPaytable(id);
        Way single = ConfigurationUpdater.SingleHand(paytable);
        PaytableAnalysis analysis = Analyzer.Analyze(single.Payouts, paytable.Game);

        // The rule as the table plays it: by the scenarios the configuration ships for the single hand.
        Fraction rule = StrategyEvaluator.AutoHoldReturn(single.Payouts, single.Scenarios, paytable.Game);

        Assert.Equal(analysis.AutoHoldReturn, rule);
        Assert.True(rule.ToDouble() < analysis.OptimalReturn.ToDouble());
    }

    [Fact]
    public void EveryDealIsDecidedByOneRuleAndTheLossesAddUpToTheCost()
    {
        Payouts payouts = PaytableTests.FullPay();
        HoldStrategy strategy = HoldStrategy.Parse("PAT STRAIGHT OR BETTER\nTHREE OF A KIND\nTWO PAIR\nHIGH PAIR\n4 TO A FLUSH, HIGHEST\nLOW PAIR, HIGHEST\n1 HIGH CARD, HIGHEST\nDISCARD EVERYTHING", StrategyGame.Of(PokerGame.JacksOrBetter));

        StrategyEvaluation evaluation = StrategyEvaluator.Evaluate(strategy, payouts);

        Assert.Null(evaluation.Ambiguity);
        Assert.Equal(PaytableAnalysis.Deals, evaluation.Rules.Sum(r => r.Decides));
        Assert.Equal(evaluation.BestTotal - evaluation.Total, evaluation.Rules.Sum(r => r.Loss));
        Assert.All(evaluation.Rules, r => Assert.True(r.Disagrees <= r.Decides && (r.Loss > 0) == (r.Disagrees > 0)));

        // A hand the chart plays: its hold is the one the game's own decision takes, worth what the advisor says.
        CardID[] deal = CardText.Parse("9♣ 9♦ 5♥ 7♥ 8♥");
        StrategyDecision decision = strategy.Decide(deal);
        Assert.Equal(5, decision.RuleIndex);
        Assert.Equal(0b00011, decision.Hold);
    }

    [Fact]
    public void AStrategyThatLeavesAChoiceOfUnequalHoldsIsReportedWithAHandThatShowsIt()
    {
        Payouts payouts = PaytableTests.FullPay();
        StrategyGame game = StrategyGame.Of(PokerGame.JacksOrBetter);
        HoldStrategy ambiguous = HoldStrategy.Parse("3 TO A FLUSH\nDISCARD EVERYTHING", game);

        StrategyAmbiguity? found = StrategyEvaluator.Evaluate(ambiguous, payouts).Ambiguity;

        Assert.NotNull(found);
        Assert.Equal(0, found.RuleIndex);
        HoldRule rule = ambiguous.Rules[0];
        Assert.True(rule.Matches(HeldShape.Of(found.Deal, found.FirstHold, game), game));
        Assert.True(rule.Matches(HeldShape.Of(found.Deal, found.SecondHold, game), game));
        HoldRanking ranking = new HoldAdvisor(Analyzer.CountsOf(PokerGame.JacksOrBetter)).Rank(found.Deal, payouts);
        Assert.NotEqual(ranking.Of(found.FirstHold).Exact, ranking.Of(found.SecondHold).Exact);
        Assert.Contains("HIGHEST or LOWEST", found.ToString(), StringComparison.Ordinal);

        // The game's decision on that hand leaves the same choice open.
        Assert.True(ambiguous.Decide(found.Deal).Holds.Count > 1);

        // With a tie-break the same rule chooses: the highest three of the suit.
        Assert.Null(StrategyEvaluator.Evaluate(HoldStrategy.Parse("3 TO A FLUSH, HIGHEST\nDISCARD EVERYTHING", game), payouts).Ambiguity);
    }
}
