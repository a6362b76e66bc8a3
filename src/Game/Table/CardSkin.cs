using Engine.Rendering;
using Game.Rules;

namespace Game.Table;

/// <summary>
/// One look of the deck: a face picture under the card's icon and value labels, a back picture, and the look of
/// each suit. A skin may also carry a finished face picture for every card, which then replaces the plain face
/// together with its icon and labels.
/// </summary>
[Serializable]
internal sealed class CardSkin
{
    /// <summary>Number of finished faces a skin with <see cref="Faces"/> carries: one per card of the deck, the joker last.</summary>
    public const int NumFaces = CardID.CountWithJoker;

    /// <summary>A name to tell the skins apart in logs and menus.</summary>
    public string Name { get; set; } = "";

    public Sprite? Back { get; set; }

    public Sprite? Front { get; set; }

    public Suit ClubSuit { get; set; } = new();

    public Suit SpadeSuit { get; set; } = new();

    public Suit HeartSuit { get; set; } = new();

    public Suit DiamondSuit { get; set; } = new();

    /// <summary>Optional finished faces indexed by <see cref="FaceIndex"/>; a missing entry falls back to <see cref="Front"/>.</summary>
    public Sprite?[]? Faces { get; set; }

    /// <summary>The place of a card's finished face in <see cref="Faces"/>: suits in order, values Two to Ace within each, then the joker.</summary>
    public static int FaceIndex(CardID card) => card.Index;

    /// <summary>The suit record for a suit.</summary>
    public Suit SuitOf(CardSuit suit) => suit switch
    {
        CardSuit.Clubs => ClubSuit,
        CardSuit.Hearts => HeartSuit,
        CardSuit.Diamonds => DiamondSuit,
        CardSuit.Spades => SpadeSuit,
        _ => throw new ArgumentOutOfRangeException(nameof(suit), suit, "A card's suit is one of the four."),
    };

    /// <summary>The finished face of a card, or null when this skin has none for it.</summary>
    public Sprite? FaceFor(CardID card)
    {
        int index = FaceIndex(card);
        return Faces is not null && index >= 0 && index < Faces.Length ? Faces[index] : null;
    }

    public override string ToString() => Name;
}
