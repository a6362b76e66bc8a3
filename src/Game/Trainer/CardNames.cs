using System.Globalization;
using Engine;
using Game.Rules;
using Game.Table;

namespace Game.Trainer;

/// <summary>Cards and figures as the trainer writes them: "K♥", "10♠", "1.53", "DISCARD ALL".</summary>
public static class CardNames
{
    /// <summary>Red for hearts and diamonds, as on the cards.</summary>
    public static readonly Color Red = Color.FromHex("#D0202E");

    public static readonly Color Black = Color.FromHex("#111111");

    public static string Name(CardID card)
    {
        if (card.Value == CardValue.Joker)
        {
            return "JOKER";
        }

        string value = Card.GetLabelForValue(card.Value);
        char suit = card.Suit switch
        {
            CardSuit.Clubs => '♣',
            CardSuit.Diamonds => '♦',
            CardSuit.Hearts => '♥',
            _ => '♠',
        };
        return value + suit;
    }

    public static Color ColorOf(CardID card) => card.Value != CardValue.Joker && card.Suit is CardSuit.Hearts or CardSuit.Diamonds ? Red : Black;

    /// <summary>"HOLD K♥ Q♥ J♥", or "DISCARD ALL" for the hold that keeps nothing.</summary>
    public static string HoldText(IReadOnlyList<CardID> deal, int hold)
    {
        ArgumentNullException.ThrowIfNull(deal);
        var held = new List<string>(deal.Count);
        for (int slot = 0; slot < deal.Count; slot++)
        {
            if ((hold & (1 << slot)) != 0)
            {
                held.Add(Name(deal[slot]));
            }
        }

        return held.Count == 0 ? "DISCARD ALL" : "HOLD " + string.Join(' ', held);
    }

    /// <summary>Credits with two decimals ("1.53").</summary>
    public static string Credits(double credits) => credits.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>A standard error as "±0.05"; always at least the last shown digit, so it never reads as exact.</summary>
    public static string Error(double error) => "±" + Math.Max(0.01, error).ToString("0.00", CultureInfo.InvariantCulture);
}
