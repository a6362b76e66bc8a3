using System.Text.Json.Serialization;

namespace Game.Rules;

/// <summary>
/// Pay per winning hand type for one credit of wager, before the way's multiplier. The pays of the
/// other games' hand types are written only when they pay, so a paytable of Jacks or Better reads
/// as it always did, and one stored without them pays them 0.
/// </summary>
public class Payouts
{
    public int royalFlush;
    public int straightFlush;
    public int fourOfAKind;
    public int fullHouse;
    public int flush;
    public int straight;
    public int threeOfAKind;
    public int twoPair;
    public int jacksOrBetter;

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int fourAces;

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int fourTwosToFours;

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int fourAcesWithTwoToFour;

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int fourTwosToFoursWithAceToFour;

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int fourDeuces;

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int wildRoyalFlush;

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int fiveOfAKind;

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int fourJacksToKings;

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int kingsOrBetter;

    /// <summary>How many hand types pay more than 0.</summary>
    public int NumAvailableHands
    {
        get
        {
            int count = 0;
            for (int type = 1; type < WinningHandTypeMethods.Count; type++)
            {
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
        get => type switch
        {
            WinningHandType.RoyalFlush => royalFlush,
            WinningHandType.StraightFlush => straightFlush,
            WinningHandType.FourOfAKind => fourOfAKind,
            WinningHandType.FullHouse => fullHouse,
            WinningHandType.Flush => flush,
            WinningHandType.Straight => straight,
            WinningHandType.ThreeOfAKind => threeOfAKind,
            WinningHandType.TwoPair => twoPair,
            WinningHandType.JacksOrBetter => jacksOrBetter,
            WinningHandType.FourAces => fourAces,
            WinningHandType.FourTwosToFours => fourTwosToFours,
            WinningHandType.FourAcesWithTwoToFour => fourAcesWithTwoToFour,
            WinningHandType.FourTwosToFoursWithAceToFour => fourTwosToFoursWithAceToFour,
            WinningHandType.FourDeuces => fourDeuces,
            WinningHandType.WildRoyalFlush => wildRoyalFlush,
            WinningHandType.FiveOfAKind => fiveOfAKind,
            WinningHandType.FourJacksToKings => fourJacksToKings,
            WinningHandType.KingsOrBetter => kingsOrBetter,
            _ => 0,
        };
        set
        {
            switch (type)
            {
                case WinningHandType.RoyalFlush: royalFlush = value; break;
                case WinningHandType.StraightFlush: straightFlush = value; break;
                case WinningHandType.FourOfAKind: fourOfAKind = value; break;
                case WinningHandType.FullHouse: fullHouse = value; break;
                case WinningHandType.Flush: flush = value; break;
                case WinningHandType.Straight: straight = value; break;
                case WinningHandType.ThreeOfAKind: threeOfAKind = value; break;
                case WinningHandType.TwoPair: twoPair = value; break;
                case WinningHandType.JacksOrBetter: jacksOrBetter = value; break;
                case WinningHandType.FourAces: fourAces = value; break;
                case WinningHandType.FourTwosToFours: fourTwosToFours = value; break;
                case WinningHandType.FourAcesWithTwoToFour: fourAcesWithTwoToFour = value; break;
                case WinningHandType.FourTwosToFoursWithAceToFour: fourTwosToFoursWithAceToFour = value; break;
                case WinningHandType.FourDeuces: fourDeuces = value; break;
                case WinningHandType.WildRoyalFlush: wildRoyalFlush = value; break;
                case WinningHandType.FiveOfAKind: fiveOfAKind = value; break;
                case WinningHandType.FourJacksToKings: fourJacksToKings = value; break;
                case WinningHandType.KingsOrBetter: kingsOrBetter = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(type), type, "Only a winning hand type has a pay.");
            }
        }
    }
}
