using System.Text.Json.Serialization;

namespace Game.Rules;

/// <summary>The statistics of every hold pattern, one field per <see cref="HoldType"/>.</summary>
public class HoldScenarios
{
    /// <summary>The dealt hand is a royal flush (<see cref="HoldType.RoyalFlush"/>).</summary>
    [JsonPropertyName("royalFlush")]
    public HoldScenario RoyalFlush { get; set; } = new();

    /// <summary>The dealt hand is a straight flush (<see cref="HoldType.StraightFlush"/>).</summary>
    [JsonPropertyName("straightFlush")]
    public HoldScenario StraightFlush { get; set; } = new();

    /// <summary>Four of a kind (<see cref="HoldType.FourOfAKind"/>).</summary>
    [JsonPropertyName("fourOfAKind")]
    public HoldScenario FourOfAKind { get; set; } = new();

    /// <summary>Four cards to a royal flush (<see cref="HoldType.RoyalFlush4"/>).</summary>
    [JsonPropertyName("royalFlush4")]
    public HoldScenario RoyalFlush4 { get; set; } = new();

    /// <summary>The dealt hand is a full house (<see cref="HoldType.FullHouse"/>).</summary>
    [JsonPropertyName("fullHouse")]
    public HoldScenario FullHouse { get; set; } = new();

    /// <summary>The dealt hand is a flush (<see cref="HoldType.Flush"/>).</summary>
    [JsonPropertyName("flush")]
    public HoldScenario Flush { get; set; } = new();

    /// <summary>Three of a kind (<see cref="HoldType.ThreeOfAKind"/>).</summary>
    [JsonPropertyName("threeOfAKind")]
    public HoldScenario ThreeOfAKind { get; set; } = new();

    /// <summary>The dealt hand is a straight (<see cref="HoldType.Straight"/>).</summary>
    [JsonPropertyName("straight")]
    public HoldScenario Straight { get; set; } = new();

    /// <summary>Four cards to a straight flush (<see cref="HoldType.StraightFlush4"/>).</summary>
    [JsonPropertyName("straightFlush4")]
    public HoldScenario StraightFlush4 { get; set; } = new();

    /// <summary>Two pair (<see cref="HoldType.TwoPair"/>).</summary>
    [JsonPropertyName("twoPair")]
    public HoldScenario TwoPair { get; set; } = new();

    /// <summary>A pair of Jacks or better (<see cref="HoldType.JacksOrBetter"/>).</summary>
    [JsonPropertyName("jacksOrBetter")]
    public HoldScenario JacksOrBetter { get; set; } = new();

    /// <summary>Four cards to a flush (<see cref="HoldType.Flush4"/>).</summary>
    [JsonPropertyName("flush4")]
    public HoldScenario Flush4 { get; set; } = new();

    /// <summary>Three cards to a royal flush (<see cref="HoldType.RoyalFlush3"/>).</summary>
    [JsonPropertyName("royalFlush3")]
    public HoldScenario RoyalFlush3 { get; set; } = new();

    /// <summary>A pair of Twos to Tens (<see cref="HoldType.OnePair"/>).</summary>
    [JsonPropertyName("onePair")]
    public HoldScenario OnePair { get; set; } = new();

    /// <summary>Never offered (<see cref="HoldType.StraightOff4"/>).</summary>
    [JsonPropertyName("straightOff4")]
    public HoldScenario StraightOff4 { get; set; } = new();

    /// <summary>Never offered (<see cref="HoldType.Straight3"/>).</summary>
    [JsonPropertyName("straight3")]
    public HoldScenario Straight3 { get; set; } = new();

    /// <summary>A Ten with a Jack, Queen or King (<see cref="HoldType.TenFaceSuited"/>).</summary>
    [JsonPropertyName("tenJQKs")]
    public HoldScenario TenJQKs { get; set; } = new();

