/*
 * Holds one integer pay per winning hand type, as named properties for the JSON and through an
 * indexer for code that works with type numbers. PayOrder.PaysOf reads the indexer for each number
 * from 0 up to WinningHandTypeMethods.Count to build the array that ranks hands and feeds
 * OptimalReturn. That array is a copy, so a PayOrder built earlier keeps its old pays when a
 * property here changes. A hand type needs its property, its arm in the getter and its case in the
 * setter to agree.
 */
using System.Text.Json.Serialization;

namespace Game.Rules;

/// <summary>
/// Pay per winning hand type for one credit of wager, before the way's multiplier. The pays of the
/// other games' hand types are written only when they pay, so a paytable of Jacks or Better reads
/// as it always did, and one stored without them pays them 0.
/// </summary>
public class Payouts
{
    /// <summary>
    /// This key and the eight after it have no ignore condition, so a pay of 0 is still written.
    /// The key strings are the stored format: change one and a paytable saved under the old key
    /// loads that pay as 0.
    /// </summary>
    [JsonPropertyName("royalFlush")]
    public int RoyalFlush { get; set; }
    [JsonPropertyName("straightFlush")]
    public int StraightFlush { get; set; }
    [JsonPropertyName("fourOfAKind")]
    public int FourOfAKind { get; set; }
    [JsonPropertyName("fullHouse")]
    public int FullHouse { get; set; }
    [JsonPropertyName("flush")]
    public int Flush { get; set; }
    [JsonPropertyName("straight")]
    public int Straight { get; set; }
    [JsonPropertyName("threeOfAKind")]
    public int ThreeOfAKind { get; set; }
    [JsonPropertyName("twoPair")]
    public int TwoPair { get; set; }
    [JsonPropertyName("jacksOrBetter")]
    public int JacksOrBetter { get; set; }

    /// <summary>
    /// From here on a pay of 0 is left out of the JSON; reading it back gives the same 0, because
    /// an absent key leaves the int at its default.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    [JsonPropertyName("fourAces")]
    public int FourAces { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    [JsonPropertyName("fourTwosToFours")]
    public int FourTwosToFours { get; set; }

    /// <summary>
    /// Stands apart from FourAces with no fallback: with FourAces at 80 and this at 0, the indexer
    /// gives 0 for this type.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    [JsonPropertyName("fourAcesWithTwoToFour")]
    public int FourAcesWithTwoToFour { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    [JsonPropertyName("fourTwosToFoursWithAceToFour")]
    public int FourTwosToFoursWithAceToFour { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    [JsonPropertyName("fourDeuces")]
    public int FourDeuces { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    [JsonPropertyName("wildRoyalFlush")]
    public int WildRoyalFlush { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    [JsonPropertyName("fiveOfAKind")]
    public int FiveOfAKind { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    [JsonPropertyName("fourJacksToKings")]
    public int FourJacksToKings { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    [JsonPropertyName("kingsOrBetter")]
    public int KingsOrBetter { get; set; }

    /// <summary>How many hand types pay more than 0.</summary>
    public int NumAvailableHands
    {
        // Counted afresh on each read, so it follows later changes to the pays.
        get
        {
            int count = 0;
            // Starts at 1 to pass over number 0; a number the getter doesn't list reads as 0 and
            // isn't counted either.
            for (int type = 1; type < WinningHandTypeMethods.Count; type++)
            {
                // A type with a pay of 0 is left out: with nine pays above 0 and the others at 0,
                // the result is 9.
                if (this[(WinningHandType)type] > 0)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>The pay field of <paramref name="type"/>; 0 for <see cref="WinningHandType.None"/> and numbers that are no hand type.</summary>
    public int this[WinningHandType type]
    {
        // The fallback arm must return rather than throw, since PayOrder.PaysOf also asks for
        // None. A type missing here would silently read as 0.
        get => type switch
        {
            WinningHandType.RoyalFlush => RoyalFlush,
            WinningHandType.StraightFlush => StraightFlush,
            WinningHandType.FourOfAKind => FourOfAKind,
            WinningHandType.FullHouse => FullHouse,
            WinningHandType.Flush => Flush,
            WinningHandType.Straight => Straight,
            WinningHandType.ThreeOfAKind => ThreeOfAKind,
            WinningHandType.TwoPair => TwoPair,
            WinningHandType.JacksOrBetter => JacksOrBetter,
            WinningHandType.FourAces => FourAces,
            WinningHandType.FourTwosToFours => FourTwosToFours,
            WinningHandType.FourAcesWithTwoToFour => FourAcesWithTwoToFour,
            WinningHandType.FourTwosToFoursWithAceToFour => FourTwosToFoursWithAceToFour,
            WinningHandType.FourDeuces => FourDeuces,
            WinningHandType.WildRoyalFlush => WildRoyalFlush,
            WinningHandType.FiveOfAKind => FiveOfAKind,
            WinningHandType.FourJacksToKings => FourJacksToKings,
            WinningHandType.KingsOrBetter => KingsOrBetter,
            _ => 0,
        };
        // Stricter than the getter: None and unlisted numbers throw, even when the value is 0, so
        // copying pays by number must skip them. The value itself is stored without a range check.
        set
        {
            switch (type)
            {
                case WinningHandType.RoyalFlush: RoyalFlush = value; break;
                case WinningHandType.StraightFlush: StraightFlush = value; break;
                case WinningHandType.FourOfAKind: FourOfAKind = value; break;
                case WinningHandType.FullHouse: FullHouse = value; break;
                case WinningHandType.Flush: Flush = value; break;
                case WinningHandType.Straight: Straight = value; break;
                case WinningHandType.ThreeOfAKind: ThreeOfAKind = value; break;
                case WinningHandType.TwoPair: TwoPair = value; break;
                case WinningHandType.JacksOrBetter: JacksOrBetter = value; break;
                case WinningHandType.FourAces: FourAces = value; break;
                case WinningHandType.FourTwosToFours: FourTwosToFours = value; break;
                case WinningHandType.FourAcesWithTwoToFour: FourAcesWithTwoToFour = value; break;
                case WinningHandType.FourTwosToFoursWithAceToFour: FourTwosToFoursWithAceToFour = value; break;
                case WinningHandType.FourDeuces: FourDeuces = value; break;
                case WinningHandType.WildRoyalFlush: WildRoyalFlush = value; break;
                case WinningHandType.FiveOfAKind: FiveOfAKind = value; break;
                case WinningHandType.FourJacksToKings: FourJacksToKings = value; break;
                case WinningHandType.KingsOrBetter: KingsOrBetter = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(type), type, "Only a winning hand type has a pay.");
            }
        }
    }
}
