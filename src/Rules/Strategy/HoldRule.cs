using System.Numerics;

namespace Game.Rules.Strategy;

/// <summary>
/// One line of a strategy: a shape of held cards (<see cref="Kind"/> and its figures), the penalty cards the
/// discards must or must not show (<see cref="Qualifiers"/>) and, for a rule that can match several sets of cards
/// in one hand, which of them it holds (<see cref="TieBreak"/>). A rule matches a hold when the held cards are
/// exactly of its shape: no card more, none less. Its text (<see cref="ToString"/>) is what <see cref="StrategyText"/> reads.
/// </summary>
public sealed record HoldRule
{
    /// <summary>Figures a rule leaves open.</summary>
    public const int AnyNumber = -1;

    public PatternKind Kind { get; init; }

    /// <summary>Cards held, deuces included (draws, kinds, high cards); for <see cref="PatternKind.CardSet"/>, the values' count.</summary>
    public int Cards { get; init; }

    /// <summary>
    /// Deuces held, when they are wild; <see cref="AnyNumber"/> for every deuce dealt, however many ("ALL DEUCES"):
    /// the rule then counts them among its cards.
    /// </summary>
    public int Deuces { get; init; }

    /// <summary>The hand held whole, for <see cref="PatternKind.Made"/>.</summary>
    public WinningHandType Made { get; init; }

    /// <summary>Whether a made hand may also be any stronger one ("PAT STRAIGHT OR BETTER").</summary>
    public bool OrBetter { get; init; }

    /// <summary>The lowest value of a kind.</summary>
    public CardValue LowValue { get; init; } = CardValue.Two;

    /// <summary>The highest value of a kind.</summary>
    public CardValue HighValue { get; init; } = CardValue.Ace;

    /// <summary>The values of a card set, a bit per value.</summary>
    public int Values { get; init; }

    public SuitRule Suits { get; init; }

    /// <summary>
    /// For a kind, the values one more card held beside it may have, a bit per value ("THREE ACES, 2-4 KICKER": the
    /// aces and a 2, 3 or 4, drawing to four aces with their kicker); 0 for a kind held alone.
    /// </summary>
    public int Kickers { get; init; }

    /// <summary>The gaps of a straight draw (see <see cref="HeldShape.Gaps"/>), or <see cref="AnyNumber"/>.</summary>
    public int Gaps { get; init; } = AnyNumber;

    /// <summary>The high cards among a draw's cards, or <see cref="AnyNumber"/>.</summary>
    public int HighCards { get; init; } = AnyNumber;

    public RuleQualifiers Qualifiers { get; init; }

    public TieBreak TieBreak { get; init; }

    /// <summary>"DISCARD EVERYTHING".</summary>
    public static HoldRule DiscardEverything { get; } = new() { Kind = PatternKind.DeucesOnly };

    /// <summary>"BEST HOLD".</summary>
    public static HoldRule BestHold { get; } = new() { Kind = PatternKind.BestHold };

    /// <summary>Whether the rule holds something in every hand, as the last rule of a strategy must.</summary>
    public bool AlwaysMatches => Kind == PatternKind.BestHold || (Kind == PatternKind.DeucesOnly && Deuces == 0 && Qualifiers == RuleQualifiers.None);

    /// <summary>Whether the hold of shape <paramref name="shape"/> in <paramref name="game"/> is of this rule (<see cref="PatternKind.BestHold"/> matches none: it is decided by values).</summary>
    public bool Matches(in HeldShape shape, StrategyGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        return MatchesPattern(shape, game) && MeetsQualifiers(shape);
    }

