namespace Game.Rules.Strategy;

/// <summary>
/// What the strategy rules need to know of a game, and no more: whether the deuces are wild, from which value a
/// card is a high card (one that pairs into a paying hand), and how five held cards are classified. Kept narrow so
/// that the rules follow the game's definition wherever it comes from.
/// </summary>
public sealed class StrategyGame
{
    private StrategyGame(PokerGame game, bool deucesWild, CardValue highCardsFrom)
    {
        Game = game;
        DeucesWild = deucesWild;
        HighCardsFrom = highCardsFrom;
    }

    /// <summary>The game classified by <see cref="Classify"/>.</summary>
    public PokerGame Game { get; }

    /// <summary>Whether every 2 is wild: a rule then counts the deuces it holds apart from the other cards.</summary>
    public bool DeucesWild { get; }

    /// <summary>The lowest value of a high card (a pair of them pays).</summary>
    public CardValue HighCardsFrom { get; }

    /// <summary>The bits (by value) of the high cards.</summary>
    public int HighRanks => ((1 << ((int)CardValue.Ace + 1)) - 1) & ~((1 << (int)HighCardsFrom) - 1);

    /// <summary>The view of <paramref name="game"/>.</summary>
    public static StrategyGame Of(PokerGame game) => game switch
    {
        PokerGame.JacksOrBetter or PokerGame.BonusPoker or PokerGame.DoubleDoubleBonus => new StrategyGame(game, false, CardValue.Jack),

        // No pair pays in Deuces Wild; no card is high.
        PokerGame.DeucesWild => new StrategyGame(game, true, (CardValue)((int)CardValue.Ace + 1)),
        _ => throw new ArgumentOutOfRangeException(nameof(game), game, "Not a game."),
    };

    /// <summary>The hand type of five cards in this game.</summary>
    public WinningHandType Classify(ReadOnlySpan<CardID> cards) => HandClassifier.Classify(cards, Game);
}
