namespace Game.Rules;

/// <summary>Pay per winning hand type for one credit of wager, before the way's multiplier.</summary>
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

    /// <summary>How many of the nine hand types pay more than 0.</summary>
    public int NumAvailableHands
    {
        get
        {
            int count = 0;
            for (var type = WinningHandType.JacksOrBetter; type <= WinningHandType.RoyalFlush; type++)
            {
                if (this[type] > 0)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>The pay field of <paramref name="type"/>; 0 for <see cref="WinningHandType.None"/> and numbers outside 1 to 9.</summary>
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
            _ => 0,
        };
    }
}
