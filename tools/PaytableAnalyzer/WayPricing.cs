using System.Globalization;
using Game.Rules;
using Game.Rules.Pricing;

namespace PaytableAnalyzer;

/// <summary>
/// Prices the ways above one for best play. A bet on W ways costs its wager w (five hand credits plus one per
/// betting extra card) and pays its best combination at the way's own pays with multiplier 1, so it returns E / w,
/// E being the mean pay per hand. A whole multiplier over the base pays is too coarse for that (one step moves the
/// return by a fifth to a half), so each way scales the base pays instead: every pay is the base pay times one factor
/// f, rounded down or up. A pay then never falls below the base pay and a better hand still pays more.
/// <para>
/// A player who takes the hint plays the best hold, so the price is that of best play, sampled
/// (<see cref="BestPlaySample"/>): a lower bound (a real strategy valued on fresh draws) and an upper estimate (the
/// greatest of the holds' means on the draws that chose the hold), both with their standard errors. Of all the
/// scaled pays, the way takes those of about the highest lower bound whose upper estimate plus <see cref="SafetyErrors"/>
/// standard errors stays within the single hand's best-play return and within 100 %, so that no bet on more cards
/// returns more than the plain hand to the best player. The automatic hold's rule (which never holds a straight
/// draw) returns less; its return is sampled and reported beside. In Jacks or Better only pays whose own hold
/// statistics hold every deal as the single hand's do are taken, since the rule's sample was played with that hold.
/// </para>
/// </summary>
internal static class WayPricing
{
    /// <summary>
    /// Standard errors of the upper estimate kept between it and its ceiling. The upper estimate lies above best play
    /// on average already (the greatest of noisy means), so one error more keeps best play under the ceiling with
    /// room; two would hold the lower bound more than a point and a half under it on most ways.
    /// </summary>
    public const double SafetyErrors = ScaledPays.SafetyErrors;

    /// <summary>How far below the ceiling a way's lower bound may be: a point and a half of the wager.</summary>
    public const double LowerBand = 0.015;

    /// <summary>
    /// Draws that start the choice of a sampled hand's hold (by default; <c>--choose</c> sets others), the most a close
    /// choice may draw (<c>--most-draws</c>), and fresh draws that value the hold taken.
    /// </summary>
    public const int ChoosingDraws = 400;

    /// <inheritdoc cref="ChoosingDraws"/>
    public const int MostChoosingDraws = 3_200;

    /// <inheritdoc cref="ChoosingDraws"/>
    public const int ValuingDraws = 400;

    /// <summary>
    /// What a choice left open may cost, as a share of the way's value per hand: a choice stops drawing once no other
    /// hold can be worth more than this above the leader (<see cref="BestPlaySample.Take"/>).
    /// </summary>
    public const double ChoiceTolerance = 0.002;

    /// <summary>Deals of the small first sample that measures a way's value per hand, which the tolerance is a share of.</summary>
    private const int PilotDeals = 256;

    /// <summary>Hands of the automatic hold's rule sampled for every deal of best play: the rule's sample is far cheaper.</summary>
    public const int RuleHandsPerDeal = 32;

    /// <summary>Times the search aims lower after a choice's upper estimate overshot the ceiling.</summary>
    private const int MaxAims = 40;

    /// <summary>The least factor tried when no factor of 1 or more keeps a way within its ceiling.</summary>
    public const double LowestFactor = ScaledPays.LowestFactor;

    /// <summary>What one way's price gives: its pays and their returns per credit wagered, with their standard errors.</summary>
    public readonly record struct Pricing(
        int Ways, int Wager, double Factor, Payouts Pays, double Lower, double LowerError, double Upper, double UpperError, double Rule, double RuleError, int Tried)
    {
        /// <summary>The figures the paytable keeps for the way.</summary>
        public WayReturns Returns => new()
        {
            BestPlayLow = Math.Round(Lower, 6),
            BestPlayLowError = Math.Round(LowerError, 6),
            BestPlayHigh = Math.Round(Upper, 6),
            BestPlayHighError = Math.Round(UpperError, 6),
            Rule = Math.Round(Rule, 6),
            RuleError = Math.Round(RuleError, 6),
        };
    }

