/*
 * Checks how a five-card deal becomes the set of cards an automatic hold keeps. The tests parse a
 * hand, classify it and let Find fill an array with one int per HoldType, where bit i stands for
 * the card in slot i and 0 means the pattern is not offered. Offered reduces that array to one
 * int, and Choose picks a HoldType from it by the average pays and probabilities in a
 * HoldScenarios. OfferedBy runs the steps up to Offered, Scenarios builds the statistics, and
 * Describe turns masks into text for comparison. The tests share no state.
 */
using Game.Rules;

namespace Game.Tests.Rules;

public class HoldPatternsTests
{
    /// <summary>
    /// A row must name the complete offer: a pattern it leaves out fails the test just as a wrong
    /// card does. With more than two high cards, the rows expect the lowest two, so K♣ Q♣ J♥ gives
    /// the unsuited J♥ Q♣ although K♣ Q♣ share a suit. TenFaceSuited is also expected for mixed
    /// suits, as in 10♣ K♥.
    /// </summary>
    [Theory]
    [InlineData("2♣ 9♠ 7♥ 5♦ 3♣", "")]
    [InlineData("Q♣ 8♠ 5♥ 2♦ 4♣", "HighCard=Q♣")]
    [InlineData("K♣ 4♠ 5♥ 8♦ J♣", "HighCardSuited2=K♣ J♣; HighCard=K♣")]
    [InlineData("K♣ Q♠ 3♥ 5♦ 7♣", "HighCardUnsuited2=K♣ Q♠; HighCard=K♣")]
    [InlineData("10♣ 9♠ 6♥ 4♦ K♣", "TenFaceSuited=10♣ K♣; HighCard=K♣")]
    [InlineData("A♣ A♠ A♥ A♦ 2♣", "FourOfAKind=A♣ A♠ A♥ A♦; HighCardUnsuited2=A♣ A♥; HighCard=A♣")]
    [InlineData("3♣ 3♠ Q♥ 7♦ 4♣", "OnePair=3♣ 3♠; HighCard=Q♥")]
    [InlineData("A♣ K♣ Q♣ 8♦ 7♥", "RoyalFlush3=A♣ K♣ Q♣; HighCardSuited2=Q♣ K♣; HighCard=A♣")]
    [InlineData("A♣ 3♠ 9♣ 7♣ 4♣", "Flush4=A♣ 9♣ 7♣ 4♣; HighCard=A♣")]
    [InlineData("J♣ J♠ 3♥ 8♦ 6♣", "JacksOrBetter=J♣ J♠; HighCardUnsuited2=J♣ J♠; HighCard=J♣")]
    [InlineData("2♣ 2♠ 5♥ 5♦ K♣", "TwoPair=2♣ 2♠ 5♥ 5♦; OnePair=5♥ 5♦; HighCard=K♣")]
    [InlineData("A♣ 2♣ J♥ 3♣ 4♣", "StraightFlush4=A♣ 2♣ 3♣ 4♣; Flush4=A♣ 2♣ 3♣ 4♣; HighCardUnsuited2=J♥ A♣; HighCard=A♣")]
    [InlineData("A♣ 2♠ 3♥ 4♦ 5♣", "Straight=A♣ 2♠ 3♥ 4♦ 5♣; HighCard=A♣")]
    [InlineData("5♣ 5♠ 5♥ J♦ 2♣", "ThreeOfAKind=5♣ 5♠ 5♥; HighCard=J♦")]
    [InlineData("A♣ 3♣ 5♣ 7♣ 9♣", "Flush=A♣ 3♣ 5♣ 7♣ 9♣; HighCard=A♣")]
    [InlineData("4♣ 4♠ 4♥ 2♦ 2♣", "FullHouse=4♣ 4♠ 4♥ 2♦ 2♣; ThreeOfAKind=4♣ 4♠ 4♥; OnePair=2♦ 2♣")]
    [InlineData("10♣ J♣ Q♣ 2♥ A♣", "RoyalFlush4=10♣ J♣ Q♣ A♣; Flush4=10♣ J♣ Q♣ A♣; TenFaceSuited=10♣ Q♣; HighCardSuited2=J♣ Q♣; HighCard=A♣")]
    [InlineData("2♣ 3♣ 4♣ 5♣ 6♣", "StraightFlush=2♣ 3♣ 4♣ 5♣ 6♣")]
    [InlineData("10♣ J♣ Q♣ K♣ A♣", "RoyalFlush=10♣ J♣ Q♣ K♣ A♣; TenFaceSuited=10♣ K♣; HighCardSuited2=J♣ Q♣; HighCard=A♣")]
    [InlineData("10♣ K♥ 9♠ 6♥ 4♦", "TenFaceSuited=10♣ K♥; HighCard=K♥")]
    [InlineData("5♥ 6♥ 7♥ 9♥ 2♠", "Flush4=5♥ 6♥ 7♥ 9♥")]
    [InlineData("9♦ 10♦ J♦ Q♦ 2♠", "StraightFlush4=9♦ 10♦ J♦ Q♦; Flush4=9♦ 10♦ J♦ Q♦; RoyalFlush3=10♦ J♦ Q♦; TenFaceSuited=10♦ Q♦; HighCardSuited2=J♦ Q♦; HighCard=Q♦")]
    [InlineData("K♣ Q♣ J♥ 3♠ 5♦", "HighCardUnsuited2=J♥ Q♣; HighCard=K♣")]
    [InlineData("J♣ Q♣ Q♥ 3♠ 5♦", "OnePair=none; JacksOrBetter=Q♣ Q♥; HighCardSuited2=J♣ Q♣; HighCard=Q♣")]
    [InlineData("K♠ 10♥ Q♦ K♣ 10♠", "TwoPair=K♠ 10♥ K♣ 10♠; JacksOrBetter=K♠ K♣; OnePair=10♥ 10♠; TenFaceSuited=10♥ K♠; HighCardUnsuited2=Q♦ K♣; HighCard=K♠")]
    public void OffersExactlyTheseCards(string hand, string expected)
    {
        CardID[] cards = CardText.Parse(hand);
        var masks = new int[HoldPatterns.PatternCount];

        HoldPatterns.Find(cards, HandClassifier.Classify(cards), masks);

        var wanted = new int[HoldPatterns.PatternCount];
        foreach (string entry in expected.Split("; ", StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = entry.Split('=');
            var type = Enum.Parse<HoldType>(parts[0]);
            // Adding the bits equals OR-ing them as long as an entry names a card once: K♣ J♣ in
            // slots 0 and 4 give 1 + 16 = 17. The word none leaves 0, the same as having no entry,
            // so it only makes the absence visible in the row.
            wanted[(int)type] = parts[1] == "none" ? 0 : CardText.Parse(parts[1]).Sum(card => 1 << Array.IndexOf(cards, card));
        }

        // Describe lists cards by slot, so the order within an entry is free: Q♣ K♣ in a row
        // matches a hand that has K♣ before Q♣.
        Assert.Equal(Describe(cards, wanted), Describe(cards, masks));
    }

    [Fact]
    public void MadeHandsComeFromTheEvaluatorResultOnly()
    {
        CardID[] flush = CardText.Parse("A♣ 3♣ 5♣ 7♣ 9♣");
        var masks = new int[HoldPatterns.PatternCount];

        // The cards are a flush, but the type passed in says None. Find has to follow the type,
        // and five suited cards must not be offered as Flush4 instead.
        HoldPatterns.Find(flush, WinningHandType.None, masks);

        Assert.Equal(0, masks[(int)HoldType.Flush]);
        Assert.Equal(0, masks[(int)HoldType.Flush4]);
    }

    [Fact]
    public void TiedCardsAreChoicesAndTheFirstInSlotOrderIsHeld()
    {
        CardID[] cards = CardText.Parse("K♦ 10♥ K♠ 10♣ 3♥");
        var masks = new int[HoldPatterns.PatternCount];

        HoldPatterns.Find(cards, HandClassifier.Classify(cards), masks);

        // Slot 0 is the lowest bit. The kings in slots 0 and 2 give 0b00101 and the tens in slots
        // 1 and 3 give 0b01010, so the choices keep both tied cards. The held masks take the
        // lowest bit of each: K♦ alone is 0b00001, K♦ with 10♥ is 0b00011.
        Assert.Equal(0b00101, HoldPatterns.HighCardChoices(cards));
        Assert.Equal((0b01010, 0b00101), HoldPatterns.TenFaceChoices(cards));
        Assert.Equal(0b00001, masks[(int)HoldType.HighCard]);
        Assert.Equal(0b00011, masks[(int)HoldType.TenFaceSuited]);
    }

    [Fact]
    public void RankedStatisticsChooseEachDiagnosticHandsPattern()
    {
        // Average pay rising with the pattern number: every hand gets its highest pattern.
        HoldScenarios ranked = Scenarios(type => new HoldScenario { AveragePay = (int)type, Probability = 1 });
        (string Hand, HoldType Expected)[] table =
        [
            ("2♣ 9♠ 7♥ 5♦ 3♣", HoldType.Toss), ("Q♣ 8♠ 5♥ 2♦ 4♣", HoldType.HighCard),
            ("K♣ 4♠ 5♥ 8♦ J♣", HoldType.HighCardSuited2), ("K♣ Q♠ 3♥ 5♦ 7♣", HoldType.HighCardUnsuited2),
            ("10♣ 9♠ 6♥ 4♦ K♣", HoldType.TenFaceSuited), ("3♣ 3♠ Q♥ 7♦ 4♣", HoldType.OnePair),
            ("A♣ K♣ Q♣ 8♦ 7♥", HoldType.RoyalFlush3), ("A♣ 3♠ 9♣ 7♣ 4♣", HoldType.Flush4),
            ("J♣ J♠ 3♥ 8♦ 6♣", HoldType.JacksOrBetter), ("2♣ 2♠ 5♥ 5♦ K♣", HoldType.TwoPair),
            ("A♣ 2♣ J♥ 3♣ 4♣", HoldType.StraightFlush4), ("A♣ 2♠ 3♥ 4♦ 5♣", HoldType.Straight),
            ("5♣ 5♠ 5♥ J♦ 2♣", HoldType.ThreeOfAKind), ("A♣ 3♣ 5♣ 7♣ 9♣", HoldType.Flush),
            ("4♣ 4♠ 4♥ 2♦ 2♣", HoldType.FullHouse), ("10♣ J♣ Q♣ 2♥ A♣", HoldType.RoyalFlush4),
            ("A♣ A♠ A♥ A♦ 2♣", HoldType.FourOfAKind), ("2♣ 3♣ 4♣ 5♣ 6♣", HoldType.StraightFlush),
            ("10♣ J♣ Q♣ K♣ A♣", HoldType.RoyalFlush),
        ];

        // The first hand offers no pattern at all, which is why Toss is its answer in spite of the
        // ranking.
        Assert.All(table, entry => Assert.Equal(entry.Expected, HoldPatterns.Choose(OfferedBy(entry.Hand), ranked)));
    }

    [Fact]
    public void EqualAveragePayGoesToTheHigherPattern()
    {
        HoldScenarios equal = Scenarios(_ => new HoldScenario { AveragePay = 1, Probability = 1 });

        // This hand offers HighCardSuited2 and HighCard at the same pay of 1. Toss pays 1 as well
        // and must not win the tie.
        Assert.Equal(HoldType.HighCardSuited2, HoldPatterns.Choose(OfferedBy("K♣ 4♠ 5♥ 8♦ J♣"), equal));
    }

    [Fact]
    public void APatternThatIsNeverOfferedIsNeverChosen()
    {
        HoldScenarios scenarios = Scenarios(type => new HoldScenario { AveragePay = (int)type, Probability = 1 });
        // This touches FourOfAKind alone. The hand still offers it at the highest pay of its
        // patterns, so Choose has to pass over it and take the next one down.
        scenarios.FourOfAKind.Probability = 0;

        Assert.Equal(HoldType.HighCardUnsuited2, HoldPatterns.Choose(OfferedBy("A♣ A♠ A♥ A♦ 2♣"), scenarios));
    }

    [Fact]
    public void TossWinsOnlyWhenStrictlyAboveEveryOfferedPattern()
    {
        HoldScenarios scenarios = Scenarios(_ => new HoldScenario { AveragePay = 5, Probability = 1 });
        // The royal offers four patterns, all paying 5 here, so the tie rule makes RoyalFlush the
        // one that Toss has to beat.
        int royal = OfferedBy("10♣ J♣ Q♣ K♣ A♣");

        scenarios.Toss.AveragePay = 5;
        Assert.Equal(HoldType.RoyalFlush, HoldPatterns.Choose(royal, scenarios));

        scenarios.Toss.AveragePay = 5.001f;
        Assert.Equal(HoldType.Toss, HoldPatterns.Choose(royal, scenarios));

        // Toss still has the highest pay, 5.001, but a probability of 0 rules it out as it does a
        // held pattern.
        scenarios.Toss.Probability = 0;
        Assert.Equal(HoldType.RoyalFlush, HoldPatterns.Choose(royal, scenarios));
    }

    [Fact]
    public void NoPositivePayMeansNothingHeld()
    {
        HoldScenarios scenarios = Scenarios(_ => new HoldScenario { AveragePay = 0, Probability = 1 });

        // The jacks are offered with probability 1, yet a pay of 0 is not enough to hold them.
        Assert.Equal(HoldType.Toss, HoldPatterns.Choose(OfferedBy("J♣ J♠ 3♥ 8♦ 6♣"), scenarios));
    }

    private static int OfferedBy(string hand)
    {
        CardID[] cards = CardText.Parse(hand);
        var masks = new int[HoldPatterns.PatternCount];
        HoldPatterns.Find(cards, HandClassifier.Classify(cards), masks);
        return HoldPatterns.Offered(masks);
    }

    private static HoldScenarios Scenarios(Func<HoldType, HoldScenario> make)
    {
        var scenarios = new HoldScenarios();
        foreach (HoldType type in Enum.GetValues<HoldType>())
        {
            // The callers' lambdas create a new scenario per call, so each type owns its instance.
            // With one shared instance, changing Toss or FourOfAKind would change the others too.
            scenarios[type] = make(type);
        }

        return scenarios;
    }

    /// <summary>
    /// Patterns with mask 0 are dropped and the rest run from the highest type down, so equal text
    /// means equal offers and a failure shows cards rather than bit patterns.
    /// </summary>
    private static string Describe(CardID[] cards, int[] masks) => string.Join(
        "; ",
        Enum.GetValues<HoldType>().Where(t => masks[(int)t] != 0).OrderByDescending(t => t)
            .Select(t => t + "=" + string.Join(" ", Enumerable.Range(0, 5).Where(i => (masks[(int)t] & (1 << i)) != 0).Select(i => cards[i]))));
}
