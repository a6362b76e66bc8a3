using System.Runtime.CompilerServices;
using System.Text;

namespace Game.Rules;

/// <summary>Display texts of the hand types, and which type beats which.</summary>
public static class WinningHandTypeMethods
{
    /// <summary>
    /// Every type from the weakest to the strongest, in the order most games rank them; a game's own order is that of
    /// its pay lines (<see cref="GameDefinition.Strength"/>), which Joker Poker, paying five of a kind above a wild
    /// royal flush, needs.
    /// </summary>
    private static readonly WinningHandType[] WeakestFirst =
    [
        WinningHandType.None, WinningHandType.JacksOrBetter, WinningHandType.KingsOrBetter, WinningHandType.TwoPair,
        WinningHandType.ThreeOfAKind, WinningHandType.Straight, WinningHandType.Flush, WinningHandType.FullHouse,
        WinningHandType.FourOfAKind, WinningHandType.FourJacksToKings, WinningHandType.FourTwosToFours, WinningHandType.FourAces, WinningHandType.FourTwosToFoursWithAceToFour,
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
            case WinningHandType.FourJacksToKings:
                return "Four J-K";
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

    /// <summary>The type's name as <paramref name="game"/> calls it: the name of its pay line there ("Four 5-K").</summary>
    public static string GetString(this WinningHandType type, PokerGame game) => GameDefinition.Of(game).NameOf(type);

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
