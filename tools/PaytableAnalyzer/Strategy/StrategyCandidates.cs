using Game.Rules;
using Game.Rules.Strategy;

namespace PaytableAnalyzer.Strategy;

/// <summary>
/// The rules the search may put in a chart, before qualifiers and tie-breaks: every shape of the language with the
/// figures a person can learn (made hands, kinds by value band, draws by gaps and high cards, high-card sets),
/// for one game. Rules that never match a deal fall out by themselves.
/// </summary>
internal static class StrategyCandidates
{
    private static readonly (int Low, int High)[] PairBands = [(2, 14), (11, 14), (2, 10), (2, 4), (5, 13), (11, 13)];
    private static readonly (int Low, int High)[] KindBands = [(2, 14), (14, 14), (2, 4), (5, 13), (11, 13)];

    private static readonly WinningHandType[] MadeHands =
    [
        WinningHandType.RoyalFlush, WinningHandType.StraightFlush, WinningHandType.FourAcesWithTwoToFour,
        WinningHandType.FourTwosToFoursWithAceToFour, WinningHandType.FullHouse, WinningHandType.Flush, WinningHandType.Straight,
        WinningHandType.WildRoyalFlush, WinningHandType.FiveOfAKind, WinningHandType.FourOfAKind, WinningHandType.FourDeuces,
    ];

    public static IReadOnlyList<HoldRule> Of(StrategyGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var rules = new List<HoldRule>();
        // Where deuces are wild a rule names the deuces it holds, or holds every deuce dealt however many ("ALL DEUCES").
        int[] deuceCounts = game.DeucesWild ? [0, 1, 2, 3, 4, HoldRule.AnyNumber] : [0];
        foreach (int d in deuceCounts)
        {
            foreach (WinningHandType made in MadeHands)
            {
                rules.Add(new HoldRule { Kind = PatternKind.Made, Cards = 5, Made = made, Deuces = d });
                rules.Add(new HoldRule { Kind = PatternKind.Made, Cards = 5, Made = made, Deuces = d, OrBetter = true });
            }

            if (d != 0)
            {
                rules.Add(new HoldRule { Kind = PatternKind.DeucesOnly, Cards = Math.Max(d, 0), Deuces = d });
            }

            for (int n = 2; n <= 4; n++)
            {
                if (n - d < 1)
                {
                    continue;
                }

                foreach ((int low, int high) in game.DeucesWild ? [(2, 14)] : n == 2 ? PairBands : KindBands)
                {
                    rules.Add(new HoldRule { Kind = PatternKind.Kind, Cards = n, Deuces = d, LowValue = (CardValue)low, HighValue = (CardValue)high });
                }

                if (!game.DeucesWild && n >= 3)
                {
                    for (int v = 2; v <= 14; v++)
                    {
                        rules.Add(new HoldRule { Kind = PatternKind.Kind, Cards = n, LowValue = (CardValue)v, HighValue = (CardValue)v });
                    }
                }
                else if (!game.DeucesWild)
                {
                    for (int v = 2; v <= 14; v++)
                    {
                        rules.Add(new HoldRule { Kind = PatternKind.Kind, Cards = 2, LowValue = (CardValue)v, HighValue = (CardValue)v });
                    }
                }

                rules.Add(new HoldRule { Kind = PatternKind.RoyalDraw, Cards = n, Deuces = d });
                int[] highs = game.DeucesWild ? [HoldRule.AnyNumber] : [HoldRule.AnyNumber, 0, 1, 2, 3];
                if (n >= 3)
                {
                    foreach (int gaps in new[] { HoldRule.AnyNumber, 0, 1, 2 })
                    {
                        foreach (int high in highs)
                        {
                            rules.Add(new HoldRule { Kind = PatternKind.StraightFlushDraw, Cards = n, Deuces = d, Gaps = gaps, HighCards = high });
                            rules.Add(new HoldRule { Kind = PatternKind.StraightDraw, Cards = n, Deuces = d, Gaps = gaps, HighCards = high });
                        }
                    }

                    foreach (int high in highs)
                    {
                        rules.Add(new HoldRule { Kind = PatternKind.FlushDraw, Cards = n, Deuces = d, HighCards = high });
                    }
                }
            }
        }

        if (!game.DeucesWild)
        {
            AddKickers(rules);
        }

        rules.Add(new HoldRule { Kind = PatternKind.TwoPair, Cards = 4 });
        AddHighCards(rules);

        rules.Add(HoldRule.DiscardEverything);
        return [.. rules.Distinct()];
    }

    /// <summary>
    /// A pair or three of aces or of 2s to 4s held with one more card, a kicker of 2 to 4 or of ace to 4: the games
    /// that pay four of these more with such a kicker can make a kicker worth keeping.
    /// </summary>
    private static void AddKickers(List<HoldRule> rules)
    {
        const int twoToFour = 0b1_1100, aceToFour = twoToFour | (1 << (int)CardValue.Ace);
        foreach (int cards in new[] { 2, 3 })
        {
            foreach ((int low, int high) in new[] { (14, 14), (2, 4), (2, 2), (3, 3), (4, 4) })
            {
                foreach (int kickers in new[] { twoToFour, aceToFour })
                {
                    rules.Add(new HoldRule { Kind = PatternKind.Kind, Cards = cards, LowValue = (CardValue)low, HighValue = (CardValue)high, Kickers = kickers });
                }
            }
        }
    }

    /// <summary>Sets of Ten to Ace, suited and unsuited, and any high cards by number (none in Deuces Wild, where no pair pays).</summary>
    private static void AddHighCards(List<HoldRule> rules)
    {
        const int royal = 0b1_1111 << (int)CardValue.Ten;
        for (int set = royal; set != 0; set = (set - 1) & royal)
        {
            int count = System.Numerics.BitOperations.PopCount((uint)set);
            if (count == 1)
            {
                rules.Add(new HoldRule { Kind = PatternKind.CardSet, Cards = 1, Values = set });
                continue;
            }

            if (count <= 4)
            {
                rules.Add(new HoldRule { Kind = PatternKind.CardSet, Cards = count, Values = set, Suits = SuitRule.Suited });
                rules.Add(new HoldRule { Kind = PatternKind.CardSet, Cards = count, Values = set, Suits = SuitRule.Unsuited });
            }
        }

        for (int n = 1; n <= 4; n++)
        {
            foreach (SuitRule suits in n == 1 ? [SuitRule.Any] : new[] { SuitRule.Any, SuitRule.Suited, SuitRule.Unsuited })
            {
                rules.Add(new HoldRule { Kind = PatternKind.HighCards, Cards = n, Suits = suits });
            }
        }
    }
}
