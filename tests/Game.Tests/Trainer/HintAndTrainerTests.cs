using Engine.Input;
using Foundation.Framework;
using Game.Content;
using Game.Rules;
using Game.Table;
using Game.Tests.Table;
using Game.Trainer;
using Game.Variants;

namespace Game.Tests.Trainer;

/// <summary>The hint panel, the trainer and the optimal automatic hold on the extra-bet table, with its test pays (royal flush 250).</summary>
public sealed class HintAndTrainerTests : IDisposable
{
    private const string FourToARoyal = "KH QH JH TH 2S";

    private readonly CometTable _table = new();

    public HintAndTrainerTests() => AdvisorTables.Start().Wait();

    private HoldCoach Coach => _table.Dealer.SceneObject.GetComponent<HoldCoach>()!;

    private HintPanel Hint => _table.Dealer.SceneObject.GetComponent<HintPanel>()!;

    private ToggleButton HintSwitch => _table.Switch("Hint");

    private ToggleButton TrainerSwitch => _table.Switch("Trainer");

    private TrainerRecord Record => _table.Runtime.State.GetOrAdd(() => new TrainerRecord());

    public void Dispose() => _table.Dispose();

    /// <summary>The exact value per credit of keeping <paramref name="held"/> of <paramref name="hand"/>, from the advisor.</summary>
    private static HoldValue ValueOf(string hand, string held)
    {
        CardID[] deal = TestCards.Ids(hand);
        int hold = 0;
        foreach (CardID card in TestCards.Ids(held))
        {
            hold |= 1 << Array.IndexOf(deal, card);
        }

        return AdvisorTables.Ready!.Rank(deal, TestPaytables.JacksOrBetter()).Of(hold);
    }

    [Fact]
    public void TheHintListsTheBestHoldsAndThePlayersHoldAndMarksTheBestCardsWithoutHoldingThem()
    {
        _table.DealHand(FourToARoyal);

        _table.Press(HintSwitch.AttachedButton!);
        _table.Step();

        Assert.True(Hint.IsOpen);
        Assert.True(Hint.Panel!.ActiveInHierarchy);
        HintRowView best = Hint.Rows[0];
        Assert.Equal("1", best.Rank.Text);

        // Four to the royal flush at royal 250: 250 + 50 + 7 flushes × 6 + 6 straights × 4 + 9 high pairs, over 47.
        Assert.Equal(new Fraction(375, 47), ValueOf(FourToARoyal, "KH QH JH TH").Exact);
        Assert.Equal("7.98", best.Value.Text);
        Assert.Equal(["K♥", "Q♥", "J♥", "10♥", "2♠"], best.Cards.Select(card => card.Text));
        Assert.Equal([1f, 1f, 1f, 1f, 0.16f], best.Plates.Select(plate => plate.Color.A));
        Assert.Equal([true, true, true, true, false], Hint.BestMarks.Select(mark => mark.ActiveInHierarchy));

        // Nothing is held yet: discarding all is the player's hold, on the last line with its own rank.
        int discardRank = Coach.Advice!.RankOf(0);
        Assert.True(discardRank >= HintPanel.BestLines);
        HintRowView last = Hint.Rows[^1];
        Assert.Equal((discardRank + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), last.Rank.Text);
        Assert.True(last.Yours.ActiveSelf);
        Assert.All(Hint.Rows[..^1], row => Assert.False(row.Yours.ActiveSelf));
        Assert.All(_table.Dealer.HandRow.Cards, card => Assert.False(card!.Held));
        Assert.All(_table.Holds, toggle => Assert.False(toggle.State));
        Assert.True(_table.Draw.Interactable);

        // Holding the best cards moves the player's mark to the first line; the last line shows the sixth best.
        _table.Hold(0, 1, 2, 3);
        _table.Step();
        Assert.True(best.Yours.ActiveSelf);
        Assert.Equal("6", Hint.Rows[^1].Rank.Text);
        Assert.False(Hint.Rows[^1].Yours.ActiveSelf);
    }

    [Fact]
    public void EscapeClosesTheHintAndKeepsThePlayerAtTheTableWithoutANotice()
    {
        _table.DealHand(FourToARoyal);
        _table.Key(Key.H);
        Assert.True(Hint.IsOpen);

        _table.Key(Key.Escape);

        Assert.False(Hint.IsOpen);
        Assert.False(HintSwitch.State);
        Assert.NotEqual(Dealer.FinishHandMessage, _table.Message.Text);

        // With the hint closed, Escape is the table's again: the hand in play keeps the player here.
        _table.Key(Key.Escape);
        Assert.Equal(Dealer.FinishHandMessage, _table.Message.Text);
    }

