using System.Numerics;
using Game.Rules;

namespace Game.Table;

/// <summary>
/// The shape of a bet: which card positions of a table bet. Position p is bit p of <see cref="Mask"/>; positions 0 to
/// 4 are the hand row, the extra rows follow five by five. The wager is the number of betting positions; the ways are
/// the product, over the five columns, of the betting positions in the column, each column counted as at least 1.
/// </summary>
public readonly record struct BetShape
{
    /// <summary>The most rows a bet can span: their positions must fit a stored 63-bit number.</summary>
    public const int MaxRows = 12;

    /// <param name="mask">Bit p set when card position p bets.</param>
    /// <param name="rows">The table's rows, the hand row included.</param>
    public BetShape(long mask, int rows)
    {
        if (rows < 1 || rows > MaxRows)
        {
            throw new ArgumentOutOfRangeException(nameof(rows), rows, $"A table has 1 to {MaxRows} rows.");
        }

        if (mask < 0 || (mask >> (rows * PokerHand.Size)) != 0)
        {
            throw new ArgumentOutOfRangeException(nameof(mask), mask, $"The betting positions lie outside the table's {rows * PokerHand.Size} positions.");
        }

        Mask = mask;
        Rows = rows;
    }

    public long Mask { get; }

    public int Rows { get; }

    /// <summary>The table's card positions, betting or not.</summary>
    public int Positions => Rows * PokerHand.Size;

    /// <summary>The number of betting positions.</summary>
    public int Wager => BitOperations.PopCount((ulong)Mask);

    /// <summary>The betting positions of the hand row.</summary>
    public int HandBet => BitOperations.PopCount((ulong)(Mask & HandRowMask));

    /// <summary>The betting positions of the extra rows.</summary>
    public int ExtraBet => Wager - HandBet;

    /// <summary>The product over the five columns of the betting positions in the column, each at least 1.</summary>
    public int Ways
    {
        get
        {
            int ways = 1;
            for (int column = 0; column < PokerHand.Size; column++)
            {
                int betting = 0;
                for (int row = 0; row < Rows; row++)
                {
                    betting += Bets((row * PokerHand.Size) + column) ? 1 : 0;
                }

                ways *= Math.Max(1, betting);
            }

            return ways;
        }
    }

    private const long HandRowMask = (1L << PokerHand.Size) - 1;

    /// <summary>A bet on the first <paramref name="handBet"/> cards of the hand row alone.</summary>
    public static BetShape HandRow(int handBet, int rows = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(handBet);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(handBet, PokerHand.Size);
        return new BetShape((1L << handBet) - 1, rows);
    }

    /// <summary>A bet on every position of the first <paramref name="bettingRows"/> rows.</summary>
    public static BetShape WholeRows(int bettingRows, int rows)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(bettingRows);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(bettingRows, rows);
        return new BetShape((1L << (bettingRows * PokerHand.Size)) - 1, rows);
    }

    public bool Bets(int position) => position >= 0 && position < Positions && ((Mask >> position) & 1) != 0;

    /// <summary>Whether position <paramref name="position"/> receives a card in a round: every hand card, and the betting extra cards.</summary>
    public bool InPlay(int position) => position >= 0 && position < Positions && (position < PokerHand.Size || Bets(position));

    /// <summary>Whether any position of <paramref name="row"/> bets.</summary>
    public bool RowBets(int row) => row >= 0 && row < Rows && ((Mask >> (row * PokerHand.Size)) & HandRowMask) != 0;
}