    /// <summary>
    /// Sets the pays (and multiplier 1) and the returns of every way above one of <paramref name="paytable"/> from
    /// <paramref name="deals"/> deals of best play each, and returns the figures.
    /// </summary>
    public static IReadOnlyList<Pricing> Apply(
        Paytable paytable, PaytableAnalysis singleHand, int deals, int seed, TextWriter? progress = null, int choosingDraws = ChoosingDraws,
        int mostChoosingDraws = MostChoosingDraws, IReadOnlySet<int>? onlyWays = null)
    {
        ArgumentNullException.ThrowIfNull(paytable);
        ArgumentNullException.ThrowIfNull(singleHand);
        Payouts basePays = ConfigurationUpdater.SingleHand(paytable).Payouts;
        double singleBest = singleHand.OptimalReturn.ToDouble();
        double ceiling = Math.Min(1, singleBest);
        PayOrder order = PayOrder.Of(basePays);
        int[] basePayArray = PayOrder.PaysOf(basePays);
        var pricings = new List<Pricing>();
        var advisor = new HoldAdvisor(Analyzer.CountsOf(paytable.Game));
        foreach (Way way in paytable.Ways.Where(w => w.Id > 1 && (onlyWays is null || onlyWays.Contains(w.Id))).OrderBy(w => w.Id))
        {
            int[]? extras = WayLayout.ExtrasPerColumn(way.Id);
            if (extras is null)
            {
                Console.Error.WriteLine("Paytable \"" + paytable.Id + "\": no table reaches " + way.Id + " ways; its pays are left as they are.");
                continue;
            }

            int wager = WayLayout.Wager(way.Id);
            var clock = System.Diagnostics.Stopwatch.StartNew();
            // The tolerance of a choice is a share of the way's value per hand at the base pays, which a small sample measures.
            double perHand = BestPlaySample.Take(paytable.Game, basePays, singleBest, extras, PilotDeals, choose: 64, value: 1, seed - way.Id, advisor: advisor).Upper(basePayArray).Mean;
            BestPlaySample best = BestPlaySample.Take(
                paytable.Game, basePays, singleBest, extras, deals, choosingDraws, ValuingDraws, seed + way.Id, mostChoosingDraws, ChoiceTolerance * perHand, advisor: advisor);

            // The rule holds every way's hand as the single hand's rule does, at any scaled pays.
            WaySample rule = paytable.Game == PokerGame.JacksOrBetter
                ? WaysSimulation.Sample(singleHand.Scenarios, extras, deals * RuleHandsPerDeal, seed + way.Id, order)
                : WaysSimulation.SampleBestHold(paytable.Game, basePays, extras, deals * RuleHandsPerDeal, seed + way.Id);

            TimeSpan sampled = clock.Elapsed;

            // The quick search prices the chosen holds linearly, by the counts of their fresh draws; the upper
            // estimate of any scaled pays lies above that by about the same share, so the search aims that much
            // under the ceiling, and aims again lower by what a choice's upper estimate overshot.
            double aim = ceiling * best.Strategy.Mean(basePayArray) / best.Upper(basePayArray).Mean;
            int tried = 0;
            Pricing? found = null;
            for (int round = 0; found is null && round < MaxAims; round++)
            {
                double overshoot = 0;
                // Where even the single hand's own pays return more than it on this many ways (Triple Double Bonus,
                // whose fours with a kicker pay the royal's amount, on 1024 ways), the factor goes below 1: every pay
                // then falls with it, none below 1, rather than the bet returning more than the plain hand.
                foreach (ScaledPays.Choice choice in Candidates(basePays, best.Strategy, wager, aim).Concat(Candidates(basePays, best.Strategy, wager, aim, LowestFactor)))
                {
                    tried++;
                    // The hold statistics are of Jacks or Better's patterns over 52 cards; a joker game keeps none.
                    HoldScenarios own = new();
                    if (!GameDefinition.Of(paytable.Game).HasJoker)
                    {
                        PatternOutcomes outcomes = Analyzer.OutcomesOf(paytable.Game);
                        own = outcomes.Scenarios(choice.Pays);
                        if (paytable.Game == PokerGame.JacksOrBetter && !outcomes.HoldAlike(own, singleHand.Scenarios))
                        {
                            continue;
                        }
                    }

                    int[] pays = PayOrder.PaysOf(choice.Pays);
                    (double upper, double upperError) = best.Upper(pays);
                    double high = (upper + (SafetyErrors * upperError)) / wager;
                    if (high > ceiling)
                    {
                        overshoot = high / ceiling;
                        break;
                    }

                    (double lower, double lowerError) = best.Lower(pays);
                    found = new Pricing(
                        way.Id, wager, choice.Factor, choice.Pays, lower / wager, lowerError / wager, upper / wager, upperError / wager,
                        rule.Mean(pays) / wager, rule.StandardError(pays) / wager, tried);
                    way.Multiplier = 1;
                    way.Payouts = choice.Pays;
                    way.Scenarios = own;
                    way.Returns = found.Value.Returns;
                    break;
                }

                if (overshoot == 0)
                {
                    break;
                }

                // A little more than the overshoot, so that the next aim is not met by the same rounding again.
                aim /= overshoot * 1.0005;
            }

            progress?.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"    {way.Id} ways: sampled in {sampled.TotalSeconds:F1} s ({best.MeanChoosingDraws:F0} choosing draws a deal, {best.ShareAtMostDraws:P1} of deals still open at {mostChoosingDraws}), priced in {(clock.Elapsed - sampled).TotalSeconds:F1} s"));
            pricings.Add(found ?? throw new InvalidOperationException(
                "Paytable \"" + paytable.Id + "\": no pays for " + way.Id + " ways stay within " + ceiling.ToString("P2", CultureInfo.InvariantCulture) + " under best play and hold as the single hand does."));
        }

        return pricings;
    }

    /// <inheritdoc cref="ScaledPays.Candidates"/>
    public static IEnumerable<ScaledPays.Choice> Candidates(Payouts basePays, IPaySample sample, int wager, double ceiling, double lowest = 1) =>
        ScaledPays.Candidates(basePays, sample, wager, ceiling, lowest);
}
