using System.Reflection;
using Game.Rules;
using Game.Session;
using Game.Table;
using Game.Tests.Session;

namespace Game.Tests.Table;

/// <summary>
/// The round as a model, with no runtime, no scene and no card component: it deals, decides the draw and scores every
/// hand from its committed terms and its decks alone, and a round rebuilt from its ledger row decides as it would have.
/// The cases are the three tables' bets: extra cards at the extra-bet table, whole rows at the row-selection table, and
/// the extra hands of the multi-hand table.
/// </summary>
public sealed class RoundTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>One table's round: its rows, the bet, the hands, the stacked decks and what the draw must decide.</summary>
    public sealed record Case(
        string Table,
        int Rows,
        long Betting,
        int Hands,
        string Deck,
        string[] ExtraDecks,
        int Held,
        string FinalCards,
        string[] ExtraHands,
        WinningHandType[] Results,
        int[] Pays)
    {
        public override string ToString() => Table;
    }

    public static TheoryData<Case> Cases() => new()
    {
        // The extra-bet table: the full hand bet and extra cards in columns 2 and 3 (2 × 3 ways). The hand keeps
        // K♥ Q♥ A♥; the draw deals 9♣ 4♦ to the hand, then J♥ (position 7), 5♠ (8) and T♥ (13): a royal across the rows.
        new Case(
            "CometPoker",
            3,
            0b11111 | (1L << 7) | (1L << 8) | (1L << 13),
            1,
            "KH QH 3C 8D AH  9C 4D JH 5S TH",
            [],
            0b10011,
            "KH QH 9C 4D AH  .. .. JH 5S ..  .. .. .. TH ..",
            [],
            [WinningHandType.RoyalFlush],
            [250]),

        // The row-selection table at two rows (32 ways): nothing held, ten cards dealt, a straight across the rows paid
        // once (a wager of ten is not multiplied).
        new Case(
            "OtterPoker",
            4,
            (1L << 10) - 1,
            1,
            "2C 7D 9H 4S 6C  3D 8S 5C 2S 4D  TH JC QC KH 9S",
            [],
            0,
            "3D 8S 5C 2S 4D  TH JC QC KH 9S  .. .. .. .. ..  .. .. .. .. ..",
            [],
            [WinningHandType.Straight],
            [4]),

        // The multi-hand table at three credits a hand: the held jacks play in every hand, whose decks pass over them.
        new Case(
            "LotusPoker",
            1,
            0b00111,
            3,
            "JH JD 2C 5S 8D  3S 6H 9C",
            ["JH 2C 2S 9H", "4H JD 7S 9D"],
            0b00011,
            "JH JD 3S 6H 9C",
            ["JH JD 2C 2S 9H", "JH JD 4H 7S 9D"],
            [WinningHandType.JacksOrBetter, WinningHandType.TwoPair, WinningHandType.JacksOrBetter],
            [3, 6, 3]),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheRoundDecidesEveryCardAndEveryPayFromItsTermsAndDecksAlone(Case round)
    {
        Round dealt = Deal(round);

        RoundDecision decision = dealt.Decide();

        Assert.Equal(TestCards.Ids(round.Deck)[..5], dealt.Dealt);
        Assert.Equal(round.FinalCards, Cards(decision));
        Assert.Equal(round.ExtraHands, decision.ExtraHands.Select(CardShorthand.FormatAll));
        Assert.Equal(round.Results, decision.Results.Select(result => result.WinType));
        Assert.Equal(round.Pays, decision.Results.Select(result => result.WinAmount));
        Assert.Equal(round.Pays.Sum(), decision.TotalPay);

        // The decks are read, not drawn: the same round decides the same way again.
        Assert.Equal(Cards(decision), Cards(dealt.Decide()));
        Assert.Equal(decision.Outcomes(), dealt.Decide().Outcomes(), OutcomeComparer.Instance);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void ARoundRebuiltFromItsLedgerRowDecidesAndPaysExactlyAsTheRoundItWas(Case round)
    {
        Round uninterrupted = Deal(round);
        RoundDecision expected = uninterrupted.Decide();

        // The round as the deal writes it, with its held cards kept current; then only the row is left.
        Round written = Deal(round);
        OpenRound row;
        using (LocalStore store = LocalStore.Open(_folder.Path, TimeProvider.System))
        {
            var ledger = new HandLedger(store, TimeProvider.System);
            long id = ledger.InsertRound(written.ToStart());
            ledger.SetHeld(id, round.Held);
        }

        using (LocalStore store = LocalStore.Open(_folder.Path, TimeProvider.System))
        {
            row = new HandLedger(store, TimeProvider.System).FindOpenRound(round.Table)!;
        }

        Paytable paytable = PaytableOf(round);
        (RoundTerms terms, string? problem) = Round.RestoredTerms(row, [paytable], paytable, round.Rows);
        Assert.Null(problem);
        Round restored = Round.Restore(row, terms, StackedDeck(round.Deck), [.. round.ExtraDecks.Select(StackedDeck)]);

        RoundDecision decision = restored.Decide();

        RoundTerms before = uninterrupted.Terms;
        Assert.Equal((before.Table, before.Paytable.Id, before.Way.Id, before.Betting, before.Hands, before.Credits), (terms.Table, terms.Paytable.Id, terms.Way.Id, terms.Betting, terms.Hands, terms.Credits));
        Assert.Equal(round.Held, restored.HeldMask);
        Assert.Equal(Cards(expected), Cards(decision));
        Assert.Equal(expected.Outcomes(), decision.Outcomes(), OutcomeComparer.Instance);
        Assert.Equal(expected.TotalPay, decision.TotalPay);
    }

    [Theory]
    [InlineData(0L, 0b11111L)]
    [InlineData(0b00111L, 0b00111L)]
    public void ARowOfTheFirstFormatBetTheWholeHandRow(long stored, long restored)
    {
        Paytable paytable = TestPaytables.Table(TestPaytables.JacksOrBetter());
        var row = new OpenRound(1, "CometPoker", paytable.Id, 1, 1, BitCount(restored), TestCards.Ids("2C 3C 4C 5C 6C"), 0, stored);

        (RoundTerms terms, string? problem) = Round.RestoredTerms(row, [paytable], paytable, 3);

        Assert.Equal(restored, terms.Betting.Mask);
        Assert.Null(problem);
    }

    [Fact]
    public void ARowWhosePaytableOrWayIsGoneIsPaidOnTheTablesOwnAndSaysSo()
    {
        Paytable paytable = TestPaytables.Table(TestPaytables.JacksOrBetter(), 1, 1, 32);
        var row = new OpenRound(1, "OtterPoker", "Retired 9/6", 243, 1, 10, TestCards.Ids("2C 3C 4C 5C 6C"), 0, (1L << 10) - 1);

        (RoundTerms terms, string? problem) = Round.RestoredTerms(row, [paytable], paytable, 4);

        Assert.Same(paytable, terms.Paytable);
        Assert.Equal(32, terms.Way.Id);
        Assert.Contains("\"Retired 9/6\"", problem, StringComparison.Ordinal);
        Assert.Contains("way 243", problem, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0b11111L, 1, 5, 1)]
    [InlineData(0b11111L | (1L << 7), 3, 6, 2)]
    [InlineData(0b11111L | (1L << 7) | (1L << 12) | (1L << 9), 3, 8, 6)]
    [InlineData((1L << 20) - 1, 4, 20, 1024)]
    [InlineData(0b00011L, 3, 2, 1)]
    public void TheBetShapeCountsTheWagerAndTheWays(long mask, int rows, int wager, int ways)
    {
        var bet = new BetShape(mask, rows);

        Assert.Equal(wager, bet.Wager);
        Assert.Equal(ways, bet.Ways);
        Assert.Equal(BitCount(mask & 0b11111), bet.HandBet);
        Assert.Equal(wager - bet.HandBet, bet.ExtraBet);
    }

    [Theory]
    [InlineData(1L << 15, 3)]
    [InlineData(-1L, 3)]
    [InlineData(1L, 0)]
    [InlineData(1L, 13)]
    public void ABetOffTheTableIsRefused(long mask, int rows)
        => Assert.Throws<ArgumentOutOfRangeException>(() => new BetShape(mask, rows));

    [Fact]
    public void TheRoundModelHoldsNoEngineType()
    {
        Assembly engine = typeof(Engine.Component).Assembly;
        Type[] model = [typeof(Round), typeof(RoundDecision), typeof(RoundTerms), typeof(BetShape), typeof(HandInput), typeof(HandResult), typeof(Evaluator)];
        const BindingFlags Everything = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

        foreach (Type type in model)
        {
            IEnumerable<Type> used = type.GetFields(Everything).Select(field => field.FieldType)
                .Concat(type.GetProperties(Everything).Select(property => property.PropertyType))
                .Concat(type.GetMethods(Everything).SelectMany(method => method.GetParameters().Select(parameter => parameter.ParameterType).Append(method.ReturnType)))
                .Concat(type.GetConstructors(Everything).SelectMany(constructor => constructor.GetParameters().Select(parameter => parameter.ParameterType)));
            Assert.DoesNotContain(used.SelectMany(Unwrapped), candidate => candidate.Assembly == engine || candidate == typeof(Card) || candidate == typeof(CardRow));
        }
    }

    private static IEnumerable<Type> Unwrapped(Type type)
    {
        yield return type;
        Type element = type.HasElementType ? type.GetElementType()! : type;
        if (element != type)
        {
            yield return element;
        }

        foreach (Type argument in element.IsGenericType ? element.GetGenericArguments() : [])
        {
            foreach (Type inner in Unwrapped(argument))
            {
                yield return inner;
            }
        }
    }

    /// <summary>
    /// A paytable of the joker's game deals from 53 cards, the joker among them and wild in the pay; the next round of a
    /// 52-card game deals from 52 again.
    /// </summary>
    [Fact]
    public void AJokerGameDealsFromFiftyThreeCardsAndItsJokerIsWild()
    {
        Paytable joker = TestPaytables.Table(Rules.PaytableAnalyzerTests.JokerPoker2075());
        joker.Game = PokerGame.JokerPoker;
        var betting = new BetShape((1L << PokerHand.Size) - 1, 1);
        var deck = new Deck();

        Round first = Round.Deal(new RoundTerms("CometPoker", joker, joker.Ways[0], betting, 1), deck);
        Assert.Equal(48, deck.Count);
        Assert.Contains(CardID.Joker, deck.CardIDs.Concat(first.Dealt));

        // Stacked once the deck is the joker's: the joker and a pair of kings, drawn to three of a kind.
        var stacked = new Deck();
        stacked.UseSize(CardID.CountWithJoker);
        TableScene<Dealer>.Stack(stacked, "JK KC KD 4S 7H 9C 2D");
        Round round = Round.Deal(new RoundTerms("CometPoker", joker, joker.Ways[0], betting, 1), stacked);
        round.HeldMask = 0b00111;
        Assert.Equal(WinningHandType.ThreeOfAKind, round.Decide().Results[0].WinType);

        Paytable plain = TestPaytables.Table(TestPaytables.JacksOrBetter());
        Round.Deal(new RoundTerms("CometPoker", plain, plain.Ways[0], betting, 1), deck);
        Assert.Equal(47, deck.Count);
        Assert.DoesNotContain(CardID.Joker, deck.CardIDs);
    }

    private static Round Deal(Case round)
    {
        Paytable paytable = PaytableOf(round);
        var betting = new BetShape(round.Betting, round.Rows);
        Way way = paytable.Ways.Single(candidate => candidate.Id == betting.Ways);
        var terms = new RoundTerms(round.Table, paytable, way, betting, round.Hands);
        Round dealt = Round.Deal(terms, StackedDeck(round.Deck), [.. round.ExtraDecks.Select(StackedDeck)]);
        dealt.HeldMask = round.Held;
        return dealt;
    }

    private static Paytable PaytableOf(Case round) => round.Table == "CometPoker"
        ? TestPaytables.Table(TestPaytables.JacksOrBetter(), 1, TestPaytables.CometWayIds)
        : TestPaytables.Table(TestPaytables.JacksOrBetter(), 1, 1, 32, 243, 1024);

    private static Deck StackedDeck(string cards)
    {
        var deck = new Deck();
        TableScene<Dealer>.Stack(deck, cards);
        return deck;
    }

    /// <summary>The cards after the draw, five to a row; ".." where a position received none.</summary>
    private static string Cards(RoundDecision decision)
        => string.Join("  ", Enumerable.Range(0, decision.Betting.Rows).Select(row => string.Join(' ', Enumerable.Range(row * 5, 5)
            .Select(position => decision.Betting.InPlay(position) ? CardShorthand.Format(decision.Cards[position]) : ".."))));

    private static int BitCount(long mask) => System.Numerics.BitOperations.PopCount((ulong)mask);

    /// <summary>Outcomes compared by what the ledger writes of them.</summary>
    private sealed class OutcomeComparer : IEqualityComparer<HandOutcome>
    {
        public static readonly OutcomeComparer Instance = new();

        public bool Equals(HandOutcome? x, HandOutcome? y) => Text(x) == Text(y);

        public int GetHashCode(HandOutcome obj) => Text(obj).GetHashCode(StringComparison.Ordinal);

        private static string Text(HandOutcome? outcome)
            => outcome is null ? "" : $"{outcome.HandIndex}|{HandLedger.FormatRows(outcome.Final)}|{outcome.Result}|{outcome.Pay}";
    }
}
