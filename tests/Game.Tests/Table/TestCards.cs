using Engine;
using Game.Rules;
using Game.Table;

namespace Game.Tests.Table;

/// <summary>Cards and rows for tests, written as "TC JC QC KC AC" (value, then the suit's initial; T is the Ten).</summary>
internal static class TestCards
{
    public static CardID Id(string card) => CardShorthand.Parse(card);

    public static CardID[] Ids(string cards) => CardShorthand.ParseAll(cards);

    /// <summary>A row of five new card components showing the given cards.</summary>
    public static CardRow Row(string cards)
    {
        var row = new CardRow();
        CardID[] ids = Ids(cards);
        for (int slot = 0; slot < CardRow.HandSize; slot++)
        {
            Card card = new SceneObject($"Card{slot + 1}", rectTransform: true).AddComponent<Card>();
            card.ID = ids[slot];
            row.Cards[slot] = card;
        }

        return row;
    }

    /// <summary>The slots of the row whose cards are held, as a string of 0s and 1s ("11000").</summary>
    public static string HeldPattern(CardRow row) => string.Concat(row.Cards.Select(card => card!.Held ? '1' : '0'));
}