    [Fact]
    public void TheHintClosesAsTheDrawStartsAndOnlyOpensDuringTheHoldPhase()
    {
        _table.Key(Key.H);
        Assert.False(Hint.IsOpen);
        Assert.False(HintSwitch.AttachedButton!.Interactable);

        _table.DealHand(FourToARoyal);
        _table.Key(Key.H);
        Assert.True(Hint.IsOpen);
        Assert.True(HintSwitch.State);
        _table.Key(Key.H);
        Assert.False(Hint.IsOpen);
        _table.Key(Key.H);
        Assert.True(Hint.IsOpen);

        _table.Press(_table.Draw);
        _table.Step();

        Assert.False(Hint.IsOpen);
        Assert.False(HintSwitch.State);
        Assert.False(Hint.Panel!.ActiveInHierarchy);
        Assert.All(Hint.BestMarks, mark => Assert.False(mark.ActiveInHierarchy));
    }

    [Fact]
    public void TheTrainerNamesAMistakeAndItsCostAndCountsTheDecisions()
    {
        _table.Press(TrainerSwitch.AttachedButton!);
        _table.DealHand(FourToARoyal);
        _table.Hold(0);

        _table.Press(_table.Draw);

        double best = ValueOf(FourToARoyal, "KH QH JH TH").PerCredit;
        double held = ValueOf(FourToARoyal, "KH").PerCredit;
        Assert.Equal($"BEST: HOLD K♥ Q♥ J♥ 10♥ — 7.98 vs {held:0.00}", _table.Message.Text);
        Assert.Equal((1, 1), (Record.Decisions, Record.Mistakes));
        Assert.Equal(best - held, Record.TotalCost, 12);
        Assert.Equal(best, Coach.LastBestValue!.Value, 12);
        Assert.Equal(held, Coach.LastHeldValue!.Value, 12);

        _table.RunUntil(() => _table.Idle);
        _table.DealHand(FourToARoyal);
        _table.Hold(0, 1, 2, 3);
        _table.Press(_table.Draw);

        Assert.Equal("BEST HOLD: 7.98", _table.Message.Text);
        Assert.Equal((2, 1), (Record.Decisions, Record.Mistakes));
        Assert.Equal(best - held, Record.TotalCost, 12);
        Assert.Contains("2 DECISIONS · 1 MISTAKE · COST " + (best - held).ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), Record.Summary(), StringComparison.Ordinal);
    }

    [Fact]
    public void WithTheTrainerOffNothingIsCountedButTheValuesAreStillHandedOn()
    {
        var decisions = new List<HoldDecision>();
        Coach.Decided += decisions.Add;
        _table.DealHand(FourToARoyal);

        _table.Press(_table.Draw);

        Assert.Equal(0, Record.Decisions);
        Assert.NotEqual("BEST", _table.Message.Text.Split(':')[0]);
        HoldDecision decision = Assert.Single(decisions);
        Assert.True(decision.IsMistake);
        Assert.Equal(ValueOf(FourToARoyal, "").PerCredit, decision.HeldValue, 12);
    }

    [Fact]
    public void HoldsOfEqualValueAreNoMistake()
    {
        _table.Press(TrainerSwitch.AttachedButton!);
        _table.DealHand("9C 9D 9H 9S 2C");
        _table.Hold(0, 1, 2, 3, 4);

        _table.Press(_table.Draw);

        Assert.Equal((1, 0), (Record.Decisions, Record.Mistakes));
        Assert.Equal("BEST HOLD: 25.00", _table.Message.Text);
    }

    [Theory]
    [InlineData("KH QH JH TH 2S")]
    [InlineData("5C 5D KS QS JS")]
    [InlineData("2C 7D 9H 4S 3C")]
    public void TheOptimalAutomaticHoldTakesTheBestHold(string hand)
    {
        _table.Switch("AutoHold").State = true;
        _table.Switch("AutoHoldMode").State = true;

        _table.DealHand(hand);

        int best = AdvisorTables.Ready!.Rank(TestCards.Ids(hand), TestPaytables.JacksOrBetter()).Best.Hold;
        Assert.Equal(best, Coach.CurrentHold);
        Assert.Equal(TrainerControls.BestHoldMode, UiBuilder.CaptionOf(_table.Switch("AutoHoldMode"))!.Text);
    }

    /// <summary>At the maximum bet the hint values a royal at the progressive meter: a big meter breaks a pat straight flush for four to the royal.</summary>
    [Theory]
    [InlineData(0, "KH QH JH TH 9H")]
    [InlineData(12_000, "KH QH JH TH")]
    public void TheOptimalAutomaticHoldFollowsTheProgressiveMeter(int meter, string best)
    {
        _table.Dealer.PaytableController!.SelectedPaytable.ProgressiveRoyal = meter;
        _table.Switch("AutoHold").State = true;
        _table.Switch("AutoHoldMode").State = true;
        while (_table.Dealer.WagerAmount < 5)
        {
            _table.Press(_table.BetUp);
        }

        Assert.Equal((5, 1), (_table.Dealer.WagerAmount, _table.Dealer.WayAmount));

        _table.DealHand("KH QH JH TH 9H");

        CardID[] deal = TestCards.Ids("KH QH JH TH 9H");
        Assert.Equal(TestCards.Ids(best).Aggregate(0, (hold, card) => hold | (1 << Array.IndexOf(deal, card))), Coach.CurrentHold);
    }

    [Fact]
    public void OnAWaysBetTheHintShowsEstimatesWithTheirStandardErrors()
    {
        _table.Press(_table.MaxBet);
        _table.DealHand(FourToARoyal);
        Coach.WaitForValues(TimeSpan.FromSeconds(10));
        _table.Key(Key.H);

        HoldAdvice advice = Coach.Advice!;
        Assert.False(advice.IsExact);
        Assert.True(advice.Samples > 0);
        Assert.StartsWith("ESTIMATE · ", Hint.Note!.Text, StringComparison.Ordinal);
        Assert.All(Hint.Rows, row => Assert.Contains(" ±", row.Value.Text, StringComparison.Ordinal));

        // With ten extra cards the four hearts still lead by far.
        Assert.Equal(0b01111, advice.Best.Hold);
    }

    /// <summary>
    /// The sampling goes on while frames come and stops soon after they stop (a scene no longer run, a game whose
    /// loop ended), so that no worker keeps a core busy for a hand nobody looks at; the next frame resumes it.
    /// </summary>
    [Fact]
    public async Task OnAWaysBetTheEstimatesAreRefinedOnlyWhileFramesCome()
    {
        _table.Press(_table.MaxBet);
        _table.DealHand(FourToARoyal);
        Coach.WaitForValues(TimeSpan.FromSeconds(10));

        // Without frames the worker ends after the refinement under way (a time-out here: it went on).
        await Coach.Worker!.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);
        _table.Step();
        long stopped = Coach.Advice!.Samples;
        Assert.False(Coach.Worker!.IsCompleted);

        // A refinement takes its budget of real time, which stepped frames do not wait for.
        Assert.True(
            SpinWait.SpinUntil(() => { _table.Step(); return Coach.Advice!.Samples > stopped; }, TimeSpan.FromSeconds(10)),
            "The sampling did not resume with the frames.");
        Assert.True(Coach.Advice!.Samples < HoldCoach.MaxSamples);
    }

    /// <summary>
    /// On a ways bet the values the ledger keeps come from draws apart from those that ranked the holds: the best of
    /// 32 noisy means is biased upward, the same hold valued on fresh draws is not. Both samples estimate the same
    /// hold, so the two figures differ by their noise only.
    /// </summary>
    [Fact]
    public void OnAWaysBetTheLedgersValuesComeFromDrawsThatDidNotChooseTheHold()
    {
        _table.Press(_table.MaxBet);
        _table.DealHand(FourToARoyal);
        Coach.WaitForValues(TimeSpan.FromSeconds(10));
        _table.Step();
        HoldDecision? decision = null;
        (double Best, double Held)? kept = null;
        Coach.Decided += d =>
        {
            decision = d;
            kept = _table.Dealer.DecisionValues;
        };

        _table.Press(_table.Draw);

        Assert.NotNull(decision);
        (double best, double held) = Assert.NotNull(kept);
        Assert.NotEqual(decision.BestValue, best);
        Assert.Equal(decision.BestValue, best, decision.BestValue * 0.25);
        Assert.True(held <= best || decision.HeldHold != decision.BestHold);
    }
}
