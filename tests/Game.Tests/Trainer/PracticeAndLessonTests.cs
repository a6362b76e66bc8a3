using Engine.Input;
using Engine.Platform;
using Game.Content;
using Game.Rules;
using Game.Rules.Strategy;
using Game.Session;
using Game.Table;
using Game.Tests.Session;
using Game.Tests.Table;
using Game.Trainer;

namespace Game.Tests.Trainer;

/// <summary>
/// PRACTICE deals the player's own mistakes until each is held right three times in a row, kept across starts; LESSON
/// stops a wrong draw, first with a word to try again, then with the rule, then with the hold to enter.
/// </summary>
public sealed class PracticeAndLessonTests : IDisposable
{
    private const string FourToARoyal = "KH QH JH TH 2S";
    private const int FourToARoyalHold = 0b01111;

    private static readonly string ShippedPaytables = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "App", "Config", "Paytables.json"));

    private readonly TempFolder _folder = new();

    public PracticeAndLessonTests() => AdvisorTables.Start().Wait(TestContext.Current.CancellationToken);

    public void Dispose() => _folder.Dispose();

    private static void Play(CometTable table, string dealt, params int[] held)
    {
        table.DealHand(dealt);
        table.Hold(held);
        table.Press(table.Draw);
        table.FinishRound();
    }

    /// <summary>Deals the practice deck's next hand (nothing stacked), holds <paramref name="hold"/> and plays it out; returns the hand dealt.</summary>
    private static string Practise(CometTable table, int hold)
    {
        table.Press(table.Deal);
        table.RunUntil(() => table.HoldsShown);
        string dealt = table.HandRow;
        table.Hold([.. Enumerable.Range(0, 5).Where(slot => (hold & (1 << slot)) != 0)]);
        table.Press(table.Draw);
        table.FinishRound();
        return dealt;
    }

    private static PracticeDeck Deck(CometTable table) => table.Dealer.SceneObject.GetComponent<PracticeDeck>()!;

    private static PracticeHandRecord? Record(CometTable table, string dealt) =>
        table.Session.Book.PracticeHands("Test").SingleOrDefault(hand => CardShorthand.FormatAll(hand.Dealt) == dealt);

    [Fact]
    public void ThePracticeDeckDealsAMistakeUntilItIsHeldRightThreeTimesInARowAcrossARestart()
    {
        StoredSettings settings;
        long mistake;
        using (var table = new CometTable(_folder.Path))
        {
            Assert.Empty(Deck(table).HandsOf(table.Dealer.PaytableController.SelectedPaytable));
            Play(table, FourToARoyal, 0);
            mistake = Assert.Single(table.Session.Book.Mistakes()).Id;
            int balance = table.Session.NumCredits;

            table.Key(Key.T);
            Assert.Equal(TableMode.Practice, table.Dealer.Mode);
            Assert.Equal("MODE: PRACTICE", Engine.SceneObject.Find("TableMode")!.GetComponentInChildren<Engine.UI.Label>()!.Text);

            // Right, wrong (the run starts again), right, right: two in a row so far.
            Assert.Equal(FourToARoyal, Practise(table, FourToARoyalHold));
            Assert.Equal(1, Record(table, FourToARoyal)!.Streak);
            Assert.Equal(FourToARoyal, Practise(table, 0b00001));
            Assert.Equal(0, Record(table, FourToARoyal)!.Streak);
            Assert.Equal(FourToARoyal, Practise(table, FourToARoyalHold));
            Assert.Equal(FourToARoyal, Practise(table, FourToARoyalHold));
            Assert.Equal(2, Record(table, FourToARoyal)!.Streak);
            Assert.Equal(balance, table.Session.NumCredits);
            settings = table.Runtime.Settings;
        }

        // The next start keeps the mode and the run: the third right answer takes the hand out of the deck.
        using (var table = new CometTable(_folder.Path, settings: settings))
        {
            Assert.Equal(TableMode.Practice, table.Dealer.Mode);
            Assert.Equal(2, Record(table, FourToARoyal)!.Streak);
            Assert.Equal(FourToARoyal, Practise(table, FourToARoyalHold));

            // It left the deck after the newest mistake on it, the wrong answer in practice.
            PracticeHandRecord retired = Record(table, FourToARoyal)!;
            Assert.Equal(table.Session.Book.Mistakes()[0].Id, retired.RetiredAfter);
            Assert.True(retired.RetiredAfter > mistake);
            Paytable paytable = table.Dealer.PaytableController.SelectedPaytable;
            Assert.Empty(Deck(table).HandsOf(paytable));
            Assert.Null(Deck(table).NextHand());

            // A new mistake on the hand, in play, brings it back.
            table.Key(Key.T);
            table.Key(Key.T);
            Assert.Equal(TableMode.Play, table.Dealer.Mode);
            Play(table, FourToARoyal, 0);
            Assert.Equal([FourToARoyal], Deck(table).HandsOf(paytable).Select(CardShorthand.FormatAll));
        }
    }

    [Fact]
    public void ALessonStopsAWrongDrawWithAWordThenTheRuleThenTheHoldToEnterAndPaysNothing()
    {
        using var table = new CometTable(_folder.Path, ShippedPaytables);
        int balance = table.Session.NumCredits;
        table.Key(Key.T);
        table.Key(Key.T);
        Assert.Equal(TableMode.Lesson, table.Dealer.Mode);
        Lesson lesson = table.Dealer.SceneObject.GetComponent<Lesson>()!;
        HintPanel hint = table.Dealer.SceneObject.GetComponent<HintPanel>()!;

        // This hand, not the practice deck's.
        table.Dealer.PracticeHand = null;
        table.DealHand(FourToARoyal + " 9C");
        table.RunUntil(() => table.Dealer.SceneObject.GetComponent<HoldCoach>()!.Advice is not null);
        Assert.Equal("FIND THE BEST HOLD", lesson.StepTexts[0]);
        table.Hold(0);

        table.Press(table.Draw);
        table.Step();
        Assert.Equal((1, Lesson.TryAgainMessage), (lesson.Tries, table.Message.Text));
        Assert.Equal("1 · NOT THAT HOLD", lesson.StepTexts[1]);
        Assert.True(table.HoldsShown);
        Assert.NotNull(table.Dealer.RoundId);

        Paytable paytable = table.Dealer.PaytableController.SelectedPaytable;
        HoldStrategy chart = ShippedCharts.Of(table.Runtime, paytable, StrategyTier.Standard)!.StrategyFor(StrategyGame.Of(paytable.Game));
        string rule = chart.Rules[chart.RuleOfHold(TestCards.Ids(FourToARoyal), FourToARoyalHold)].ToString();
        table.Press(table.Draw);
        table.Step();
        Assert.Equal((2, Lesson.RuleMessage(rule)), (lesson.Tries, table.Message.Text));
        Assert.Equal("2 · THE RULE:\n" + Lesson.Wrapped(rule, 24), lesson.StepTexts[2]);
        Assert.Null(lesson.ShownHold);
        Assert.All(hint.BestMarks, mark => Assert.False(mark.ActiveSelf));

        table.Press(table.Draw);
        table.Step();
        Assert.Equal((3, FourToARoyalHold), (lesson.Tries, lesson.ShownHold));
        Assert.Equal("HOLD K♥ Q♥ J♥ 10♥ — THEN DRAW", table.Message.Text);
        Assert.Equal([true, true, true, true, false], hint.BestMarks.Select(mark => mark.ActiveSelf));

        // Only the hold shown draws now.
        table.Hold(4);
        table.Press(table.Draw);
        table.Step();
        Assert.True(table.HoldsShown);
        Assert.Equal("HOLD K♥ Q♥ J♥ 10♥ — THEN DRAW", table.Message.Text);

        table.Hold(4, 1, 2, 3);
        table.Press(table.Draw);
        table.RunUntil(() => table.Message.Text.StartsWith("PRACTICE", StringComparison.Ordinal));
        Assert.False(table.HoldsShown);
        table.RunUntil(() => table.Idle);
        Assert.Equal(balance, table.Session.NumCredits);
        Assert.Null(table.Session.Book.FindOpenRound("CometPoker"));

        // The next lesson's hand starts with no tries.
        table.DealHand(FourToARoyal);
        Assert.Equal((0, (int?)null), (lesson.Tries, lesson.ShownHold));
    }
}
