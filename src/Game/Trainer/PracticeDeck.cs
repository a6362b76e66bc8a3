using Engine;
using Foundation.Framework;
using Game.Rules;
using Game.Rules.Strategy;
using Game.Session;
using Game.Table;

namespace Game.Trainer;

/// <summary>
/// The deck of practice hands of a table's paytable: the hands the player got wrong (every mistake of the ledger on
/// the paytable) and hands where the chosen chart and best play part, found by sampling random deals; before there
/// are any, the table deals at random. A practice hand held right <see cref="RightInARow"/> times in a row leaves the
/// deck, until a new mistake on it brings it back. What the deck knows of each hand is kept in the ledger, so it
/// survives a restart.
/// </summary>
public sealed class PracticeDeck : Component
{
    /// <summary>Right answers in a row that take a hand out of the deck.</summary>
    public const int RightInARow = 3;

    /// <summary>The deck keeps this many of the chart's hands at a time; more are found as they leave.</summary>
    public const int ChartHands = 5;

    /// <summary>Random deals looked at, at most, each time the deck wants more of the chart's hands.</summary>
    public const int ChartSearchDeals = 400;

    /// <summary>Shown when the practice deck's record could not be saved.</summary>
    public const string NotSavedMessage = "THE PRACTICE DECK COULD NOT BE SAVED";

    private readonly Random _random = new();
    private HoldCoach? _coach;

    // The deck's hand dealt for the round in play, and whether it is a chart's hand; null for a random deal.
    private (IReadOnlyList<CardID> Dealt, string Paytable)? _dealt;

    public Dealer? Dealer { get; set; }

    public StrategyTrainer? Trainer { get; set; }

    public MessageBox? Message { get; set; }

    /// <summary>The coach whose judgements count as the player's answers; set before the scene starts.</summary>
    public HoldCoach? Coach
    {
        get => _coach;
        set
        {
            if (_coach is not null)
            {
                _coach.Decided -= Answered;
            }

            _coach = value;
            if (value is not null)
            {
                value.Decided += Answered;
            }
        }
    }

    /// <summary>The hands in the deck now for <paramref name="paytable"/>: the player's mistakes first, newest first, then the chart's.</summary>
    public IReadOnlyList<IReadOnlyList<CardID>> HandsOf(Paytable paytable)
    {
        ArgumentNullException.ThrowIfNull(paytable);
        BalanceBook book = Book;
        Dictionary<string, PracticeHandRecord> records = book.PracticeHands(paytable.Id).ToDictionary(hand => Key(hand.Dealt), StringComparer.Ordinal);
        var hands = new List<IReadOnlyList<CardID>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (LedgerMistake mistake in book.Mistakes(null, paytable.Id))
        {
            string key = Key(mistake.Dealt);

            // The newest mistake on a hand comes first: a hand that left the deck after it stays out.
            if (seen.Add(key) && !(records.TryGetValue(key, out PracticeHandRecord? record) && record.RetiredAfter >= mistake.Id))
            {
                hands.Add(mistake.Dealt);
            }
        }

        foreach (PracticeHandRecord record in records.Values)
        {
            if (record.FromChart && record.RetiredAfter is null && seen.Add(Key(record.Dealt)))
            {
                hands.Add(record.Dealt);
            }
        }

        return hands;
    }

    /// <summary>The next practice hand of the table's paytable, or null to deal at random; asked by the table at the deal.</summary>
    public IReadOnlyList<CardID>? NextHand()
    {
        Paytable paytable = RoundController.PaytableController.SelectedPaytable;
        FindChartHands(paytable);
        IReadOnlyList<IReadOnlyList<CardID>> hands = HandsOf(paytable);
        if (hands.Count == 0)
        {
            _dealt = null;
            return null;
        }

        // Not the same hand twice running when the deck has others.
        IReadOnlyList<IReadOnlyList<CardID>> others = _dealt is { } last && hands.Count > 1
            ? [.. hands.Where(hand => Key(hand) != Key(last.Dealt))]
            : hands;
        IReadOnlyList<CardID> next = others[_random.Next(others.Count)];
        _dealt = (next, paytable.Id);
        return next;
    }

