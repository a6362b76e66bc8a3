using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// The deals up to a renaming of the suits: 134,459 classes. A class is represented by the deal
/// whose per-suit rank sets do not increase from suit 0 to suit 3; the other members are the
/// images of that deal under the suit renamings that keep suits with equal rank sets in order.
/// </summary>
internal sealed class SuitClasses
{
    private const int Ranks = 13;

    /// <summary>The 24 renamings of the four suits: entry [p * 4 + s] is the new suit of suit s.</summary>
    public static readonly int[] Renamings = BuildRenamings();

    private readonly byte[] _weights;
    private readonly Lazy<(int[] Indexes, int[] Starts)> _members;

    private SuitClasses(int[] cards, byte[] weights)
    {
        Cards = cards;
        _weights = weights;
        _members = new Lazy<(int[], int[])>(ListMembers);
    }

    public int Count => _weights.Length;

    /// <summary>The representative deals, five ascending card indexes each.</summary>
    public int[] Cards { get; }

    /// <summary>
    /// For class c, the renamings at RenamingIndexes[RenamingStarts[c] .. RenamingStarts[c + 1]] give its members once
    /// each. Listed on first use: an analysis on stored tables needs only the representatives and their weights.
    /// </summary>
    public int[] RenamingIndexes => _members.Value.Indexes;

    public int[] RenamingStarts => _members.Value.Starts;

    /// <summary>How many deals the class stands for.</summary>
    public int Weight(int classIndex) => _weights[classIndex];

    /// <summary>Every class's weight.</summary>
    public ReadOnlySpan<byte> Weights => _weights;

    /// <summary>
    /// Finds the representatives, one task per highest card (their classes stay in ascending order of the
    /// deal's rank), and counts each one's members without listing them.
    /// </summary>
    public static SuitClasses Build()
    {
        var cards = new int[Binomial.DeckSize][];
        var weights = new byte[Binomial.DeckSize][];
        Parallel.For(Binomial.HandSize - 1, Binomial.DeckSize, c4 => (cards[c4], weights[c4]) = RepresentativesBelow(c4));
        return new SuitClasses(
            [.. cards.Where(c => c is not null).SelectMany(c => c)],
            [.. weights.Where(w => w is not null).SelectMany(w => w)]);
    }

    /// <summary>
    /// The classes from their stored form: <paramref name="cards"/> as <see cref="Cards"/> and each class's weight.
    /// Only their shape is checked here; the store that keeps them must guard their content.
    /// </summary>
    public static SuitClasses FromTables(int[] cards, byte[] weights)
    {
        ArgumentNullException.ThrowIfNull(cards);
        ArgumentNullException.ThrowIfNull(weights);
        if (cards.Length != weights.Length * Binomial.HandSize)
        {
            throw new ArgumentException("Every class needs five cards and a weight.", nameof(cards));
        }

        return new SuitClasses(cards, weights);
    }

    /// <summary>The card <paramref name="card"/> becomes under renaming <paramref name="renaming"/>.</summary>
    public static int Rename(int card, int renaming) => (Renamings[(renaming * 4) + (card / Ranks)] * Ranks) + (card % Ranks);

    private static (int[] Cards, byte[] Weights) RepresentativesBelow(int c4)
    {
        var cards = new List<int>();
        var weights = new List<byte>();
        Span<int> masks = stackalloc int[4];
        for (int c3 = 3; c3 < c4; c3++)
        {
            for (int c2 = 2; c2 < c3; c2++)
            {
                for (int c1 = 1; c1 < c2; c1++)
                {
                    for (int c0 = 0; c0 < c1; c0++)
                    {
                        masks.Clear();
                        masks[c0 / Ranks] |= 1 << (c0 % Ranks);
                        masks[c1 / Ranks] |= 1 << (c1 % Ranks);
                        masks[c2 / Ranks] |= 1 << (c2 % Ranks);
                        masks[c3 / Ranks] |= 1 << (c3 % Ranks);
                        masks[c4 / Ranks] |= 1 << (c4 % Ranks);
                        if (masks[0] < masks[1] || masks[1] < masks[2] || masks[2] < masks[3])
                        {
                            continue;
                        }

                        cards.AddRange([c0, c1, c2, c3, c4]);
                        weights.Add((byte)SuitRenamings.Count(masks));
                    }
                }
            }
        }

        return (cards.ToArray(), weights.ToArray());
    }

    private (int[] Indexes, int[] Starts) ListMembers()
    {
        int[] starts = new int[Count + 1];
        for (int c = 0; c < Count; c++)
        {
            starts[c + 1] = starts[c] + _weights[c];
        }

        int[] indexes = new int[starts[^1]];
        Parallel.For(0, Count, c =>
        {
            Span<int> masks = stackalloc int[4];
            masks.Clear();
            foreach (int card in Cards.AsSpan(c * Binomial.HandSize, Binomial.HandSize))
            {
                masks[card / Ranks] |= 1 << (card % Ranks);
            }

            int at = starts[c];
            AddMembers(masks, indexes, ref at);
            if (at != starts[c + 1])
            {
                throw new InvalidOperationException("Class " + c + " lists " + (at - starts[c]) + " members, not " + _weights[c] + ".");
            }
        });
        return (indexes, starts);
    }

    private static void AddMembers(ReadOnlySpan<int> masks, int[] renamings, ref int at)
    {
        for (int p = 0; p < 24; p++)
        {
            bool keepsOrder = true;
            for (int s = 0; s < 3 && keepsOrder; s++)
            {
                for (int t = s + 1; t < 4; t++)
                {
                    if (masks[s] == masks[t] && Renamings[(p * 4) + s] > Renamings[(p * 4) + t])
                    {
                        keepsOrder = false;
                        break;
                    }
                }
            }

            if (keepsOrder)
            {
                renamings[at++] = p;
            }
        }
    }

    private static int[] BuildRenamings()
    {
        var result = new List<int>(96);
        for (int a = 0; a < 4; a++)
        {
            for (int b = 0; b < 4; b++)
            {
                for (int c = 0; c < 4; c++)
                {
                    int d = 6 - a - b - c;
                    if (a != b && a != c && b != c && d is >= 0 and < 4 && d != a && d != b && d != c)
                    {
                        result.AddRange([a, b, c, d]);
                    }
                }
            }
        }

        return result.ToArray();
    }
}
