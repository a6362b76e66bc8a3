using System.Globalization;
using Game.Rules;

namespace Rules.Bench;

/// <summary>
/// How close the sampled best hold comes to the exact best on single-way hands: random deals (a fixed seed),
/// each estimated for the hint's first budget of 50 ms on one thread, the estimate's best hold then valued
/// exactly. Prints how often it is the exact best (or worth exactly as much) and what it gives up.
/// </summary>
internal static class EstimateAccuracy
{
    private static readonly Payouts FullPay = new()
    {
        RoyalFlush = 800, StraightFlush = 50, FourOfAKind = 25, FullHouse = 9, Flush = 6,
        Straight = 4, ThreeOfAKind = 3, TwoPair = 2, JacksOrBetter = 1,
    };

    public static void Run(int deals)
    {
        HoldAdvisor advisor = HoldAdvisor.Build();
        var random = new Random(2024);
        int same = 0;
        double totalLoss = 0;
        double worstLoss = 0;
        double totalBest = 0;
        long samples = 0;
        for (int d = 0; d < deals; d++)
        {
            CardID[] deal = [.. Enumerable.Range(0, CardID.Count).OrderBy(_ => random.Next()).Take(5).Select(CardID.FromIndex)];
            HoldRanking exact = advisor.Rank(deal, FullPay);
            HoldEstimates estimate = advisor.Estimate(deal, FullPay, [0, 0, 0, 0, 0], seed: d).Refine(TimeSpan.FromMilliseconds(50));
            samples += estimate.Samples;
            HoldValue chosen = exact.Of(estimate.Best.Hold);
            double loss = exact.Best.PerCredit - chosen.PerCredit;
            same += HoldValue.Compare(chosen, exact.Best) == 0 ? 1 : 0;
            totalLoss += loss;
            totalBest += exact.Best.PerCredit;
            worstLoss = Math.Max(worstLoss, loss);
        }

        CultureInfo c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c, $"{deals} single-way deals, 50 ms of sampling each ({samples / deals:N0} draws per deal on average):"));
        Console.WriteLine(string.Create(c, $"  the estimate's best hold is worth the exact best on {same} ({100.0 * same / deals:F1} %)"));
        Console.WriteLine(string.Create(c, $"  mean loss {totalLoss / deals:F5} per credit ({100.0 * totalLoss / totalBest:F3} % of the best holds' value), worst {worstLoss:F4}"));
    }
}