    private bool MatchesPattern(in HeldShape shape, StrategyGame game)
    {
        if (Deuces == AnyNumber ? shape.DeucesDiscarded : shape.Deuces != Deuces)
        {
            return false;
        }

        int naturals = shape.Naturals;
        switch (Kind)
        {
            case PatternKind.Made:
                return shape.Held == Binomial.HandSize && (shape.Made == Made
                    || (OrBetter && shape.Made != WinningHandType.None && shape.Made.Strength() > Made.Strength()));
            case PatternKind.Kind when Kickers != 0:
                return KindWithKickerFits(shape);
            case PatternKind.Kind:
                return shape.Held == Cards && naturals >= 1 && BitOperations.PopCount((uint)shape.Ranks) == 1
                    && shape.Ranks >= 1 << (int)LowValue && shape.Ranks <= 1 << (int)HighValue;
            case PatternKind.TwoPair:
                return shape.Held == 4 && naturals == 4 && BitOperations.PopCount((uint)shape.Ranks) == 2 && shape.MostOfOneValue == 2;
            case PatternKind.RoyalDraw:
                return shape.Held == Cards && Cards < Binomial.HandSize && naturals >= 1 && shape.AllDifferent && shape.Suited
                    && (shape.Ranks & ~RoyalValues) == 0;
            case PatternKind.StraightFlushDraw:
                return shape.Held == Cards && Cards < Binomial.HandSize && naturals >= 1 && shape.Suited && shape.Straights > 0
                    && GapsFit(shape) && HighCardsFit(shape, game);
            case PatternKind.FlushDraw:
                return shape.Held == Cards && Cards < Binomial.HandSize && naturals >= 1 && shape.Suited && HighCardsFit(shape, game);
            case PatternKind.StraightDraw:
                return shape.Held == Cards && Cards < Binomial.HandSize && naturals >= 1 && shape.Straights > 0
                    && GapsFit(shape) && HighCardsFit(shape, game);
            case PatternKind.CardSet:
                return shape.Ranks == Values && shape.AllDifferent && SuitsFit(shape);
            case PatternKind.HighCards:
                return naturals == Cards && shape.AllDifferent && (shape.Ranks & ~game.HighRanks) == 0 && SuitsFit(shape);
            case PatternKind.DeucesOnly:
                return naturals == 0;
            default:
                return false;
        }
    }

    private const int RoyalValues = 0b1_1111 << (int)CardValue.Ten;

    /// <summary>The kind of this rule's values and one card of another value among its kickers, no deuce among them.</summary>
    private bool KindWithKickerFits(in HeldShape shape)
    {
        if (shape.Deuces != 0 || shape.Held != Cards + 1 || shape.MostOfOneValue != Cards || BitOperations.PopCount((uint)shape.Ranks) != 2)
        {
            return false;
        }

        // The values held, highest first, four bits each from the top: the kind's value is the one held Cards times.
        int kind = 0, kicker = 0;
        for (int i = 0; i < shape.Held; i++)
        {
            int value = (shape.SortedValues >> (4 * (Binomial.HandSize - 1 - i))) & 0xF;
            int times = 0;
            for (int j = 0; j < shape.Held; j++)
            {
                times += ((shape.SortedValues >> (4 * (Binomial.HandSize - 1 - j))) & 0xF) == value ? 1 : 0;
            }

            if (times == Cards)
            {
                kind = value;
            }
            else
            {
                kicker = value;
            }
        }

        return kind >= (int)LowValue && kind <= (int)HighValue && (Kickers & (1 << kicker)) != 0;
    }

    private bool GapsFit(in HeldShape shape) => Gaps == AnyNumber || shape.Gaps == Gaps;

    private bool HighCardsFit(in HeldShape shape, StrategyGame game) =>
        HighCards == AnyNumber || BitOperations.PopCount((uint)(shape.Ranks & game.HighRanks)) == HighCards;

    private bool SuitsFit(in HeldShape shape) => Suits switch
    {
        SuitRule.Suited => shape.Suited && shape.Naturals >= 2,
        SuitRule.Unsuited => !shape.Suited,
        _ => true,
    };

    /// <summary>Whether the discards of a hold of shape <paramref name="shape"/> meet this rule's qualifiers.</summary>
    public bool MeetsQualifiersOf(in HeldShape shape) => MeetsQualifiers(shape);

    private bool MeetsQualifiers(in HeldShape shape)
    {
        RuleQualifiers q = Qualifiers;
        return !((q.HasFlag(RuleQualifiers.NoFlushPenalty) && shape.FlushPenalty)
            || (q.HasFlag(RuleQualifiers.FlushPenalty) && !shape.FlushPenalty)
            || (q.HasFlag(RuleQualifiers.NoStraightPenalty) && shape.StraightPenalty)
            || (q.HasFlag(RuleQualifiers.StraightPenalty) && !shape.StraightPenalty)
            || (q.HasFlag(RuleQualifiers.WithTen) && !shape.TenDiscarded)
            || (q.HasFlag(RuleQualifiers.NoTen) && shape.TenDiscarded));
    }

    /// <summary>Of two matching holds, which the rule prefers by its tie-break: positive for <paramref name="a"/>, 0 for neither.</summary>
    public int Prefer(in HeldShape a, in HeldShape b) => TieBreak switch
    {
        TieBreak.Highest => a.SortedValues.CompareTo(b.SortedValues),
        TieBreak.Lowest => b.SortedValues.CompareTo(a.SortedValues),
        _ => 0,
    };

    /// <summary>The rule as a line of a strategy's text.</summary>
    public override string ToString() => StrategyText.Format(this);
}
