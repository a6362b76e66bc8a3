using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// What the analysis of any paytable of one game needs beside the suit classes, none of it depending on the
/// pays: the game's <see cref="SubsetCounts"/> (the tables its <see cref="HoldAdvisor"/> counts with) and
/// its <see cref="OfferTable"/>. Immutable once made; safe to share between threads.
/// </summary>
internal sealed class GameTables
{
    private readonly Lazy<OfferTable> _offers;
    private readonly Lazy<PatternOutcomes> _outcomes;

    public GameTables(PokerGame game, SubsetCounts counts, OfferTable offers)
        : this(game, counts, () => offers)
    {
        ArgumentNullException.ThrowIfNull(offers);
    }

    /// <summary>Tables whose offers are counted at their first use, by <paramref name="countOffers"/>.</summary>
    public GameTables(PokerGame game, SubsetCounts counts, Func<OfferTable> countOffers)
    {
        ArgumentNullException.ThrowIfNull(countOffers);
        Game = game;
        Counts = counts ?? throw new ArgumentNullException(nameof(counts));
        _offers = new Lazy<OfferTable>(countOffers);
        _outcomes = new Lazy<PatternOutcomes>(() => _offers.Value.Outcomes());
    }

    public PokerGame Game { get; }

    public SubsetCounts Counts { get; }

    public OfferTable Offers => _offers.Value;

    /// <summary>The offers summed per pattern.</summary>
    public PatternOutcomes Outcomes => _outcomes.Value;
}
