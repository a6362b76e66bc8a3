/*
 * Parses chart rules and whole strategies from text and checks which holds they match, how their
 * text reads back and what their errors say. A hold is a five-bit number in which bit i keeps the
 * i-th card of the deal, so 0 throws every card away and 31 keeps all five. The matching test runs
 * one parsed rule over all 32 holds through Matched, while the last test goes through
 * HoldStrategy.Decide, where the order of rules and the tie-breaks count. Unreadable text raises
 * FormatException; a strategy that does not suit its game raises ArgumentException.
 */
using Game.Rules;
using Game.Rules.Strategy;

namespace Game.Tests.Rules.Strategy;

/// <summary>Which holds of a dealt hand a rule matches, in every game, and the rules' text.</summary>
public class HoldRuleTests
{
    /// <summary>Every hold of <paramref name="hand"/> the rule matches, each as its cards in deal order, "|" between them ("-" for the empty hold).</summary>
    private static string Matched(PokerGame game, string hand, string rule)
    {
        CardID[] cards = CardText.Parse(hand);
        // Word i must name card i, because the same bit picks from both arrays. The hand is
        // therefore written with single spaces: a double one would add an empty word and shift the
        // names after it.
        string[] words = hand.Split(' ');
        StrategyGame view = StrategyGame.Of(game);
        HoldRule parsed = StrategyText.ParseRule(rule);
        var matched = new List<string>();
        // Five cards, each kept or thrown, give 2^5 = 32 holds, from 0 (nothing) to 31 (all).
        for (int hold = 0; hold < 32; hold++)
        {
            // The shape is made from the whole deal and not just the held cards, since some
            // qualifiers depend on what is thrown away: Q♥ J♥ has its flush penalty from the
            // discarded 5♥.
            if (parsed.Matches(HeldShape.Of(cards, hold, view), view))
            {
                // Keeps the words whose bit is set: hold 0b00101 of "K♥ Q♥ J♥ 10♥ 3♣" gives "K♥
                // J♥".
                string held = string.Join(' ', words.Where((_, i) => (hold & (1 << i)) != 0));
                // The empty hold needs a mark of its own. Joined as an empty string, a rule that
                // matches only hold 0 would look the same as a rule that matches nothing.
                matched.Add(held.Length == 0 ? "-" : held);
            }
        }

        // Holds are found in the order of their numbers, which need not be the order a test row
        // lists them in. Sorting here and in Sorted with the same ordinal comparer makes the
        // comparison one of sets.
        return string.Join('|', matched.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// An empty expectation stays an empty string, which is also what Matched returns when no hold
    /// matches.
    /// </summary>
    private static string Sorted(string expected) => string.Join('|', expected.Split('|', StringSplitOptions.RemoveEmptyEntries).Order(StringComparer.Ordinal));

    /// <summary>
    /// A row lists all the matching holds, so one too many fails like one too few. Gaps count the
    /// ranks missing inside the run: 6♠ 7♠ 9♠ lacks only the 8 (1 GAP), while 5♠ 7♠ 9♠ lacks the 6
    /// and the 8 (2 GAPS). In Deuces Wild a draw without a deuce qualifier means no deuce held, and
    /// ALL DEUCES means as many as were dealt, which may be none: K♥ Q♥ J♥ matches in a hand
    /// without a deuce, and DEUCES ONLY then matches the empty hold.
    /// </summary>
    [Theory]
    [InlineData(PokerGame.JacksOrBetter, "K♥ Q♥ J♥ 10♥ 3♣", "4 TO A ROYAL FLUSH", "K♥ Q♥ J♥ 10♥")]
    [InlineData(PokerGame.JacksOrBetter, "K♥ Q♥ J♥ 10♥ 3♣", "3 TO A ROYAL FLUSH", "K♥ Q♥ J♥|K♥ Q♥ 10♥|K♥ J♥ 10♥|Q♥ J♥ 10♥")]
    [InlineData(PokerGame.JacksOrBetter, "K♥ Q♥ J♥ 10♥ 3♣", "4 TO A STRAIGHT FLUSH, OPEN", "K♥ Q♥ J♥ 10♥")]
    [InlineData(PokerGame.JacksOrBetter, "K♥ Q♥ J♥ 10♥ 3♣", "4 TO A FLUSH, NO HIGH CARD", "")]
    [InlineData(PokerGame.JacksOrBetter, "5♠ 6♠ 7♠ 9♠ K♦", "4 TO A STRAIGHT FLUSH, INSIDE", "5♠ 6♠ 7♠ 9♠")]
    [InlineData(PokerGame.JacksOrBetter, "5♠ 6♠ 7♠ 9♠ K♦", "4 TO A STRAIGHT FLUSH, OPEN", "")]
    [InlineData(PokerGame.JacksOrBetter, "5♠ 6♠ 7♠ 9♠ K♦", "3 TO A STRAIGHT FLUSH, OPEN", "5♠ 6♠ 7♠")]
    [InlineData(PokerGame.JacksOrBetter, "5♠ 6♠ 7♠ 9♠ K♦", "3 TO A STRAIGHT FLUSH, 1 GAP", "6♠ 7♠ 9♠")]
    [InlineData(PokerGame.JacksOrBetter, "5♠ 6♠ 7♠ 9♠ K♦", "3 TO A STRAIGHT FLUSH, 2 GAPS", "5♠ 6♠ 9♠|5♠ 7♠ 9♠")]
    [InlineData(PokerGame.JacksOrBetter, "A♠ 2♦ 3♣ 4♥ 9♠", "4 TO A STRAIGHT, INSIDE", "A♠ 2♦ 3♣ 4♥")]
    [InlineData(PokerGame.JacksOrBetter, "8♣ 9♦ J♥ 2♠ 3♣", "3 TO A STRAIGHT, 1 GAP, 1 HIGH CARD", "8♣ 9♦ J♥")]
    [InlineData(PokerGame.JacksOrBetter, "K♣ J♣ 5♣ 7♣ 8♦", "4 TO A FLUSH, 2 HIGH CARDS", "K♣ J♣ 5♣ 7♣")]
    [InlineData(PokerGame.JacksOrBetter, "J♣ J♦ 4♥ 4♠ 9♣", "TWO PAIR", "J♣ J♦ 4♥ 4♠")]
    [InlineData(PokerGame.JacksOrBetter, "J♣ J♦ 4♥ 4♠ 9♣", "HIGH PAIR", "J♣ J♦")]
    [InlineData(PokerGame.JacksOrBetter, "J♣ J♦ 4♥ 4♠ 9♣", "LOW PAIR", "4♥ 4♠")]
    [InlineData(PokerGame.JacksOrBetter, "J♣ J♦ 4♥ 4♠ 9♣", "PAIR, HIGHEST", "J♣ J♦|4♥ 4♠")]
    [InlineData(PokerGame.JacksOrBetter, "A♠ K♦ Q♣ 5♥ 8♦", "UNSUITED A K", "A♠ K♦")]
    [InlineData(PokerGame.JacksOrBetter, "A♠ K♦ Q♣ 5♥ 8♦", "SUITED A K", "")]
    [InlineData(PokerGame.JacksOrBetter, "A♠ K♦ Q♣ 5♥ 8♦", "2 HIGH CARDS", "A♠ K♦|A♠ Q♣|K♦ Q♣")]
    [InlineData(PokerGame.JacksOrBetter, "A♠ K♦ Q♣ 5♥ 8♦", "ACE", "A♠")]
    [InlineData(PokerGame.JacksOrBetter, "Q♥ J♥ 5♥ 9♣ 2♦", "SUITED Q J, NO FLUSH PENALTY", "")]
    [InlineData(PokerGame.JacksOrBetter, "Q♥ J♥ 5♥ 9♣ 2♦", "SUITED Q J, FLUSH PENALTY, STRAIGHT PENALTY", "Q♥ J♥")]
    [InlineData(PokerGame.JacksOrBetter, "K♦ Q♠ 10♣ 4♥ 3♠", "UNSUITED K Q, WITH A TEN", "K♦ Q♠")]
    [InlineData(PokerGame.JacksOrBetter, "K♦ Q♠ 10♣ 4♥ 3♠", "UNSUITED K Q, NO TEN", "")]
    [InlineData(PokerGame.JacksOrBetter, "9♣ 9♦ 9♥ 4♠ 4♣", "PAT STRAIGHT OR BETTER", "9♣ 9♦ 9♥ 4♠ 4♣")]
    [InlineData(PokerGame.JacksOrBetter, "9♣ 9♦ 9♥ 4♠ 4♣", "PAT FLUSH", "")]
    [InlineData(PokerGame.JacksOrBetter, "9♣ 9♦ 9♥ 4♠ 4♣", "THREE OF A KIND", "9♣ 9♦ 9♥")]
    [InlineData(PokerGame.JacksOrBetter, "9♣ 7♦ 5♥ 4♠ 3♣", "DISCARD EVERYTHING", "-")]
    [InlineData(PokerGame.BonusPoker, "A♠ A♦ A♣ 5♥ 8♦", "THREE ACES", "A♠ A♦ A♣")]
    [InlineData(PokerGame.BonusPoker, "A♠ A♦ A♣ 5♥ 8♦", "THREE 2S-4S", "")]
    [InlineData(PokerGame.BonusPoker, "3♠ 3♦ 3♣ 3♥ 8♦", "FOUR 2S-4S", "3♠ 3♦ 3♣ 3♥")]
    [InlineData(PokerGame.DoubleDoubleBonus, "A♠ A♦ A♣ A♥ 3♦", "PAT FOUR ACES + 2-4", "A♠ A♦ A♣ A♥ 3♦")]
    [InlineData(PokerGame.DoubleDoubleBonus, "A♠ A♦ A♣ A♥ 3♦", "FOUR ACES", "A♠ A♦ A♣ A♥")]
    [InlineData(PokerGame.DoubleDoubleBonus, "A♠ A♦ A♣ A♥ 9♦", "PAT FOUR ACES + 2-4", "")]
    [InlineData(PokerGame.DeucesWild, "2♠ 2♦ K♥ Q♥ 5♣", "4 TO A ROYAL FLUSH, 2 DEUCES", "2♠ 2♦ K♥ Q♥")]
    [InlineData(PokerGame.DeucesWild, "2♠ 2♦ K♥ Q♥ 5♣", "4 TO A ROYAL FLUSH", "")]
    [InlineData(PokerGame.DeucesWild, "2♠ 2♦ K♥ Q♥ 5♣", "2 DEUCES ONLY", "2♠ 2♦")]
    [InlineData(PokerGame.DeucesWild, "2♠ 2♦ K♥ Q♥ 5♣", "1 DEUCE ONLY", "2♠|2♦")]
    [InlineData(PokerGame.DeucesWild, "2♠ 2♦ K♥ Q♥ 5♣", "THREE OF A KIND, 2 DEUCES", "2♠ 2♦ K♥|2♠ 2♦ Q♥|2♠ 2♦ 5♣")]
    [InlineData(PokerGame.DeucesWild, "2♠ 2♦ K♥ Q♥ 5♣", "DISCARD EVERYTHING", "-")]
    [InlineData(PokerGame.DeucesWild, "2♣ 5♥ 6♥ 7♥ 8♥", "PAT STRAIGHT FLUSH, 1 DEUCE", "2♣ 5♥ 6♥ 7♥ 8♥")]
    [InlineData(PokerGame.DeucesWild, "2♣ 5♥ 6♥ 7♥ 8♥", "PAT STRAIGHT FLUSH", "")]
    [InlineData(PokerGame.DeucesWild, "2♣ 5♥ 6♥ 7♥ 8♥", "4 TO A STRAIGHT FLUSH, OPEN", "5♥ 6♥ 7♥ 8♥")]
    [InlineData(PokerGame.TripleDoubleBonus, "A♠ A♦ A♣ 3♥ 8♦", "THREE ACES, 2-4 KICKER", "A♠ A♦ A♣ 3♥")]
    [InlineData(PokerGame.TripleDoubleBonus, "A♠ A♦ A♣ 9♥ 8♦", "THREE ACES, 2-4 KICKER", "")]
    [InlineData(PokerGame.TripleDoubleBonus, "A♠ A♦ A♣ 3♥ 8♦", "THREE ACES", "A♠ A♦ A♣")]
    [InlineData(PokerGame.TripleDoubleBonus, "4♠ 4♦ 4♣ A♥ 3♦", "THREE 2S-4S, A-4 KICKER", "4♠ 4♦ 4♣ A♥|4♠ 4♦ 4♣ 3♦")]
    [InlineData(PokerGame.TripleDoubleBonus, "4♠ 4♦ 4♣ 9♥ 8♦", "THREE 2S-4S, A-4 KICKER", "")]
    [InlineData(PokerGame.DoubleDoubleBonus, "A♠ A♦ 4♣ 9♥ 8♦", "PAIR OF ACES, 2-4 KICKER", "A♠ A♦ 4♣")]
    [InlineData(PokerGame.DeucesWild, "2♠ 2♦ K♥ Q♥ 5♣", "4 TO A ROYAL FLUSH, ALL DEUCES", "2♠ 2♦ K♥ Q♥")]
    [InlineData(PokerGame.DeucesWild, "2♠ 7♦ K♥ Q♥ J♥", "4 TO A ROYAL FLUSH, ALL DEUCES", "2♠ K♥ Q♥ J♥")]
    [InlineData(PokerGame.DeucesWild, "9♠ 7♦ K♥ Q♥ J♥", "3 TO A ROYAL FLUSH, ALL DEUCES", "K♥ Q♥ J♥")]
    [InlineData(PokerGame.DeucesWild, "2♠ 2♦ K♥ Q♥ 5♣", "THREE OF A KIND, ALL DEUCES", "2♠ 2♦ K♥|2♠ 2♦ Q♥|2♠ 2♦ 5♣")]
    [InlineData(PokerGame.DeucesWild, "2♠ 2♦ K♥ Q♥ 5♣", "DEUCES ONLY", "2♠ 2♦")]
    [InlineData(PokerGame.DeucesWild, "9♠ 7♦ K♥ Q♥ 5♣", "DEUCES ONLY", "-")]
    [InlineData(PokerGame.DeucesWild, "2♣ 5♥ 6♥ 7♥ 8♥", "PAT STRAIGHT OR BETTER, ALL DEUCES", "2♣ 5♥ 6♥ 7♥ 8♥")]
    public void ARuleMatchesTheHoldsItNamesAndNoOthers(PokerGame game, string hand, string rule, string expected)
    {
        Assert.Equal(Sorted(expected), Matched(game, hand, rule));
    }

    /// <summary>
    /// Rows must be spelled exactly as ToString writes a rule, in capitals, with single spaces and
    /// its order of qualifiers, because the first assertion compares the text itself.
    /// </summary>
    [Theory]
    [InlineData("PAT ROYAL FLUSH")]
    [InlineData("PAT STRAIGHT OR BETTER, 1 DEUCE")]
    [InlineData("PAT FOUR ACES + 2-4")]
    [InlineData("FOUR OF A KIND")]
    [InlineData("THREE ACES")]
    [InlineData("PAIR OF 2S-4S")]
    [InlineData("HIGH PAIR")]
    [InlineData("LOW PAIR, HIGHEST")]
    [InlineData("TWO PAIR")]
    [InlineData("4 TO A ROYAL FLUSH, 2 DEUCES")]
    [InlineData("3 TO A STRAIGHT FLUSH, 2 GAPS, 1 HIGH CARD, NO FLUSH PENALTY")]
    [InlineData("4 TO A STRAIGHT FLUSH, INSIDE")]
    [InlineData("4 TO A STRAIGHT, OPEN, NO HIGH CARD")]
    [InlineData("4 TO A FLUSH, 3 HIGH CARDS, NO STRAIGHT PENALTY, WITH A TEN")]
    [InlineData("SUITED K Q J")]
    [InlineData("UNSUITED A K, NO TEN, LOWEST")]
    [InlineData("ACE")]
    [InlineData("2 SUITED HIGH CARDS, LOWEST")]
    [InlineData("1 HIGH CARD, HIGHEST")]
    [InlineData("3 DEUCES ONLY")]
    [InlineData("DEUCES ONLY")]
    [InlineData("THREE ACES, 2-4 KICKER")]
    [InlineData("THREE 2S-4S, A-4 KICKER, HIGHEST")]
    [InlineData("PAIR OF ACES, 7 KICKER")]
    [InlineData("4 TO A STRAIGHT, 1 GAP, ALL DEUCES, NO TEN")]
    [InlineData("DISCARD EVERYTHING")]
    [InlineData("BEST HOLD")]
    public void ARulesTextReadsBackToItself(string text)
    {
        HoldRule rule = StrategyText.ParseRule(text);

        Assert.Equal(text, rule.ToString());
        // Case and extra spaces must not matter to the reader: "TWO PAIR" is read again as "  two
        // pair ". The comparison also needs two separately parsed rules to be equal by value.
        Assert.Equal(rule, StrategyText.ParseRule("  " + text.ToLowerInvariant().Replace(" ", "  ", StringComparison.Ordinal) + " "));
    }

    /// <summary>
    /// Each row pairs a refused text with a piece its message must contain. Some parts are readable
    /// elsewhere and wrong only in their place: OPEN goes with a straight draw but not with HIGH
    /// PAIR, and 2-4 KICKER goes with THREE ACES but not with a flush draw.
    /// </summary>
    [Theory]
    [InlineData("5 TO A FLUSH", "1 to 4")]
    [InlineData("PAIR OF ZEBRAS", "ZEBRAS")]
    [InlineData("SUITED K", "one card")]
    [InlineData("PAT FIVE ACES", "FIVE ACES")]
    [InlineData("HIGH PAIR, OPEN", "\"OPEN\" does not qualify \"HIGH PAIR\"")]
    [InlineData("4 TO A ROYAL FLUSH, 4 DEUCES", "more deuces")]
    [InlineData("THREE ACES, 5-3 KICKER", "5-3 KICKER")]
    [InlineData("4 TO A FLUSH, 2-4 KICKER", "\"2-4 KICKER\" does not qualify")]
    public void ARuleThatCannotBeReadSaysWhatIsWrong(string text, string named)
    {
        // Assert.Throws accepts this exact type only, so an exception of a derived or other type
        // that escapes the parser fails the test.
        FormatException e = Assert.Throws<FormatException>(() => StrategyText.ParseRule(text));

        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AStrategysLineIsNamedWhenItCannotBeRead()
    {
        FormatException e = Assert.Throws<FormatException>(() => StrategyText.ParseRules("# a chart\nHIGH PAIR\n\n4 TO A GRAPE\nDISCARD EVERYTHING\n"));

        // The colon belongs to the expected text, so that a number such as 40 cannot pass for 4.
        Assert.StartsWith("Line 4: ", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each line of these texts can be read by itself; what is refused is the strategy as a whole,
    /// for a missing last rule or for deuces named in a game where they are ordinary cards.
    /// </summary>
    [Theory]
    [InlineData(PokerGame.JacksOrBetter, "HIGH PAIR\n", "DISCARD EVERYTHING")]
    [InlineData(PokerGame.JacksOrBetter, "HIGH PAIR, 1 DEUCE\nDISCARD EVERYTHING\n", "not wild")]
    [InlineData(PokerGame.BonusPoker, "DEUCES ONLY\nDISCARD EVERYTHING\n", "not wild")]
    public void AStrategyMustEndInDiscardEverythingAndCountDeucesOnlyWhereTheyAreWild(PokerGame game, string text, string named)
    {
        ArgumentException e = Assert.Throws<ArgumentException>(() => HoldStrategy.Parse(text, StrategyGame.Of(game)));

        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first two rows swap two rules over the same hand, and the hold follows whichever comes
    /// first. The next two leave A K, A Q and K Q to the tie-break: LOWEST takes K♦ Q♣, HIGHEST
    /// takes A♠ K♦. In the last row neither of the first two rules matches, so index 2, counted
    /// from zero, throws everything away.
    /// </summary>
    [Theory]
    [InlineData("J♣ J♦ 4♥ 4♠ 9♣", "HIGH PAIR\nTWO PAIR\nDISCARD EVERYTHING", 0, "J♣ J♦")]
    [InlineData("J♣ J♦ 4♥ 4♠ 9♣", "TWO PAIR\nHIGH PAIR\nDISCARD EVERYTHING", 0, "J♣ J♦ 4♥ 4♠")]
    [InlineData("A♠ K♦ Q♣ 5♥ 8♦", "2 HIGH CARDS, LOWEST\nDISCARD EVERYTHING", 0, "K♦ Q♣")]
    [InlineData("A♠ K♦ Q♣ 5♥ 8♦", "2 HIGH CARDS, HIGHEST\nDISCARD EVERYTHING", 0, "A♠ K♦")]
    [InlineData("9♣ 7♦ 5♥ 4♠ 3♦", "HIGH PAIR\n4 TO A FLUSH\nDISCARD EVERYTHING", 2, "")]
    public void TheFirstRuleThatMatchesDecides(string hand, string strategy, int rule, string held)
    {
        CardID[] cards = CardText.Parse(hand);
        StrategyDecision decision = HoldStrategy.Parse(strategy, StrategyGame.Of(PokerGame.JacksOrBetter)).Decide(cards);

        Assert.Equal(rule, decision.RuleIndex);
        // Holds has more than one entry when a rule leaves a choice open, so a single one makes
        // Hold the whole answer.
        Assert.Single(decision.Holds);
        // Throwing everything away gives an empty string here, not the "-" that Matched writes.
        Assert.Equal(held, string.Join(' ', hand.Split(' ').Where((_, i) => (decision.Hold & (1 << i)) != 0)));
    }
}
