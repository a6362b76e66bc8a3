using Engine;
using Game.Rules;
using Game.Table;

namespace Game.Table;

/// <summary>
/// A diagnostic: when created, deals a fixed list of hands, one per hold pattern, into a row of cards on
/// screen, runs the automatic hold over each with the first way of the selected paytable, and logs the
/// expected and the chosen pattern with the five cards.
/// </summary>
internal sealed class AutoHoldTest : Component
{
    /// <summary>The diagnostic hands: the pattern each is meant to show, and its five cards in slot order.</summary>
    public static readonly IReadOnlyList<(HoldType Expected, CardID[] Cards)> Hands =
    [
        (HoldType.Toss, Row("2C 9S 7H 5D 3C")),
        (HoldType.HighCard, Row("QC 8S 5H 2D 4C")),
        (HoldType.HighCardSuited2, Row("KC 4S 5H 8D JC")),
        (HoldType.HighCardUnsuited2, Row("KC QS 3H 5D 7C")),
        (HoldType.TenFaceSuited, Row("TC 9S 6H 4D KC")),
        (HoldType.Straight3, Row("AC AS AH AD 2C")),
        (HoldType.StraightOff4, Row("AC AS AH AD 2C")),
        (HoldType.OnePair, Row("3C 3S QH 7D 4C")),
        (HoldType.RoyalFlush3, Row("AC KC QC 8D 7H")),
        (HoldType.Flush4, Row("AC 3S 9C 7C 4C")),
        (HoldType.JacksOrBetter, Row("JC JS 3H 8D 6C")),
        (HoldType.TwoPair, Row("2C 2S 5H 5D KC")),
        (HoldType.StraightFlush4, Row("AC 2C JH 3C 4C")),
        (HoldType.Straight, Row("AC 2S 3H 4D 5C")),
        (HoldType.ThreeOfAKind, Row("5C 5S 5H JD 2C")),
        (HoldType.Flush, Row("AC 3C 5C 7C 9C")),
        (HoldType.FullHouse, Row("4C 4S 4H 2D 2C")),
        (HoldType.RoyalFlush4, Row("TC JC QC 2H AC")),
        (HoldType.FourOfAKind, Row("AC AS AH AD 2C")),
        (HoldType.StraightFlush, Row("2C 3C 4C 5C 6C")),
        (HoldType.RoyalFlush, Row("TC JC QC KC AC")),
    ];

    public PaytableController? PaytableController { get; set; }

    /// <summary>Five card components on screen that show each hand.</summary>
    public CardRow? CardRow { get; set; }

    protected override void Awake()
    {
        PaytableController paytable = PaytableController.Exists() ? PaytableController
            : throw new InvalidOperationException("AutoHoldTest needs its paytable controller: set it in the template that places it.");
        CardRow row = CardRow ?? throw new InvalidOperationException("AutoHoldTest needs its card row: set it in the template that places it.");
        HoldScenarios scenarios = paytable.SelectedPaytable.Ways[0].Scenarios;

        foreach ((HoldType expected, CardID[] cards) in Hands)
        {
            for (int slot = 0; slot < CardRow.HandSize; slot++)
            {
                row.Cards[slot]!.ID = cards[slot];
            }

            HoldType result = new AutoHold().Evaluate(row, scenarios);
            string identities = string.Concat(row.Cards.Select(card => " " + card!.ID));
            Log.Info(expected + "?  Result: " + result + identities);
        }
    }

    private static CardID[] Row(string cards) => CardShorthand.ParseAll(cards);
}