    /// <summary>Two high cards of one suit (<see cref="HoldType.HighCardSuited2"/>).</summary>
    [JsonPropertyName("highCardSuited2")]
    public HoldScenario HighCardSuited2 { get; set; } = new();

    /// <summary>Two high cards of different suits (<see cref="HoldType.HighCardUnsuited2"/>).</summary>
    [JsonPropertyName("highCardUnsuited2")]
    public HoldScenario HighCardUnsuited2 { get; set; } = new();

    /// <summary>One high card (<see cref="HoldType.HighCard"/>).</summary>
    [JsonPropertyName("highCard")]
    public HoldScenario HighCard { get; set; } = new();

    /// <summary>Discard everything (<see cref="HoldType.Toss"/>).</summary>
    [JsonPropertyName("toss")]
    public HoldScenario Toss { get; set; } = new();

    /// <summary>The scenario of <paramref name="type"/>.</summary>
    public HoldScenario this[HoldType type]
    {
        get => type switch
        {
            HoldType.RoyalFlush => RoyalFlush,
            HoldType.StraightFlush => StraightFlush,
            HoldType.FourOfAKind => FourOfAKind,
            HoldType.RoyalFlush4 => RoyalFlush4,
            HoldType.FullHouse => FullHouse,
            HoldType.Flush => Flush,
            HoldType.ThreeOfAKind => ThreeOfAKind,
            HoldType.Straight => Straight,
            HoldType.StraightFlush4 => StraightFlush4,
            HoldType.TwoPair => TwoPair,
            HoldType.JacksOrBetter => JacksOrBetter,
            HoldType.Flush4 => Flush4,
            HoldType.RoyalFlush3 => RoyalFlush3,
            HoldType.OnePair => OnePair,
            HoldType.StraightOff4 => StraightOff4,
            HoldType.Straight3 => Straight3,
            HoldType.TenFaceSuited => TenJQKs,
            HoldType.HighCardSuited2 => HighCardSuited2,
            HoldType.HighCardUnsuited2 => HighCardUnsuited2,
            HoldType.HighCard => HighCard,
            HoldType.Toss => Toss,
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a hold pattern."),
        };

        set
        {
            ArgumentNullException.ThrowIfNull(value);
            switch (type)
            {
                case HoldType.RoyalFlush:
                    RoyalFlush = value;
                    break;
                case HoldType.StraightFlush:
                    StraightFlush = value;
                    break;
                case HoldType.FourOfAKind:
                    FourOfAKind = value;
                    break;
                case HoldType.RoyalFlush4:
                    RoyalFlush4 = value;
                    break;
                case HoldType.FullHouse:
                    FullHouse = value;
                    break;
                case HoldType.Flush:
                    Flush = value;
                    break;
                case HoldType.ThreeOfAKind:
                    ThreeOfAKind = value;
                    break;
                case HoldType.Straight:
                    Straight = value;
                    break;
                case HoldType.StraightFlush4:
                    StraightFlush4 = value;
                    break;
                case HoldType.TwoPair:
                    TwoPair = value;
                    break;
                case HoldType.JacksOrBetter:
                    JacksOrBetter = value;
                    break;
                case HoldType.Flush4:
                    Flush4 = value;
                    break;
                case HoldType.RoyalFlush3:
                    RoyalFlush3 = value;
                    break;
                case HoldType.OnePair:
                    OnePair = value;
                    break;
                case HoldType.StraightOff4:
                    StraightOff4 = value;
                    break;
                case HoldType.Straight3:
                    Straight3 = value;
                    break;
                case HoldType.TenFaceSuited:
                    TenJQKs = value;
                    break;
                case HoldType.HighCardSuited2:
                    HighCardSuited2 = value;
                    break;
                case HoldType.HighCardUnsuited2:
                    HighCardUnsuited2 = value;
                    break;
                case HoldType.HighCard:
                    HighCard = value;
                    break;
                case HoldType.Toss:
                    Toss = value;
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
