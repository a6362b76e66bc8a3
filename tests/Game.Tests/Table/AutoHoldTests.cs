/*
 * Tests how AutoHold picks a hold pattern for five cards from a set of scenarios, and which cards
 * it then marks as held. One test runs the AutoHoldTest component in a scene and reads its
 * verdicts back from the log, which the constructor starts capturing. The others call Evaluate
 * directly with scenarios from TestPaytables, adjusted where a case needs other odds, and check
 * both the returned type and the held flags on the row.
 */
using Engine;
using Game.Content;
using Game.Rules;
using Game.Table;

namespace Game.Tests.Table;

public sealed class AutoHoldTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so content is registered on a fresh
    /// runtime.
    /// </summary>
    private readonly EngineRuntime _runtime = EngineRuntime.Reset();
    private readonly List<(LogLevel Level, string Line)> _log = [];

    public AutoHoldTests()
    {
        GameContent.Register(_runtime);
        Log.AddSink(Capture);
    }

    /// <summary>
    /// The sink is registered on the static Log, so it must be removed or it would go on collecting
    /// lines from later tests. Both method group conversions give equal delegates, which lets the
    /// removal find it.
    /// </summary>
    public void Dispose() => Log.RemoveSink(Capture);

    [Fact]
    public void TheDiagnosticHandsShowTheirPatternExceptTheTwoThatNoHandCanShow()
    {
        CardRow row = TestCards.Row("2C 3C 4C 5C 6C");
        Paytable table = TestPaytables.Table(TestPaytables.JacksOrBetter());
        // The factory sets the paytable and card row on the component before handing the holder
        // back, so both are in place when the diagnostic uses them.
        var template = new ObjectTemplate("AutoHoldTest", () =>
        {
            var holder = new SceneObject("AutoHoldTest", rectTransform: true);
            PaytableController paytable = holder.AddComponent<PaytableController>();
            paytable.RewardItemPrefab = RewardLineTemplate.Create();
            paytable.RewardContainers = [UiBuilder.Rect("Column", holder.Transform, default, new(600f, 400f)).AddComponent<Engine.UI.GridContainer>()];
            paytable.ImportJSON(TestPaytables.Json(table));
            AutoHoldTest test = holder.AddComponent<AutoHoldTest>();
            test.PaytableController = paytable;
            test.CardRow = row;
            return holder;
        });

        template.Instantiate();

        // Keeps the verdict lines and drops other log output; the remaining lines must stand in
        // the order of AutoHoldTest.Hands, since they are matched by index below.
        string[] lines = [.. _log.Where(entry => entry.Level == LogLevel.Info && entry.Line.Contains("?  Result: ", StringComparison.Ordinal)).Select(entry => entry.Line)];
        Assert.Equal(AutoHoldTest.Hands.Count, lines.Length);
        Assert.Equal("Toss?  Result: Toss (Clubs  Two) (Spades  Nine) (Hearts  Seven) (Diamonds  Five) (Clubs  Three)", lines[0]);
        for (int entry = 0; entry < lines.Length; entry++)
        {
            string expected = AutoHoldTest.Hands[entry].Expected.ToString();
            // The first word after the marker is the chosen type: "Toss?  Result: Toss (Clubs
            // Two) ..." yields "Toss".
            string result = lines[entry].Split("?  Result: ")[1].Split(' ')[0];
            bool impossible = AutoHoldTest.Hands[entry].Expected is HoldType.Straight3 or HoldType.StraightOff4;
            // The comparison works both ways: the two impossible patterns must also fail to match,
            // so a change that made one appear would break the test.
            Assert.Equal(!impossible, expected == result);
        }
    }

    /// <summary>
    /// The held string has one digit per card in dealt order, so in "AC 2C JH 3C 4C" the pattern
    /// 11011 leaves out the jack.
    /// </summary>
    [Theory]
    [InlineData("2C 9S 7H 5D 3C", HoldType.Toss, "00000")]
    [InlineData("KC 4S 5H 8D JC", HoldType.HighCardSuited2, "10001")]
    [InlineData("TC 9S 6H 4D KC", HoldType.TenFaceSuited, "10001")]
    [InlineData("AC KC QC 8D 7H", HoldType.RoyalFlush3, "11100")]
    [InlineData("2C 2S 5H 5D KC", HoldType.TwoPair, "11110")]
    [InlineData("AC 2C JH 3C 4C", HoldType.StraightFlush4, "11011")]
    [InlineData("4C 4S 4H 2D 2C", HoldType.FullHouse, "11111")]
    [InlineData("TC JC QC 2H AC", HoldType.RoyalFlush4, "11101")]
    [InlineData("AC AS AH AD 2C", HoldType.FourOfAKind, "11110")]
    public void TheChosenPatternsCardsAreHeld(string cards, HoldType expected, string held)
    {
        CardRow row = TestCards.Row(cards);

        HoldType chosen = new AutoHold().Evaluate(row, TestPaytables.RankedByType());

        Assert.Equal(expected, chosen);
        Assert.Equal(held, TestCards.HeldPattern(row));
    }

    /// <summary>
    /// The toss competes on average pay like the patterns do: at 21 it beats even a dealt royal
    /// flush, so no card is held.
    /// </summary>
    [Fact]
    public void ATossThatPromisesMoreThanEveryPatternHoldsNothingEvenOnAMadeHand()
    {
        CardRow row = TestCards.Row("TC JC QC KC AC");

        HoldType chosen = new AutoHold().Evaluate(row, TestPaytables.RankedByType(tossAveragePay: 21f));

        Assert.Equal(HoldType.Toss, chosen);
        Assert.Equal("00000", TestCards.HeldPattern(row));
    }

    [Fact]
    public void APatternThatCannotHappenIsNeverChosen()
    {
        HoldScenarios scenarios = TestPaytables.RankedByType();
        // Zero probability rules the pattern out although the row holds four aces; the change must
        // come before Evaluate reads the scenarios.
        scenarios.FourOfAKind.Probability = 0f;
        CardRow row = TestCards.Row("AC AS AH AD 2C");

        HoldType chosen = new AutoHold().Evaluate(row, scenarios);

        // Of the patterns left, the two lowest high cards are the best bet by these figures.
        Assert.Equal(HoldType.HighCardUnsuited2, chosen);
        Assert.Equal("10100", TestCards.HeldPattern(row));
    }

    private void Capture(LogLevel level, string line) => _log.Add((level, line));
}
