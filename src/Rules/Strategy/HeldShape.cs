using System.Numerics;

namespace Game.Rules.Strategy;

/// <summary>
/// Everything a rule looks at in one hold of a dealt hand: the held cards' values and suits, the deuces among
/// them (when wild) and the penalty cards among the discards. Two holds of the same shape match the same rules,
/// so the evaluator works out the rules once per shape (<see cref="Key"/>) rather than once per hold.
/// </summary>
public readonly record struct HeldShape
{
    private const int Ace = (int)CardValue.Ace;

    /// <summary>Held cards.</summary>
    public int Held { get; init; }

    /// <summary>Held deuces when they are wild; 0 in the other games, where a 2 is a card like any other.</summary>
    public int Deuces { get; init; }

    /// <summary>Held cards other than wild deuces.</summary>
    public int Naturals => Held - Deuces;

    /// <summary>The values of the natural cards held, a bit per value (bit v for value v).</summary>
    public int Ranks { get; init; }

    /// <summary>The natural cards' values from the highest down, four bits each, the highest first: larger is higher.</summary>
    public int SortedValues { get; init; }

    /// <summary>The most natural cards held of one value.</summary>
    public int MostOfOneValue { get; init; }

    /// <summary>Whether all natural cards held are of one suit (so too when one or none is held).</summary>
    public bool Suited { get; init; }

    /// <summary>Whether the held cards are suited and a discarded natural card is of their suit.</summary>
    public bool FlushPenalty { get; init; }

    /// <summary>Whether a discarded natural card of a value not held fits one straight with all the held naturals.</summary>
    public bool StraightPenalty { get; init; }

    /// <summary>Whether a Ten is among the discards.</summary>
    public bool TenDiscarded { get; init; }

    /// <summary>Whether a wild deuce is among the discards.</summary>
    public bool DeucesDiscarded { get; init; }

    /// <summary>The hand the five cards make when all are held; <see cref="WinningHandType.None"/> otherwise.</summary>
    public WinningHandType Made { get; init; }

    /// <summary>Whether the natural cards held are all of different values.</summary>
    public bool AllDifferent => BitOperations.PopCount((uint)Ranks) == Naturals;

    /// <summary>
    /// How many straights (five values in a row, the ace low or high) the natural cards held all fit in, when they
    /// are of different values; 0 otherwise.
    /// </summary>
    public int Straights => AllDifferent ? StraightsOf(Ranks) : 0;

    /// <summary>
    /// The gaps of a straight draw: the values still missing less the extra straights an open end gives, so four
    /// in a row (two straights) has none and four with a hole (one straight) has one.
    /// </summary>
    public int Gaps => Straights == 0 ? -1 : (Binomial.HandSize - Naturals) - (Straights - 1);

    /// <summary>The packed shape, equal for holds of equal shape.</summary>
    public long Key =>
        (long)SortedValues
        | ((long)Held << 20)
        | ((long)Deuces << 23)
        | ((long)MostOfOneValue << 26)
        | ((Suited ? 1L : 0) << 29)
        | ((FlushPenalty ? 1L : 0) << 30)
        | ((StraightPenalty ? 1L : 0) << 31)
        | ((TenDiscarded ? 1L : 0) << 32)
        | ((long)Made << 33)
        | ((DeucesDiscarded ? 1L : 0) << 40);

    /// <summary>The straights that contain every value of <paramref name="ranks"/> (an ace counting low and high).</summary>
    public static int StraightsOf(int ranks)
    {
        // The ace also stands below the 2, at bit 1.
        int withLowAce = ranks | ((ranks >> Ace) & 1) << 1;
        int count = 0;
        for (int low = 1; low <= Ace - 4; low++)
        {
            int window = 0b1_1111 << low;
            int inside = low == 1 ? withLowAce & ~(1 << Ace) : ranks;
            if ((inside & ~window) == 0)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>The shape of holding <paramref name="hold"/> (bit i keeps card i) of <paramref name="cards"/> in <paramref name="game"/>.</summary>
    public static HeldShape Of(ReadOnlySpan<CardID> cards, int hold, StrategyGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (cards.Length != Binomial.HandSize)
        {
            throw new ArgumentException("A hand has five cards, not " + cards.Length + ".", nameof(cards));
        }

        int held = 0, deuces = 0, ranks = 0, suits = 0;
        Span<int> ofValue = stackalloc int[Ace + 1];
        ofValue.Clear();
        for (int i = 0; i < cards.Length; i++)
        {
            if ((hold & (1 << i)) == 0)
            {
                continue;
            }

            held++;
            CardID card = cards[i];
            if (game.DeucesWild && card.Value == CardValue.Two)
            {
                deuces++;
                continue;
            }

            ranks |= 1 << (int)card.Value;
            suits |= 1 << (int)card.Suit;
            ofValue[(int)card.Value]++;
        }

        int sorted = 0, most = 0;
        for (int v = Ace; v >= (int)CardValue.Two; v--)
        {
            most = Math.Max(most, ofValue[v]);
            for (int k = 0; k < ofValue[v]; k++)
            {
                sorted = (sorted << 4) | v;
            }
        }

        // Shift the values so the highest stands at the top whatever the number held: shorter sets compare as their
        // values followed by nothing.
        sorted <<= 4 * (Binomial.HandSize - (held - deuces));
        bool suited = BitOperations.PopCount((uint)suits) <= 1;
        bool distinct = BitOperations.PopCount((uint)ranks) == held - deuces;
        bool flushPenalty = false, straightPenalty = false, tenDiscarded = false, deucesDiscarded = false;
        for (int i = 0; i < cards.Length; i++)
        {
            CardID card = cards[i];
            if ((hold & (1 << i)) != 0)
            {
                continue;
            }

            if (game.DeucesWild && card.Value == CardValue.Two)
            {
                deucesDiscarded = true;
                continue;
            }

            tenDiscarded |= card.Value == CardValue.Ten;
            flushPenalty |= suited && suits == 1 << (int)card.Suit;
            int value = 1 << (int)card.Value;
            straightPenalty |= distinct && (ranks & value) == 0 && StraightsOf(ranks | value) > 0;
        }

        return new HeldShape
        {
            Held = held,
            Deuces = deuces,
            Ranks = ranks,
            SortedValues = sorted,
            MostOfOneValue = most,
            Suited = suited,
            FlushPenalty = flushPenalty,
            StraightPenalty = straightPenalty,
            TenDiscarded = tenDiscarded,
            DeucesDiscarded = deucesDiscarded,
            Made = held == Binomial.HandSize ? game.Classify(cards) : WinningHandType.None,
        };
    }
}
