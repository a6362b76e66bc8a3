using System.Collections.Concurrent;
using System.Numerics;
using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// The exact optimal return of a game whose deck has no suit symmetry to exploit (the joker's 53 cards): every deal
/// in turn, every hold's draws counted from the game's <see cref="SubsetCounts"/> by the same inclusion–exclusion as
/// the suit-class analysis, the best hold's pay and final hands summed. A tenth more deals and twenty times as many
/// as the classes, still a second or so on several cores. The hold patterns are those of Jacks or Better and are not
/// counted here: a game with wild cards holds by the exact best hold.
/// </summary>
internal static class EveryDeal
{
    private const int Holds = SubsetCounts.HoldCount;
    private const int Types = SubsetCounts.TypeCount;

    /// <summary>The optimal analyses of <paramref name="payouts"/> over every deal of <paramref name="counts"/>' deck.</summary>
    public static PaytableAnalysis[] Analyze(IReadOnlyList<Payouts> payouts, SubsetCounts counts)
    {
        ArgumentNullException.ThrowIfNull(payouts);
        ArgumentNullException.ThrowIfNull(counts);
        int[][] pays = [.. payouts.Select(Analyzer.PaysOf)];
        long drawWeight = OptimalReturn.DrawWeight(counts.Stub);
        long[] weightPerHeld = [.. Enumerable.Range(0, Binomial.HandSize + 1).Select(held => drawWeight / Binomial.Choose(counts.Stub, Binomial.HandSize - held))];
        int deals = Binomial.Choose(counts.DeckSize, Binomial.HandSize);
        var optimal = new Int128[pays.Length];
        var finalHands = new long[pays.Length][];
        for (int p = 0; p < pays.Length; p++)
        {
            finalHands[p] = new long[Types];
        }

        Parallel.ForEach(
            Partitioner.Create(0, deals, 8192),
            () => (Optimal: new Int128[pays.Length], Final: pays.Select(_ => new long[Types]).ToArray()),
            (range, _, local) =>
            {
                Span<int> deal = stackalloc int[Binomial.HandSize];
                Span<int> draws = stackalloc int[Holds * Types];
                for (int rank = range.Item1; rank < range.Item2; rank++)
                {
                    Unrank(rank, deal, counts.DeckSize);
                    counts.CountDraws(deal, draws);
                    for (int p = 0; p < pays.Length; p++)
                    {
                        int best = 0;
                        long bestValue = -1;
                        for (int hold = 0; hold < Holds; hold++)
                        {
                            long pay = 0;
                            for (int t = 0; t < Types; t++)
                            {
                                pay += (long)pays[p][t] * draws[(hold * Types) + t];
                            }

                            long value = pay * weightPerHeld[BitOperations.PopCount((uint)hold)];
                            if (value > bestValue)
                            {
                                bestValue = value;
                                best = hold;
                            }
                        }

                        local.Optimal[p] += bestValue;
                        long weight = weightPerHeld[BitOperations.PopCount((uint)best)];
                        for (int t = 0; t < Types; t++)
                        {
                            local.Final[p][t] += weight * draws[(best * Types) + t];
                        }
                    }
                }

                return local;
            },
            local =>
            {
                lock (optimal)
                {
                    for (int p = 0; p < pays.Length; p++)
                    {
                        optimal[p] += local.Optimal[p];
                        for (int t = 0; t < Types; t++)
                        {
                            finalHands[p][t] += local.Final[p][t];
                        }
                    }
                }
            });

        return [.. Enumerable.Range(0, pays.Length).Select(p =>
        {
            var value = new Fraction((BigInteger)optimal[p], (BigInteger)deals * drawWeight);
            var patterns = new PatternStatistic[HoldPatterns.PatternCount];
            Array.Fill(patterns, new PatternStatistic(0, new Fraction(0, 1), new Fraction(0, 1)));
            return new PaytableAnalysis(value, finalHands[p], patterns, new HoldScenarios(), value, new long[HoldPatterns.PatternCount]);
        })];
    }

    private static void Unrank(int rank, Span<int> set, int deckSize)
    {
        int card = deckSize;
        for (int j = set.Length; j >= 1; j--)
        {
            do
            {
                card--;
            }
            while (Binomial.Choose(card, j) > rank);

            set[j - 1] = card;
            rank -= Binomial.Choose(card, j);
        }
    }
}
