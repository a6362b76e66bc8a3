using System.Runtime.CompilerServices;
using System.Text;

namespace Game.Rules;

/// <summary>Display texts of the hand types, and which type beats which.</summary>
public static class WinningHandTypeMethods
{
    /// <summary>Every type from the weakest to the strongest; a hand shows only the types of its game.</summary>
    private static readonly WinningHandType[] WeakestFirst =
    [
        WinningHandType.None, WinningHandType.JacksOrBetter, WinningHandType.TwoPair, WinningHandType.ThreeOfAKind,
        WinningHandType.Straight, WinningHandType.Flush, WinningHandType.FullHouse, WinningHandType.FourOfAKind,
        WinningHandType.FourTwosToFours, WinningHandType.FourAces, WinningHandType.FourTwosToFoursWithAceToFour,
        WinningHandType.FourAcesWithTwoToFour, WinningHandType.StraightFlush, WinningHandType.FiveOfAKind,
        WinningHandType.WildRoyalFlush, WinningHandType.FourDeuces, WinningHandType.RoyalFlush,
    ];

    private static readonly int[] Strengths = BuildStrengths();

    /// <summary>Number of hand types, <see cref="WinningHandType.None"/> included.</summary>
    public static int Count => WeakestFirst.Length;

    /// <summary>Every type, the strongest first.</summary>
    public static IReadOnlyList<WinningHandType> StrongestFirst { get; } = WeakestFirst.Reverse().ToArray();

    /// <summary>
    /// The type's rank among all types: a greater strength beats a smaller one. Within every game the
    /// stronger type pays at least as much under the standard pays, so the best of several
    /// combinations is the strongest.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Strength(this WinningHandType type) =>
        (uint)type < (uint)Strengths.Length ? Strengths[(int)type] : NotAType(type);

    /// <summary>The type whose <see cref="Strength"/> is <paramref name="strength"/>.</summary>
    public static WinningHandType OfStrength(int strength) => WeakestFirst[strength];

    private static int NotAType(WinningHandType type) => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a hand type.");

    /// <summary>The type's name with a space before each inner capital: "FourOfAKind" reads "Four Of A Kind".</summary>
    public static string GetString(this WinningHandType type)
    {
        switch (type)
        {
            case WinningHandType.FourTwosToFours:
                return "Four 2-4";
            case WinningHandType.FourAcesWithTwoToFour:
                return "Four Aces + 2-4";
            case WinningHandType.FourTwosToFoursWithAceToFour:
                return "Four 2-4 + A-4";
        }

        string name = type.ToString();
        var text = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length - 1; i++)
        {
            text.Append(name[i]);
            if (char.IsUpper(name[i + 1]))
            {
                text.Append(' ');
            }
        }

        if (name.Length > 0)
        {
            text.Append(name[^1]);
        }

        return text.ToString();
    }

    /// <summary>The type's name as <paramref name="game"/> calls it: its four of a kind may be 5s to Kings only, its royal flush natural.</summary>
    public static string GetString(this WinningHandType type, PokerGame game) => (type, game) switch
    {
        (WinningHandType.FourOfAKind, PokerGame.BonusPoker or PokerGame.DoubleDoubleBonus) => "Four 5-K",
        (WinningHandType.RoyalFlush, PokerGame.DeucesWild) => "Natural Royal Flush",
        _ => type.GetString(),
    };

    private static int[] BuildStrengths()
    {
        int[] strengths = new int[WeakestFirst.Length];
        for (int rank = 0; rank < WeakestFirst.Length; rank++)
        {
            strengths[(int)WeakestFirst[rank]] = rank;
        }

        return strengths;
    }
}
