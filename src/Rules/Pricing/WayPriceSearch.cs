namespace Game.Rules.Pricing;

/// <summary>
/// Prices one way above one for best play, as the shipped ways are priced: a sample of best play on the way's bet
/// (<see cref="BestPlaySample"/>, its holds chosen sequentially), then of the base pays scaled by one factor
/// (<see cref="ScaledPays"/>) those of about the highest lower bound whose upper estimate plus
/// <see cref="ScaledPays.SafetyErrors"/> standard errors stays within the single hand's best-play return and within
/// 100 %. The automatic hold's rule is not sampled here: a way priced so says so (<see cref="WayReturns.RuleUnsampled"/>).
/// </summary>
public static class WayPriceSearch
{
    /// <summary>Deals of the small first sample that measures a way's value per hand, which the choice's tolerance is a share of.</summary>
    private const int PilotDeals = 256;

    /// <summary>Times the search aims lower after a choice's upper estimate overshot the ceiling.</summary>
    private const int MaxAims = 40;

    /// <summary>How many draws choose and value each sampled hand's hold, and how close a choice is let stop.</summary>
    public readonly record struct Draws(int Choosing, int MostChoosing, int Valuing, double ChoiceTolerance);

    /// <summary>The way's pays, the factor they round from, and their returns per credit wagered with standard errors.</summary>
    public sealed record Result(int Ways, Payouts Pays, double Factor, WayReturns Returns);

    /// <summary>
    /// The pays of <paramref name="ways"/> ways for <paramref name="basePays"/> of <paramref name="game"/>, whose
    /// single hand returns <paramref name="singleBest"/> per credit under best play, from <paramref name="deals"/>
    /// sampled deals; null when no scaled pays stay within the ceiling.
    /// </summary>
    public static Result? Price(
        PokerGame game, Payouts basePays, double singleBest, int ways, int deals, Draws draws, int seed, HoldAdvisor advisor, int threads,
        IProgress<double>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(basePays);
        ArgumentNullException.ThrowIfNull(advisor);
        int[] extras = WayLayout.ExtrasPerColumn(ways) ?? throw new ArgumentException("No table reaches " + ways + " ways.", nameof(ways));
        int wager = WayLayout.Wager(ways);
        double ceiling = Math.Min(1, singleBest);
        int[] basePayArray = PayOrder.PaysOf(basePays);
        double perHand = BestPlaySample.Take(game, basePays, singleBest, extras, PilotDeals, choose: 64, value: 1, seed - ways, threads: threads, advisor: advisor, cancel: cancel)
            .Upper(basePayArray).Mean;
        BestPlaySample best = BestPlaySample.Take(
            game, basePays, singleBest, extras, deals, draws.Choosing, draws.Valuing, seed + ways, draws.MostChoosing, draws.ChoiceTolerance * perHand, threads, advisor, progress, cancel);

        // The quick search prices the chosen holds linearly; the upper estimate lies above that by about the same
        // share, so the search aims that much under the ceiling, and lower again by what a choice overshot.
        double aim = ceiling * best.Strategy.Mean(basePayArray) / best.Upper(basePayArray).Mean;
        for (int round = 0; round < MaxAims; round++)
        {
            cancel.ThrowIfCancellationRequested();
            double overshoot = 0;
            foreach (ScaledPays.Choice choice in ScaledPays.Candidates(basePays, best.Strategy, wager, aim)
                .Concat(ScaledPays.Candidates(basePays, best.Strategy, wager, aim, ScaledPays.LowestFactor)))
            {
                int[] pays = PayOrder.PaysOf(choice.Pays);
                (double upper, double upperError) = best.Upper(pays);
                if ((upper + (ScaledPays.SafetyErrors * upperError)) / wager > ceiling)
                {
                    overshoot = (upper + (ScaledPays.SafetyErrors * upperError)) / wager / ceiling;
                    break;
                }

                (double lower, double lowerError) = best.Lower(pays);
                return new Result(ways, choice.Pays, choice.Factor, new WayReturns
                {
                    BestPlayLow = Math.Round(lower / wager, 6),
                    BestPlayLowError = Math.Round(lowerError / wager, 6),
                    BestPlayHigh = Math.Round(upper / wager, 6),
                    BestPlayHighError = Math.Round(upperError / wager, 6),
                    RuleUnsampled = true,
                });
            }

            if (overshoot == 0)
            {
                return null;
            }

            // A little more than the overshoot, so that the next aim is not met by the same rounding again.
            aim /= overshoot * 1.0005;
        }

        return null;
    }
}