    protected override void Awake()
    {
        if (!Dealer.Exists() || _coach is null)
        {
            throw new InvalidOperationException("The practice deck has no round controller or coach: set them in TrainerControls.");
        }

        Dealer.PracticeHand = NextHand;
    }

    protected override void OnDestroy() => Coach = null;

    /// <summary>A practice round's answer: right extends the hand's run, wrong starts it again; the third right in a row takes it out.</summary>
    private void Answered(HoldDecision decision)
    {
        Round? round = RoundController.CurrentRound;
        if (round is not { Terms.Mode: TableMode.Practice } || _dealt is not { } dealt || !dealt.Dealt.SequenceEqual(round.Dealt) || dealt.Paytable != round.Terms.Paytable.Id)
        {
            return;
        }

        _dealt = null;
        bool right = Trainer is { ByChart: true } && decision.Chart is { } chart ? !chart.IsMistake : !decision.IsMistake;
        BalanceBook book = Book;
        string key = Key(dealt.Dealt);
        PracticeHandRecord record = book.PracticeHands(dealt.Paytable).FirstOrDefault(hand => Key(hand.Dealt) == key)
            ?? new PracticeHandRecord(dealt.Paytable, dealt.Dealt, FromChart: false, Streak: 0, RetiredAfter: null);
        int streak = right ? record.Streak + 1 : 0;
        record = streak >= RightInARow
            ? record with { Streak = 0, RetiredAfter = record.FromChart ? 0 : LatestMistake(book, dealt.Paytable, key) }
            : record with { Streak = streak };
        if (!book.KeepPracticeHand(record) && Message.Exists())
        {
            Message.Text = NotSavedMessage;
        }
    }

    /// <summary>The id of the ledger's newest mistake on the hand; 0 when it has none.</summary>
    private static long LatestMistake(BalanceBook book, string paytable, string key) =>
        book.Mistakes(null, paytable).FirstOrDefault(mistake => Key(mistake.Dealt) == key)?.Id ?? 0;

    /// <summary>
    /// Tops the chart's hands up to <see cref="ChartHands"/>: random deals whose best hold is worth more than the
    /// chart's hold (the chart the player chose). Nothing when no chart ships or the hold values are not ready yet.
    /// </summary>
    private void FindChartHands(Paytable paytable)
    {
        if (!StrategyGame.HasCharts(paytable.Game) || AdvisorTables.ReadyFor(paytable.Game) is not { } advisor
            || ShippedCharts.Of(Runtime, paytable, StrategyTierSetting.Of(Runtime)) is not { } chart)
        {
            return;
        }

        BalanceBook book = Book;
        IReadOnlyList<PracticeHandRecord> records = book.PracticeHands(paytable.Id);
        int wanted = ChartHands - records.Count(record => record.FromChart && record.RetiredAfter is null);
        if (wanted <= 0)
        {
            return;
        }

        var known = new HashSet<string>(records.Select(record => Key(record.Dealt)), StringComparer.Ordinal);
        HoldStrategy strategy = chart.StrategyFor(StrategyGame.Of(paytable.Game));
        Payouts payouts = (paytable.Ways.FirstOrDefault(way => way.Id == 1) ?? paytable.Ways[0]).Payouts;
        var deck = new Deck();
        for (int look = 0; look < ChartSearchDeals && wanted > 0; look++)
        {
            deck.Shuffle();
            CardID[] deal = [.. deck.CardIDs.Take(PokerHand.Size)];
            HoldRanking ranking = advisor.Rank(deal, payouts);
            StrategyDecision decision = strategy.Decide(deal, ranking);
            if (decision.Holds.Contains(ranking.Best.Hold) || !ranking.Best.IsWorthMoreThan(ranking.Of(decision.Hold)) || !known.Add(Key(deal)))
            {
                continue;
            }

            if (!book.KeepPracticeHand(new PracticeHandRecord(paytable.Id, deal, FromChart: true, Streak: 0, RetiredAfter: null)))
            {
                if (Message.Exists())
                {
                    Message.Text = NotSavedMessage;
                }

                return;
            }

            wanted--;
        }
    }

    private static string Key(IReadOnlyList<CardID> dealt) => CardShorthand.FormatAll(dealt);

    private BalanceBook Book => Services.Require<SyncClient>(Runtime, "No Session service found.").Book;

    private Dealer RoundController => Dealer!;
}
