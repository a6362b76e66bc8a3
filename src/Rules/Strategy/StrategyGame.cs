namespace Game.Rules.Strategy;

/// <summary>
/// What the strategy rules need to know of a game, and no more: whether the deuces are wild, from which value a
/// card is a high card (one that pairs into a paying hand), and how five held cards are classified. Kept narrow so
/// that the rules follow the game's definition wherever it comes from.
/// </summary>
public sealed class StrategyGame
{
    private readonly GameDefinition _definition;

    private StrategyGame(GameDefinition definition, bool deucesWild, CardValue highCardsFrom)
    {
        _definition = definition;
        Game = definition.Id;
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

    /// <summary>The view of <paramref name="game"/>, from its definition.</summary>
    public static StrategyGame Of(PokerGame game) => Of(GameDefinition.Of(game));

    /// <summary>
    /// The view of <paramref name="definition"/>: the deuces wild when its deck says so; high cards from the lowest
    /// pair that pays (none when no pair pays). A game with a joker has no charts: the charts are valued over the
    /// suit classes of the 52 cards.
    /// </summary>
    public static StrategyGame Of(GameDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        if (definition.HasJoker)
        {
            throw new ArgumentException(definition.Name + " is played with a joker, which the hold charts do not know.", nameof(definition));
        }

        CardValue? lowestPair = definition.Lines.Where(l => l.LowestPair is not null).Select(l => l.LowestPair).Min();
        return new StrategyGame(definition, definition.DeucesWild, lowestPair ?? (CardValue)((int)CardValue.Ace + 1));
    }

    /// <summary>Whether a game has hold charts: every game played with the 52 cards.</summary>
    public static bool HasCharts(PokerGame game) => GameDefinitions.Shipped.Defines(game) && !GameDefinition.Of(game).HasJoker;

    /// <summary>The hand type of five cards in this game.</summary>
    public WinningHandType Classify(ReadOnlySpan<CardID> cards) => _definition.Classify(cards);
}
