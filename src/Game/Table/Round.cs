using Game.Rules;
using Game.Session;

namespace Game.Table;

/// <summary>
/// One round of a table, without the screen: the committed terms (paytable, way, the shape of the bet, the hands), the
/// deck the draw comes from and the extra hands' own decks, the five dealt cards and the held cards. <see cref="Decide"/>
/// works out every replacement and extra card and every hand's result and pay from these alone, so nothing a control
/// changes after the deal reaches the pay.
/// </summary>
/// <remarks>
/// A round is dealt (<see cref="Deal"/>) or rebuilt from the ledger's row of a hand in play (<see cref="Restore"/>);
/// the held cards may change until the draw; <see cref="Decide"/> reads the decks without drawing from them, so the
/// same round always decides the same way, and a decision that could not be saved is forgotten by
/// <see cref="ReshuffleUnseen"/>.
/// </remarks>
public sealed class Round
{
    private const int AllHeld = (1 << PokerHand.Size) - 1;

    private readonly CardID[] _dealt;
    private readonly Deck[] _extraDecks;
    private int _heldMask;

    private Round(RoundTerms terms, CardID[] dealt, int heldMask, Deck deck, Deck[] extraDecks, long? id)
    {
        if (extraDecks.Length != terms.Hands - 1)
        {
            throw new ArgumentException($"A round of {terms.Hands} hands needs {terms.Hands - 1} extra decks; {extraDecks.Length} were given.", nameof(extraDecks));
        }

        if (dealt.Length != PokerHand.Size || dealt.Distinct().Count() != PokerHand.Size)
        {
            throw new ArgumentException($"A round is dealt five different cards; got {CardShorthand.FormatAll(dealt)}.", nameof(dealt));
        }

        Terms = terms;
        _dealt = dealt;
        HeldMask = heldMask;
        Deck = deck;
        _extraDecks = extraDecks;
        Id = id;
    }

    public RoundTerms Terms { get; }

    /// <summary>The five cards of the hand row as dealt.</summary>
    public IReadOnlyList<CardID> Dealt => _dealt;

    /// <summary>The deck the replacements and the extra rows' cards come from, top first.</summary>
    public Deck Deck { get; }

    /// <summary>Each extra hand's own deck, in play order.</summary>
    public IReadOnlyList<Deck> ExtraDecks => _extraDecks;

    /// <summary>The ledger's id of the round, once it is written.</summary>
    public long? Id { get; set; }

