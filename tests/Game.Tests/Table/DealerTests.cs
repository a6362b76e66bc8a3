/*
 * Plays whole rounds on a CometTable and checks the dealer's rules: how long deal and draw take at
 * the different speeds, which controls show in which phase, when a win reaches the meters, and
 * what keys, resets and refused bets do. A round goes from the idle table through the deal to the
 * hold, then through the draw to scoring and the win popup, and back to idle. The tests stack the
 * deck where the cards matter and run the table until a phase is reached instead of counting
 * frames. Leaving for the lobby is observed through a small transition popup registered by the
 * tests.
 */
using Engine;
using Engine.Input;
using Engine.UI;
using Foundation.Framework;
using Game.Rules;
using Game.Table;

namespace Game.Tests.Table;

public sealed class DealerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so no case inherits a bet, a switch or a
    /// log line from another. Disposing the table takes its log sink away again.
    /// </summary>
    private readonly CometTable _table = new();

    public void Dispose() => _table.Dispose();

    /// <summary>
    /// The expected times are whole steps of 1 second at normal speed and 0.2 at fast: six steps up
    /// to the hold message, and a seventh with automatic hold. So fast takes 6 x 0.2 = 1.2 seconds,
    /// or 1.4 with the extra step.
    /// </summary>
    [Theory]
    [InlineData(DealSpeed.Normal, false, 6f)]
    [InlineData(DealSpeed.Fast, false, 1.2f)]
    [InlineData(DealSpeed.Normal, true, 7f)]
    [InlineData(DealSpeed.Fast, true, 1.4f)]
    public void TheHandCanBeHeldOnceTheDealRhythmHasRun(DealSpeed speed, bool autoHold, float expectedSeconds)
    {
        _table.Dealer.Speed = speed;
        _table.Switch("AutoHold").State = autoHold;

        _table.Press(_table.Deal);

        Assert.Equal(Dealer.SkipHintMessage, _table.Message.Text);
        float seconds = _table.RunUntil(() => _table.Message.Text == "TOUCH CARD TO HOLD");
        Assert.Equal(expectedSeconds, seconds, 3);
        Assert.True(_table.HoldsShown);
        Assert.True(_table.Shown(_table.Draw));
        Assert.False(_table.Shown(_table.Deal));
    }

    /// <summary>
    /// An unheld card costs two steps, one to turn it and one to deal its replacement, and an extra
    /// card costs one. Three held cards and three extra bets give 2 + 2 + 3 = 7 steps: 7 seconds at
    /// normal speed, 1.4 at fast. With all five held, or at turbo, nothing is waited for.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 1, 2, 3, 4 }, 0, DealSpeed.Normal, 0f)]
    [InlineData(new[] { 0, 1, 2 }, 0, DealSpeed.Normal, 4f)]
    [InlineData(new int[0], 0, DealSpeed.Normal, 10f)]
    [InlineData(new[] { 0, 1, 2 }, 3, DealSpeed.Normal, 7f)]
    [InlineData(new int[0], 0, DealSpeed.Fast, 2f)]
    [InlineData(new[] { 0, 1, 2 }, 3, DealSpeed.Fast, 1.4f)]
    [InlineData(new int[0], 0, DealSpeed.Turbo, 0f)]
    [InlineData(new[] { 0, 1, 2 }, 3, DealSpeed.Turbo, 0f)]
    public void TheDrawTakesAStepPerTurnedAndPerDealtCard(int[] held, int extraBets, DealSpeed speed, float expectedSeconds)
    {
        _table.Dealer.Speed = speed;
        if (extraBets > 0)
        {
            // Four steps raise the wager from 1 to 5, which covers the hand; the cards touched
            // next lie beyond the hand in the dealer's array and are the extra ones to be dealt.
            for (int step = 0; step < 4; step++)
            {
                _table.Press(_table.BetUp);
            }

            for (int extra = 0; extra < extraBets; extra++)
            {
                _table.Touch(_table.Dealer.Cards[CardRow.HandSize + extra]);
            }
        }

        _table.DealHand();
        _table.Hold(held);
        _table.Press(_table.Draw);

        Assert.True(_table.HoldsHidden);
        // The clock starts after the draw press and stops at scoring, so the time spent dealing
        // and holding does not count.
        float seconds = _table.RunUntil(() => _table.Scored);
        Assert.Equal(expectedSeconds, seconds, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TurboDealsAndDrawsEveryCardInTheFrameOfThePressWithNoWaitBetweenCards(bool autoHold)
    {
        _table.Dealer.Speed = DealSpeed.Turbo;
        _table.Switch("AutoHold").State = autoHold;
        _table.Press(_table.BetUp);
        _table.Press(_table.BetUp);
        _table.Press(_table.BetUp);
        _table.Press(_table.BetUp);
        _table.Touch(_table.Dealer.Cards[CardRow.HandSize]);
        // Five cards for the hand, three to replace the 7H, 5D and 3C, and the 2H for the extra
        // card.
        _table.Stack("AS AD 7H 5D 3C  KD QC 9S 2H");

        _table.Press(_table.Deal);

        Card[] hand = [.. _table.Dealer.HandRow.Cards.Select(card => card!)];
        Assert.Equal("AS AD 7H 5D 3C", _table.HandRow);
        Assert.All(hand, card => Assert.True(card.Shown));
        Assert.True(_table.HoldsShown);
        Assert.Equal(autoHold ? [true, true, false, false, false] : new[] { false, false, false, false, false }, hand.Select(card => card.Held));
        // Automatic hold has already kept the pair of aces, so only the manual case holds them
        // here. Both cases then draw with the same two cards held.
        _table.Hold(autoHold ? [] : new[] { 0, 1 });
        _table.Step();

        _table.Press(_table.Draw);

        // Every card still to come, the extra card included, is face up and the hand is scored before a frame passes.
        Assert.Equal("AS AD KD QC 9S", _table.HandRow);
        Assert.All(hand, card => Assert.True(card.Shown));
        Assert.True(_table.Dealer.Cards[CardRow.HandSize].Shown);
        Assert.Equal(TestCards.Id("2H"), _table.Dealer.Cards[CardRow.HandSize].ID);
        Assert.True(_table.Scored);
    }

    [Fact]
    public void TheControlsFollowTheHandThroughItsPhases()
    {
        Assert.True(_table.Idle);
        Assert.True(_table.HoldsHidden);
        Assert.True(_table.GameOverShown);

        // Nothing is held in this test, so the first five cards are all thrown away and the last
        // five make the final hand.
        _table.Stack("2C 9S 7H 5D 3C 4D 6C 8H TS KD");
        _table.Press(_table.Deal);
        Assert.True(_table.Shown(_table.Deal));
        // During the deal the button stays in view but takes no press; the draw button takes its
        // place only once cards can be held.
        Assert.False(_table.Deal.Interactable);
        Assert.False(_table.GameOverShown);

        _table.RunUntil(() => _table.HoldsShown);
        Assert.False(_table.Shown(_table.Deal));
        Assert.True(_table.Shown(_table.Draw));
        Assert.False(_table.GameOverShown);

        _table.Press(_table.Draw);
        Assert.True(_table.HoldsHidden);
        Assert.True(_table.Shown(_table.Draw));

        _table.RunUntil(() => _table.WinPopup is not null);
        Assert.False(_table.GameOverShown);
        // The game-over sign comes up while the popup is still open, which is why the popup is
        // checked again after this wait.
        _table.RunUntil(() => _table.GameOverShown);
        Assert.NotNull(_table.WinPopup);

        _table.RunUntil(() => _table.Idle);
        Assert.True(_table.HoldsHidden);
        Assert.All(_table.Holds, toggle => Assert.False(toggle.State));

        // The final hand stands face up on the idle table, held marks down.
        Assert.All(_table.Dealer.HandRow.Cards, card => Assert.True(card!.Shown && !card.Held));
    }

    [Fact]
    public void ALosingHandShowsItsCardsAndCreditsNothing()
    {
        int balance = _table.Meters.NumCredits;

        // The replacements 4D 6C 8H TS KD form no paying hand, so the round costs just the wager
        // of 1.
        _table.DealHand("2C 9S 7H 5D 3C 4D 6C 8H TS KD");
        _table.Press(_table.Draw);
        _table.RunUntil(() => _table.WinPopup is not null);

        Assert.Equal("4D 6C 8H TS KD", _table.HandRow);

        // Face up and dimmed: the hand won nothing.
        Assert.All(_table.Dealer.HandRow.Cards, card => Assert.True(card!.Shown && !card.Highlighted));
        _table.RunUntil(() => _table.Idle);
        Assert.Equal(0, _table.WinMeter);
        Assert.Equal(balance - 1, _table.Meters.NumCredits);
    }

    [Fact]
    public void AWinReachesTheMetersOnlyOnceThePopupsFlightIsOver()
    {
        int balance = _table.Meters.NumCredits;
        _table.DealHand("AC AS AH AD 2C 3S");
        _table.Hold(0, 1, 2, 3);
        _table.Press(_table.Draw);
        _table.RunUntil(() => _table.WinPopup is not null);
        // Read while the popup is open, since the table returns null for it once it is gone. The
        // time to the first win on the meter is then compared with it.
        float duration = _table.WinPopup!.Duration;

        float seconds = _table.RunUntil(() => _table.WinMeter > 0);

        Assert.Equal(duration, seconds, 3);
        Assert.Equal(25, _table.WinMeter);
        _table.RunUntil(() => _table.Idle);
        Assert.Equal(balance - 1 + 25, _table.Meters.NumCredits);
    }

    [Fact]
    public void EscapeClosesOnlyTheOpenPopupAndTheTableResetsWithTheWinPaid()
    {
        int balance = _table.Meters.NumCredits;
        _table.DealHand("AC AS AH AD 2C 3S");
        _table.Hold(0, 1, 2, 3);
        _table.Press(_table.Draw);
        _table.RunUntil(() => _table.WinPopup is not null);

        _table.Key(Key.Escape);
        _table.RunUntil(() => _table.Popups.GetActivePopup() is null);

        // Escape on an idle table leaves for the lobby, so the key that closed the popup must not
        // count a second time.
        Assert.True(_table.Idle);
        Assert.Equal(0, _table.Popups.QueueSize);
        // Leaves time for anything still pending after the early close, so that a win paid twice
        // or not at all would show in the balance.
        _table.Run(3f);
        Assert.Equal(balance - 1 + 25, _table.Meters.NumCredits);
    }

    [Fact]
    public void EscapeOnAnIdleTableLeavesForTheLobby()
    {
        // The dealer finds the transition popup by this path, so it has to be registered before
        // the key is pressed. The test's own version only records the scene it is given.
        _table.Runtime.Resources.Register("Prefabs/Popups/" + Dealer.CardsTransitionPopupName, new ObjectTemplate("Transition", () =>
        {
            var root = new SceneObject("Transition", rectTransform: true);
            root.AddComponent<TestTransition>();
            return root;
        }));

        _table.Key(Key.Escape);

        TestTransition? transition = _table.Popups.GetActivePopup<TestTransition>();
        Assert.NotNull(transition);
        Assert.Equal(Dealer.LobbySceneName, transition.Scene);
    }

    [Fact]
    public void EscapeDuringAHandKeepsThePlayerAtTheTableUntilTheHandIsOver()
    {
        _table.Runtime.Resources.Register("Prefabs/Popups/" + Dealer.CardsTransitionPopupName, new ObjectTemplate("Transition", () =>
        {
            var root = new SceneObject("Transition", rectTransform: true);
            root.AddComponent<TestTransition>();
            return root;
        }));
        int balance = _table.Meters.NumCredits;
        _table.DealHand("AC AS AH AD 2C 3S");

        _table.Key(Key.Escape);

        // In the middle of a hand Escape opens nothing; the player is told to finish the hand, and
        // the round goes on as dealt.
        Assert.Null(_table.Popups.GetActivePopup());
        Assert.Equal(Dealer.FinishHandMessage, _table.Message.Text);
        _table.Hold(0, 1, 2, 3);
        _table.Press(_table.Draw);
        _table.RunUntil(() => _table.WinPopup is not null);
        // This press only closes the win popup. The one after it, on the idle table, is the one
        // that leaves.
        _table.Key(Key.Escape);
        _table.RunUntil(() => _table.Idle);
        _table.Key(Key.Escape);
        Assert.NotNull(_table.Popups.GetActivePopup<TestTransition>());
        // The win has to reach the balance even though the way to the lobby is already open.
        _table.Run(3f);
        Assert.Equal(balance - 1 + 25, _table.Meters.NumCredits);
    }

    [Fact]
    public void TheLobbyControlLeavesLikeEscapeButOnlyBetweenHands()
    {
        _table.Runtime.Resources.Register("Prefabs/Popups/" + Dealer.CardsTransitionPopupName, new ObjectTemplate("Transition", () =>
        {
            var root = new SceneObject("Transition", rectTransform: true);
            root.AddComponent<TestTransition>();
            return root;
        }));
        // The button is looked up by its object name, so renaming it in the scene stops this test
        // with the message given here.
        Button lobby = SceneObject.Find("Lobby")?.GetComponent<Button>() ?? throw new InvalidOperationException("The table has no lobby control.");
        _table.DealHand("AC AS AH AD 2C 3S");

        _table.Press(lobby);
        Assert.Null(_table.Popups.GetActivePopup());
        Assert.Equal(Dealer.FinishHandMessage, _table.Message.Text);

        _table.Press(_table.Draw);
        _table.RunUntil(() => _table.WinPopup is not null);
        _table.Key(Key.Escape);
        _table.RunUntil(() => _table.Idle);
        _table.Press(lobby);
        Assert.Equal(Dealer.LobbySceneName, _table.Popups.GetActivePopup<TestTransition>()?.Scene);
    }

    [Fact]
    public void AResetDuringTheDrawStopsTheReplacementsAndKeepsTheBet()
    {
        _table.Press(_table.BetUp);
        _table.DealHand();
        _table.Press(_table.Draw);
        // At normal speed a draw with nothing held takes 10 seconds, so the reset falls in the
        // midst of it. The 12 seconds that follow would be enough for the rest to play out if the
        // reset had not stopped it.
        _table.Run(2.5f);

        _table.Dealer.Reset();
        _table.Run(12f);

        Assert.False(_table.Scored);
        Assert.All(_table.Dealer.HandRow.Cards, card => Assert.False(card!.Shown));
        Assert.Equal(2, _table.Dealer.WagerAmount);
        Assert.True(_table.Idle);
    }

    [Fact]
    public void AHeldCardStaysThroughTheDraw()
    {
        // The first five cards are the hand; with both jacks held, 2D, 4S and 9H fill the three
        // open places in order.
        _table.DealHand("JC JS 3H 8D 6C 2D 4S 9H");
        _table.Hold(0, 1);
        _table.Press(_table.Draw);
        _table.RunUntil(() => _table.Scored);

        Assert.Equal("JC JS 2D 4S 9H", _table.HandRow);
        // The held mark is still up at scoring; it comes down by the time the table is idle.
        Assert.True(_table.Dealer.HandRow.Cards[0]!.Held);
    }

    [Fact]
    public void TheAutomaticHoldSwitchesOnTheTogglesOfTheCardsItKeeps()
    {
        _table.Switch("AutoHold").State = true;

        _table.DealHand("3C 3S QH 7D 4C");

        // The toggles and the cards each keep a held state, so both are checked: the pair of
        // threes gives 11000 in either.
        Assert.Equal([true, true, false, false, false], _table.Holds.Select(toggle => toggle.State));
        Assert.Equal("11000", TestCards.HeldPattern(_table.Dealer.HandRow));
        Assert.Contains(_table.LogLines, entry => entry.Level == LogLevel.Info && entry.Line == "type: OnePair");
    }

    [Fact]
    public void KeysPlayAHandThroughTheControls()
    {
        _table.Stack("JC JS 3H 8D 6C 2D 4S 9H");
        _table.Key(Key.Up);
        Assert.Equal(2, _table.Dealer.WagerAmount);
        _table.Key(Key.Down);
        Assert.Equal(1, _table.Dealer.WagerAmount);

        _table.Key(Key.Space);
        _table.RunUntil(() => _table.HoldsShown);
        _table.Key(Key.D1);
        // The key toggles, so three presses go on, off, on and leave the second card held; a key
        // that could only switch on would pass with any number.
        _table.Key(Key.D2);
        _table.Key(Key.D2);
        _table.Key(Key.D2);
        Assert.Equal("11000", TestCards.HeldPattern(_table.Dealer.HandRow));

        _table.Key(Key.Enter);
        _table.RunUntil(() => _table.Scored);
        Assert.Equal("JC JS 2D 4S 9H", _table.HandRow);

        // While the popup is open the table takes no keys but Escape.
        _table.RunUntil(() => _table.WinPopup is not null);
        // On the idle table this key raises the bet to the maximum, one credit per card on the
        // table. Here the wager has to stay at 1.
        _table.Key(Key.M);
        Assert.Equal(1, _table.Dealer.WagerAmount);
        _table.RunUntil(() => _table.Idle);
        _table.Key(Key.M);
        Assert.Equal(_table.Dealer.Cards.Length, _table.Dealer.WagerAmount);
    }

    [Fact]
    public void TheBetCannotChangeWhileAHandIsPlayed()
    {
        _table.DealHand();

        // Three ways to change the bet, by button, by step and by touching an extra card, all have
        // to be refused.
        _table.Press(_table.MaxBet);
        _table.Press(_table.BetUp);
        _table.Touch(_table.Dealer.Cards[CardRow.HandSize]);

        Assert.Equal(1, _table.Dealer.WagerAmount);
    }

    [Fact]
    public void ADoubledDrawPressDrawsOnce()
    {
        // Ten cards serve one full draw. The eleventh is there so that a second draw would find
        // another card and change the final hand.
        _table.DealHand("2C 9S 7H 5D 3C 4D 6C 8H TS KD 5S");
        _table.Press(_table.Draw);
        _table.Press(_table.Draw);
        _table.RunUntil(() => _table.Scored);

        Assert.Equal("4D 6C 8H TS KD", _table.HandRow);
    }

    [Fact]
    public void ARefusedBetStartsNoDeal()
    {
        _table.Press(_table.MaxBet);
        // One credit short of the wager, so the deal has to be refused, with a popup shown and the
        // balance left as it was.
        _table.Session.SetCredit((uint)_table.Dealer.WagerAmount - 1);

        _table.Press(_table.Deal);
        _table.Run(2f);

        Assert.NotNull(_table.Popups.GetActivePopup());
        Assert.True(_table.Deal.Interactable);
        Assert.Equal(_table.Dealer.WagerAmount - 1, _table.Balance);
        Assert.All(_table.Dealer.HandRow.Cards, card => Assert.False(card!.Shown));
        Assert.NotEqual("DEALING THE FIRST 5 CARDS", _table.Message.Text);
    }

    [Fact]
    public void ARisingWagerWithoutItsClipStillFollowsTheBet()
    {
        // With no sounds to pick from, the dealer logs a warning, yet the step from 1 to 2 still
        // has to reach the meters and the paytable.
        _table.Dealer.BetUpClips = [];

        _table.Press(_table.BetUp);

        Assert.Contains(_table.LogLines, entry => entry.Level == LogLevel.Warning && entry.Line == "Not enough bet clips");
        Assert.Equal(2, _table.Meters.BetAmount);
        Assert.Equal(2, _table.Dealer.PaytableController!.Wager);
    }

    [Fact]
    public void TheHistoryStacksItsEntriesUprightWithTheNewestOnTop()
    {
        _table.Dealer.Speed = DealSpeed.Fast;
        for (int hand = 0; hand < 3; hand++)
        {
            _table.DealHand();
            _table.Press(_table.Draw);
            _table.RunUntil(() => _table.Idle);
        }

        HistoryHandItem[] entries = [.. _table.Dealer.HistoryHandController!.Hands];
        Assert.Equal(3, entries.Length);
        float[] heights = [.. entries.Select(entry => entry.Transform.Position.Y)];
        // Heights that rise along the list put the last entry on top.
        Assert.True(heights[0] < heights[1] && heights[1] < heights[2], string.Join(", ", heights));
        Assert.All(entries, entry => Assert.Equal(0f, entry.Transform.EulerAngles.Z, 2));
    }

    /// <summary>
    /// Keeps the scene name it is handed. The property is written to but not read back, so the
    /// value is exposed through Scene.
    /// </summary>
    private sealed class TestTransition : Popup, ISceneTransition
    {
        public string? Scene { get; private set; }

        public string SceneName
        {
            set => Scene = value;
        }
    }
}
