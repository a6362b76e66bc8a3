namespace Game.Rules;

/// <summary>The statistics of every hold pattern, one field per <see cref="HoldType"/>.</summary>
public class HoldScenarios
{
    /// <summary>The dealt hand is a royal flush (<see cref="HoldType.RoyalFlush"/>).</summary>
    public HoldScenario royalFlush = new();

    /// <summary>The dealt hand is a straight flush (<see cref="HoldType.StraightFlush"/>).</summary>
    public HoldScenario straightFlush = new();

    /// <summary>Four of a kind (<see cref="HoldType.FourOfAKind"/>).</summary>
    public HoldScenario fourOfAKind = new();

    /// <summary>Four cards to a royal flush (<see cref="HoldType.RoyalFlush4"/>).</summary>
    public HoldScenario royalFlush4 = new();

    /// <summary>The dealt hand is a full house (<see cref="HoldType.FullHouse"/>).</summary>
    public HoldScenario fullHouse = new();

    /// <summary>The dealt hand is a flush (<see cref="HoldType.Flush"/>).</summary>
    public HoldScenario flush = new();

    /// <summary>Three of a kind (<see cref="HoldType.ThreeOfAKind"/>).</summary>
    public HoldScenario threeOfAKind = new();

    /// <summary>The dealt hand is a straight (<see cref="HoldType.Straight"/>).</summary>
    public HoldScenario straight = new();

    /// <summary>Four cards to a straight flush (<see cref="HoldType.StraightFlush4"/>).</summary>
    public HoldScenario straightFlush4 = new();

    /// <summary>Two pair (<see cref="HoldType.TwoPair"/>).</summary>
    public HoldScenario twoPair = new();

    /// <summary>A pair of Jacks or better (<see cref="HoldType.JacksOrBetter"/>).</summary>
    public HoldScenario jacksOrBetter = new();

    /// <summary>Four cards to a flush (<see cref="HoldType.Flush4"/>).</summary>
    public HoldScenario flush4 = new();

    /// <summary>Three cards to a royal flush (<see cref="HoldType.RoyalFlush3"/>).</summary>
    public HoldScenario royalFlush3 = new();

    /// <summary>A pair of Twos to Tens (<see cref="HoldType.OnePair"/>).</summary>
    public HoldScenario onePair = new();

    /// <summary>Never offered (<see cref="HoldType.StraightOff4"/>).</summary>
    public HoldScenario straightOff4 = new();

    /// <summary>Never offered (<see cref="HoldType.Straight3"/>).</summary>
    public HoldScenario straight3 = new();

    /// <summary>A Ten with a Jack, Queen or King (<see cref="HoldType.TenFaceSuited"/>).</summary>
    public HoldScenario tenJQKs = new();

    /// <summary>Two high cards of one suit (<see cref="HoldType.HighCardSuited2"/>).</summary>
    public HoldScenario highCardSuited2 = new();

    /// <summary>Two high cards of different suits (<see cref="HoldType.HighCardUnsuited2"/>).</summary>
    public HoldScenario highCardUnsuited2 = new();

    /// <summary>One high card (<see cref="HoldType.HighCard"/>).</summary>
    public HoldScenario highCard = new();

    /// <summary>Discard everything (<see cref="HoldType.Toss"/>).</summary>
    public HoldScenario toss = new();

    /// <summary>The scenario of <paramref name="type"/>.</summary>
    public HoldScenario this[HoldType type]
    {
        get => type switch
        {
            HoldType.RoyalFlush => royalFlush,
            HoldType.StraightFlush => straightFlush,
            HoldType.FourOfAKind => fourOfAKind,
            HoldType.RoyalFlush4 => royalFlush4,
            HoldType.FullHouse => fullHouse,
            HoldType.Flush => flush,
            HoldType.ThreeOfAKind => threeOfAKind,
            HoldType.Straight => straight,
            HoldType.StraightFlush4 => straightFlush4,
            HoldType.TwoPair => twoPair,
            HoldType.JacksOrBetter => jacksOrBetter,
            HoldType.Flush4 => flush4,
            HoldType.RoyalFlush3 => royalFlush3,
            HoldType.OnePair => onePair,
            HoldType.StraightOff4 => straightOff4,
            HoldType.Straight3 => straight3,
            HoldType.TenFaceSuited => tenJQKs,
            HoldType.HighCardSuited2 => highCardSuited2,
            HoldType.HighCardUnsuited2 => highCardUnsuited2,
            HoldType.HighCard => highCard,
            HoldType.Toss => toss,
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a hold pattern."),
        };

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            switch (type)
            {
                case HoldType.RoyalFlush:
                    royalFlush = value;
                    break;
                case HoldType.StraightFlush:
                    straightFlush = value;
                    break;
                case HoldType.FourOfAKind:
                    fourOfAKind = value;
                    break;
                case HoldType.RoyalFlush4:
                    royalFlush4 = value;
                    break;
                case HoldType.FullHouse:
                    fullHouse = value;
                    break;
                case HoldType.Flush:
                    flush = value;
                    break;
                case HoldType.ThreeOfAKind:
                    threeOfAKind = value;
                    break;
                case HoldType.Straight:
                    straight = value;
                    break;
                case HoldType.StraightFlush4:
                    straightFlush4 = value;
                    break;
                case HoldType.TwoPair:
                    twoPair = value;
                    break;
                case HoldType.JacksOrBetter:
                    jacksOrBetter = value;
                    break;
                case HoldType.Flush4:
                    flush4 = value;
                    break;
                case HoldType.RoyalFlush3:
                    royalFlush3 = value;
                    break;
                case HoldType.OnePair:
                    onePair = value;
                    break;
                case HoldType.StraightOff4:
                    straightOff4 = value;
                    break;
                case HoldType.Straight3:
                    straight3 = value;
                    break;
                case HoldType.TenFaceSuited:
                    tenJQKs = value;
                    break;
                case HoldType.HighCardSuited2:
                    highCardSuited2 = value;
                    break;
                case HoldType.HighCardUnsuited2:
                    highCardUnsuited2 = value;
                    break;
                case HoldType.HighCard:
                    highCard = value;
                    break;
                case HoldType.Toss:
                    toss = value;
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(type), type, "Not a hold pattern.");
            }
        }
    }

    /// <summary>The JSON key of the scenario of <paramref name="type"/>.</summary>
    public static string KeyOf(HoldType type) => type switch
    {
        HoldType.RoyalFlush => "royalFlush",
        HoldType.StraightFlush => "straightFlush",
        HoldType.FourOfAKind => "fourOfAKind",
        HoldType.RoyalFlush4 => "royalFlush4",
        HoldType.FullHouse => "fullHouse",
        HoldType.Flush => "flush",
        HoldType.ThreeOfAKind => "threeOfAKind",
        HoldType.Straight => "straight",
        HoldType.StraightFlush4 => "straightFlush4",
        HoldType.TwoPair => "twoPair",
        HoldType.JacksOrBetter => "jacksOrBetter",
        HoldType.Flush4 => "flush4",
        HoldType.RoyalFlush3 => "royalFlush3",
        HoldType.OnePair => "onePair",
        HoldType.StraightOff4 => "straightOff4",
        HoldType.Straight3 => "straight3",
        HoldType.TenFaceSuited => "tenJQKs",
        HoldType.HighCardSuited2 => "highCardSuited2",
        HoldType.HighCardUnsuited2 => "highCardUnsuited2",
        HoldType.HighCard => "highCard",
        HoldType.Toss => "toss",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a hold pattern."),
    };
}