    /// <summary>Bit i set when hand card i is held.</summary>
    public int HeldMask
    {
        get => _heldMask;
        set
        {
            if (value < 0 || value > AllHeld)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A held mask covers the five hand cards.");
            }

            _heldMask = value;
        }
    }

    /// <summary>Whether hand card <paramref name="column"/> is held.</summary>
    public bool IsHeld(int column) => ((_heldMask >> column) & 1) != 0;

    /// <summary>Deals a round: the five hand cards are drawn from the top of <paramref name="deck"/>.</summary>
    public static Round Deal(RoundTerms terms, Deck deck, IReadOnlyList<Deck>? extraDecks = null)
    {
        ArgumentNullException.ThrowIfNull(terms);
        ArgumentNullException.ThrowIfNull(deck);
        UseDecksOf(terms, deck, extraDecks);
        CardID[] dealt = [.. Enumerable.Range(0, PokerHand.Size).Select(_ => deck.DrawCard())];
        return new Round(terms, dealt, 0, deck, [.. extraDecks ?? []], null);
    }

    /// <summary>
    /// Rebuilds the round of the ledger's row <paramref name="row"/> on <paramref name="terms"/> (from
    /// <see cref="RestoredTerms"/>): its dealt cards, held cards and id. The dealt cards are taken out of
    /// <paramref name="deck"/>, whose order the draw then follows.
    /// </summary>
    public static Round Restore(OpenRound row, RoundTerms terms, Deck deck, IReadOnlyList<Deck>? extraDecks = null)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(terms);
        ArgumentNullException.ThrowIfNull(deck);
        UseDecksOf(terms, deck, extraDecks);
        CardID[] dealt = [.. row.Dealt];
        foreach (CardID card in dealt)
        {
            if (deck.CardIDs.Contains(card))
            {
                deck.RemoveCard(card);
            }
        }

        return new Round(terms, dealt, row.HeldMask & AllHeld, deck, [.. extraDecks ?? []], row.Id);
    }

    /// <summary>
    /// The terms of the ledger's row <paramref name="row"/> at a table of <paramref name="rows"/> rows offering
    /// <paramref name="paytables"/>: its paytable and way, its bet and its hands. A row of the first format, which
    /// kept no betting positions, bet the whole hand row. When the table no longer offers the row's paytable or way,
    /// the round is paid on <paramref name="fallback"/> and its way for the bet, and <c>Problem</c> says so; so does a
    /// table that plays <paramref name="hands"/> hands (when given) where the row was dealt for another number.
    /// </summary>
    public static (RoundTerms Terms, string? Problem) RestoredTerms(OpenRound row, IReadOnlyList<Paytable> paytables, Paytable fallback, int rows, int? hands = null)
    {
        ArgumentNullException.ThrowIfNull(row);
        ArgumentNullException.ThrowIfNull(paytables);
        ArgumentNullException.ThrowIfNull(fallback);
        long mask = row.BettingMask == 0 ? (1L << PokerHand.Size) - 1 : row.BettingMask;
        var betting = new BetShape(mask, rows);
        var problems = new List<string>();
        Paytable? paytable = paytables.FirstOrDefault(candidate => candidate.Id == row.Paytable);
        if (paytable is null)
        {
            paytable = fallback;
            problems.Add($"the hand was dealt on the paytable \"{row.Paytable}\", which this table no longer has; it is paid on \"{fallback.Id}\"");
        }

        Way? way = paytable.Ways.FirstOrDefault(candidate => candidate.Id == row.Way);
        if (way is null)
        {
            way = paytable.Ways.FirstOrDefault(candidate => candidate.Id == betting.Ways)
                ?? throw new InvalidOperationException($"The paytable \"{paytable.Id}\" has no way for the restored bet of {betting.Ways} ways.");
            problems.Add($"the hand was dealt on way {row.Way}; it is paid on way {way.Id}");
        }

        TableMode mode = Enum.IsDefined((TableMode)row.Practice) ? (TableMode)row.Practice : TableMode.Practice;
        int dealtHands = Math.Max(1, row.Hands);
        int played = hands ?? dealtHands;
        if (played != dealtHands)
        {
            problems.Add($"the hand was dealt for {dealtHands} hands; the table plays {played}, and it is paid on {played}");
        }

        var terms = new RoundTerms(row.Table, paytable, way, betting, played, mode);
        if (terms.PlaysForCredits && terms.Credits != row.Bet)
        {
            problems.Add($"the ledger holds a bet of {row.Bet} credits for {terms.Credits} credits of betting positions; it is paid on its positions");
        }

        return (terms, problems.Count == 0 ? null : "The restored hand: " + string.Join("; ", problems) + ".");
    }

    /// <summary>What the ledger writes at the deal.</summary>
    public RoundStart ToStart() => new(Terms.Table, Terms.Paytable.Id, Terms.Way.Id, Terms.Hands, Terms.Credits, _dealt, Terms.Betting.Mask, (int)Terms.Mode);

    /// <summary>
    /// Decides the draw: every unheld hand card and every betting extra card, in position order, takes the next card
    /// of <see cref="Deck"/>; each extra hand keeps the held cards in their columns and fills its other columns from
    /// its own deck, passing over the held cards. Every hand is scored on the terms. The decks are read, not drawn.
    /// </summary>
    public RoundDecision Decide()
    {
        BetShape betting = Terms.Betting;
        var cards = new CardID[betting.Positions];
        int next = 0;
        for (int position = 0; position < cards.Length; position++)
        {
            if (position < PokerHand.Size && IsHeld(position))
            {
                cards[position] = _dealt[position];
            }
            else if (betting.InPlay(position))
            {
                cards[position] = Take(Deck, ref next);
            }
        }

        var results = new List<HandResult> { Terms.Score(new HandInput(cards, betting.Mask)) };
        var extraHands = new List<IReadOnlyList<CardID>>(_extraDecks.Length);
        CardID[] held = [.. Enumerable.Range(0, PokerHand.Size).Where(IsHeld).Select(column => _dealt[column])];
        foreach (Deck extraDeck in _extraDecks)
        {
            var row = new CardID[PokerHand.Size];
            int drawn = 0;
            for (int column = 0; column < PokerHand.Size; column++)
            {
                if (IsHeld(column))
                {
                    row[column] = _dealt[column];
                    continue;
                }

                CardID card = Take(extraDeck, ref drawn);
                while (held.Contains(card))
                {
                    card = Take(extraDeck, ref drawn);
                }

                row[column] = card;
            }

            extraHands.Add(row);

            // Each extra hand is a hand of one row, paid at the same wager.
            results.Add(RoundTerms.Score(new HandInput(row), Terms.Paytable.Game, Terms.WayInForce, betting.Wager));
        }

        return new RoundDecision(betting, cards, extraHands, results, Terms.PlaysForCredits);
    }

    /// <summary>Forgets a decision that was never shown: a new shuffle of the cards not on the hand row, and of every extra deck.</summary>
    public void ReshuffleUnseen()
    {
        Deck.Shuffle();
        foreach (CardID card in _dealt)
        {
            Deck.RemoveCard(card);
        }

        foreach (Deck extraDeck in _extraDecks)
        {
            extraDeck.Shuffle();
        }
    }

    /// <summary>Every deck of the round holds the cards of the game its paytable plays: 53 with the joker, else 52.</summary>
    private static void UseDecksOf(RoundTerms terms, Deck deck, IReadOnlyList<Deck>? extraDecks)
    {
        int size = GameDefinition.Of(terms.Paytable.Game).DeckSize;
        deck.UseSize(size);
        foreach (Deck extraDeck in extraDecks ?? [])
        {
            extraDeck.UseSize(size);
        }
    }

    private static CardID Take(Deck deck, ref int next)
    {
        if (next >= deck.Count)
        {
            throw new InvalidOperationException("No cards left");
        }

        return deck.CardIDs[next++];
    }
}
