using Game.Rules;
using Game.Rules.Strategy;

namespace Game.Stats;

/// <summary>
/// The misses by rule of the chart the player trains on, over the rounds of one paytable that the trainer valued:
/// for every rule of the chart (in its order), the deals it decided, the holds that did not follow it and what they
/// cost against it. A hold follows the chart as the trainer's check by chart has it: it is one of the holds the
/// deciding rule allows, or worth exactly as much; any other is a miss. Values are exact, the single hand's (the chart's own); a round's
/// cost is scaled to its whole bet by the best hold's value the ledger kept for it.
/// </summary>
internal sealed record ChartMisses(StrategyTier Tier, IReadOnlyList<RuleMissLine> Lines, long Judged)
{
    public long Misses => Lines.Sum(line => line.Misses);

    public double Cost => Lines.Sum(line => line.Cost);

    /// <summary>The chart's rules with no round judged.</summary>
    public static ChartMisses None(StrategyChart chart, StrategyGame game)
    {
        ArgumentNullException.ThrowIfNull(chart);
        return new ChartMisses(chart.Tier, [.. chart.StrategyFor(game).Rules.Select(rule => new RuleMissLine(rule.ToString(), 0, 0, 0))], 0);
    }

    public static ChartMisses Count(
        StrategyChart chart,
        StrategyGame game,
        HoldAdvisor advisor,
        Payouts payouts,
        IEnumerable<ValuedHold> holds,
        CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(chart);
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(advisor);
        ArgumentNullException.ThrowIfNull(payouts);
        ArgumentNullException.ThrowIfNull(holds);
        HoldStrategy strategy = chart.StrategyFor(game);
        long[] opportunities = new long[strategy.Rules.Count], misses = new long[strategy.Rules.Count];
        double[] cost = new double[strategy.Rules.Count];
        long judged = 0;
        foreach (ValuedHold round in holds)
        {
            cancel.ThrowIfCancellationRequested();
            CardID[] deal;
            try
            {
                deal = CardShorthand.ParseAll(round.Dealt);
            }
            catch (Exception exception) when (exception is ArgumentException or IndexOutOfRangeException)
            {
                continue;
            }

            if (deal.Length != PokerHand.Size)
            {
                continue;
            }

            // "BEST HOLD" needs the hand's values; the other rules decide on the cards alone.
            HoldRanking? ranking = strategy.Rules.Any(rule => rule.Kind == PatternKind.BestHold) ? advisor.Rank(deal, payouts) : null;
            StrategyDecision decision = strategy.Decide(deal, ranking);
            judged++;
            opportunities[decision.RuleIndex]++;
            if (decision.Holds.Contains(round.Held))
            {
                continue;
            }

            ranking ??= advisor.Rank(deal, payouts);
            HoldValue chartValue = ranking.Of(decision.Hold), heldValue = ranking.Of(round.Held);
            if (HoldValue.Compare(chartValue, heldValue) == 0)
            {
                continue;
            }

            // A hold off the chart is a miss even when it is worth more (best play may part from the chart); it costs
            // only what it gives up against the chart. The ledger's best value is the round's whole bet's, the
            // advisor's per credit of a single hand.
            misses[decision.RuleIndex]++;
            double scale = ranking.Best.PerCredit > 0 ? round.BestValue / ranking.Best.PerCredit : 0;
            cost[decision.RuleIndex] += Math.Max(0, chartValue.PerCredit - heldValue.PerCredit) * scale;
        }

        RuleMissLine[] lines = [.. strategy.Rules.Select((rule, i) => new RuleMissLine(rule.ToString(), opportunities[i], misses[i], cost[i]))];
        return new ChartMisses(chart.Tier, lines, judged);
    }
}
