/*
 * Checks the meters that show bet, win and balance as text, together with the refill popups. The
 * session holds the true balance, and Pay credits a win there at once through its book. The label
 * catches up afterwards: RollupWin adds to the win shown, and RollupCredits starts a count towards
 * the balance without crediting anything. Tests therefore call them in that order, step the
 * runtime through part or all of RollDuration, and compare the label with the session.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Foundation.Framework;
using Game.Content;
using Game.Session;
using Game.Table;
using TestKit;
using static Game.Tests.Table.TableTestKit;

namespace Game.Tests.Table;

public sealed class MetersTests : IDisposable
{
    /// <summary>
    /// Read by the field initializer, before the constructor switches to en-US, so that Dispose can
    /// put the machine's own culture back.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly EngineRuntime _runtime = EngineRuntime.Reset();
    private readonly PopupService _popups;
    private readonly SyncClient _session;
    private readonly Meters _meters;
    private readonly Label _hand = new();
    private readonly Label _extra = new();
    private readonly Label _total = new();
    private readonly Label _win = new();
    private readonly Label _credits = new();
    private readonly Label _version = new();
    private readonly List<int> _creditsChanged = [];

    public MetersTests()
    {
        // The expected texts hold "$" and comma separators, which depend on the culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        _popups = InstallPopups();
        _session = InstallSession(1000);
        var labels = new SceneObject("Labels", rectTransform: true);
        foreach (Label label in new[] { _hand, _extra, _total, _win, _credits, _version })
        {
            labels.AddComponent(label);
        }

        var meters = new SceneObject("Meters");
        meters.AddComponent<IntTween>();
        // The labels and popups are assigned before AddComponent, so the meters join the scene
        // with all of them in place.
        _meters = new Meters
        {
            MinBetText = _hand,
            ExtraBetText = _extra,
            TotalBetText = _total,
            WinText = _win,
            CreditsText = _credits,
            VersionText = _version,
            NoCreditsPopupPrefab = NoCreditsPopupTemplate.Create(),
            LowCreditsPopupPrefab = LowCreditsPopupTemplate.Create(),
        };
        meters.AddComponent(_meters);
        _meters.OnCreditsChanged.AddListener(_creditsChanged.Add);
        _runtime.Step(FrameSeconds);
    }

    public void Dispose() => CultureInfo.CurrentCulture = _culture;

    /// <summary>
    /// The hand bet stops at 5 and the rest is extra bet. A bet of 15 gives 5 and 10, and the
    /// multiplier 2 enters the total alone: 2 x 15 = 30.
    /// </summary>
    [Theory]
    [InlineData(7, 1, "5", "2", "7")]
    [InlineData(3, 1, "3", "0", "3")]
    [InlineData(15, 2, "5", "10", "30")]
    public void TheBetSplitsIntoHandBetExtraBetAndTotal(int bet, int multiplier, string hand, string extra, string total)
    {
        _meters.Multiplier = multiplier;

        _meters.BetAmount = bet;

        Assert.Equal((hand, extra, total), (_hand.Text, _extra.Text, _total.Text));
        Assert.Equal(multiplier * bet, _meters.TotalBetAmount);
    }

    [Fact]
    public void TheBalanceShowsAsCreditsOrAsMoneyAndTogglingLeavesTheWinAlone()
    {
        _session.SetCredit(2500);
        // Gives the label its full roll time to reach 2,500 before the pay below changes the
        // balance again.
        Stepping.Run(_runtime, _meters.RollDuration);
        Pay(40);
        _meters.DenomAmount = 5;
        _meters.BetAmount = 3;
        // RollupCredits is not called, so the credit label stays at 2,500 although the session now
        // holds 2,540.
        _meters.RollupWin(40);
        Assert.Equal("2,500", _credits.Text);

        _meters.ToggleUnits();

        // As money the balance is 2500 x 5 = 12,500 and the bet 3 x 5 = 15, while the win stays in
        // credits.
        Assert.Equal("$12,500", _credits.Text);
        Assert.Equal("$15", _total.Text);
        Assert.Equal("40", _win.Text);
        Assert.Equal("$#,##0", _meters.Format);
    }

    [Fact]
    public void TheVersionLabelShowsTheGamesVersion()
        => Assert.Equal("v" + _runtime.App.Version, _version.Text);

    [Fact]
    public void WinsAddUpAndTheBalanceLabelCountsInWhatTheSessionAlreadyHolds()
    {
        Pay(25);
        _meters.RollupWin(10);
        _meters.RollupWin(15);
        Assert.Equal("25", _win.Text);
        Assert.Equal("1,000", _credits.Text);

        _meters.RollupCredits();

        var shown = new List<int>();
        while (_meters.IsRollingUp)
        {
            // The session must hold the full 1025 on each frame of the count; just the label
            // moves.
            Assert.Equal(1025, _session.NumCredits);
            shown.Add(int.Parse(_credits.Text, NumberStyles.AllowThousands, CultureInfo.CurrentCulture));
            _runtime.Step(FrameSeconds);
        }

        Assert.Equal("1,025", _credits.Text);
        // The sorted list equals the list itself when the label never stepped back.
        Assert.Equal(shown.Order(), shown);
        Assert.True(shown.First() < 1025, "The label counted up rather than jumping to the balance.");
        // A further second must not credit the win again once the count has ended.
        Stepping.Run(_runtime, 1f);
        Assert.Equal(1025, _session.NumCredits);
        Assert.Equal([1025], _creditsChanged.TakeLast(1));
    }

    [Fact]
    public void ANegativeWinIsRefused()
    {
        _meters.RollupWin(5);

        var error = Assert.Throws<ArgumentException>(() => _meters.RollupWin(-1));

        Assert.Equal("Win amount can't be negative.", error.Message);
        // The refused amount must leave the earlier win of 5 as it was.
        Assert.Equal(5, _meters.Win);
    }

    /// <summary>
    /// At zero or below the popup says there are no credits. A positive balance under the smallest
    /// bet, such as 4 against 5, brings the one for low credits.
    /// </summary>
    [Theory]
    [InlineData(0, 1, NoCreditsPopupTemplate.Name)]
    [InlineData(-5, 1, NoCreditsPopupTemplate.Name)]
    [InlineData(4, 5, LowCreditsPopupTemplate.Name)]
    [InlineData(2, 3, LowCreditsPopupTemplate.Name)]
    public void ABalanceBelowTheSmallestBetOffersARefillToTwoThousand(int balance, int smallestBet, string popup)
    {
        SetSessionBalance(balance);
        _meters.SmallestBet = smallestBet;
        var refills = new List<int>();
        _meters.Refilled += refills.Add;

        _meters.CheckForCredits();

        Assert.Equal(popup, _popups.GetActivePopup()!.Name);
        // Opening the popup adds nothing; the refill comes with its closing. It reports what was
        // missing, so a balance of 4 gives 1996 and one of -5 gives 2005.
        Assert.Empty(refills);
        ClosePopup();
        Assert.Equal(_session.ResetCreditAmount(), _session.NumCredits);
        Stepping.Run(_runtime, _meters.RollDuration);
        Assert.Equal("2,000", _credits.Text);

        // The refill tells what it added, whatever else reaches the balance on the same close.
        Assert.Equal([_session.ResetCreditAmount() - balance], refills);
    }

    [Fact]
    public void ABalanceOfOneOrAWinStillCountingInIsNotExhausted()
    {
        SetSessionBalance(1);
        _meters.CheckForCredits();
        Assert.Equal(0, _popups.QueueSize);

        // The label still shows 0, but the win counting in is in the balance already.
        SetSessionBalance(0);
        // The balance is 8 while the label shows 0. A check that went by the label would offer a
        // refill to a player who has just won.
        Pay(8);
        _meters.RollupWin(8);
        _meters.RollupCredits();
        Assert.Equal("0", _credits.Text);
        _meters.CheckForCredits();
        Assert.Equal(0, _popups.QueueSize);
    }

    /// <summary>Every way a roll-up can be cut short.</summary>
    public enum Interruption
    {
        SecondRollup,
        FinishedByTheHost,
        FinishedForAllMeters,
        MetersHidden,
        MetersDestroyed,
        WinReset,
    }

    [Theory]
    [InlineData(Interruption.SecondRollup)]
    [InlineData(Interruption.FinishedByTheHost)]
    [InlineData(Interruption.FinishedForAllMeters)]
    [InlineData(Interruption.MetersHidden)]
    [InlineData(Interruption.MetersDestroyed)]
    [InlineData(Interruption.WinReset)]
    public void ARollupCutShortShowsTheBalanceInFullAndCreditsNothingMore(Interruption interruption)
    {
        const int win = 250;
        _meters.BetAmount = 5;
        Pay(win);
        _meters.RollupWin(win);
        _meters.RollupCredits();
        // Stops halfway, and the next line makes sure that the count has not yet reached its end,
        // as otherwise there would be nothing to cut short.
        Stepping.Run(_runtime, _meters.RollDuration / 2f);
        Assert.NotEqual("1,250", _credits.Text);

        int expected = 1000 + win;
        switch (interruption)
        {
            case Interruption.SecondRollup:
                Pay(30);
                _meters.RollupWin(30);
                _meters.RollupCredits();
                // The second win is added to the first: 1000 + 250 + 30 = 1280.
                expected += 30;
                break;
            case Interruption.FinishedByTheHost:
                _meters.FinishRollup();
                // The repeated call must change nothing, since no roll-up is left to finish.
                _meters.FinishRollup();
                break;
            case Interruption.FinishedForAllMeters:
                Meters.FinishAllRollups(_runtime);
                break;
            case Interruption.MetersHidden:
                _meters.SceneObject.SetActive(false);
                break;
            case Interruption.MetersDestroyed:
                SceneObject.Destroy(_meters.SceneObject);
                _runtime.Step(FrameSeconds);
                break;
            case Interruption.WinReset:
                _meters.ResetWin();
                break;
        }

        // Twice the roll time lets a leftover count show itself, either by crediting more or by
        // moving the label away from the balance.
        Stepping.Run(_runtime, _meters.RollDuration * 2f);
        Assert.Equal(expected, _session.NumCredits);
        Assert.Equal(0, _meters.PendingWin);
        // Destroyed meters no longer update the label, so in that case the session's balance and
        // the pending win are what counts.
        if (interruption != Interruption.MetersDestroyed)
        {
            Assert.Equal(expected.ToString("#,##0", CultureInfo.CurrentCulture), _credits.Text);
        }
    }

    [Fact]
    public void CreditsThatArriveDuringARollupAreKept()
    {
        Pay(40);
        _meters.RollupWin(40);
        _meters.RollupCredits();
        Stepping.Run(_runtime, _meters.RollDuration / 2f);

        // The count set out for 1,040; the label must still end at 1000 + 40 + 100 = 1,140 and not
        // at its first target.
        _session.Credit(100); // the free-credit timer pays out meanwhile
        Stepping.Run(_runtime, _meters.RollDuration);

        Assert.Equal(1140, _session.NumCredits);
        Assert.Equal("1,140", _credits.Text);
    }

    [Fact]
    public void ANegativeRollDurationCountsTheWinInAtOnce()
    {
        _meters.RollDuration = -1f;
        Pay(12);
        _meters.RollupWin(12);

        _meters.RollupCredits();

        // A negative duration is stored as 0, and the label is right without a single frame.
        Assert.Equal(0f, _meters.RollDuration);
        Assert.Equal(1012, _session.NumCredits);
        Assert.Equal("1,012", _credits.Text);
        Assert.False(_meters.IsRollingUp);
    }

    /// <summary>The player's session with an offline record kept in memory.</summary>
    private static SyncClient InstallSession(int balance)
    {
        SyncClient session = Services.Get<SyncClient>(EngineRuntime.Current)!;
        session.Initialize();
        session.SetCredit((uint)balance);
        return session;
    }

    /// <summary>
    /// SetCredit takes an unsigned amount, and casting -5 to uint would turn it into a huge
    /// balance. A negative balance is therefore written straight into the property by reflection.
    /// </summary>
    private void SetSessionBalance(int balance)
    {
        if (balance >= 0)
        {
            _session.SetCredit((uint)balance);
            return;
        }

        _session.SetCredit(0);
        typeof(SessionService).GetProperty(nameof(SessionService.NumCredits))!.SetValue(_session, balance);
    }

    /// <summary>Credits a win as a round does: a hand dealt for nothing and settled with the pay.</summary>
    private void Pay(int amount)
    {
        // Deal gives null when the round could not be saved; throwing with the book's own message
        // stops the test at the cause instead of at a wrong balance later.
        long round = _session.Book.Deal(new RoundStart("MetersTests", "test", 1, 1, 0, Hand("AH KH QH JH TH"), 1)) ?? throw new InvalidOperationException(_session.Book.SaveProblem);
        // The amount is handed over as it is, so a test can pay any sum whatever the hand would be
        // worth.
        Assert.NotNull(_session.Book.Settle(round, 0, [new HandOutcome(0, [Hand("AH KH QH JH TH")], Game.Rules.WinningHandType.RoyalFlush, amount)]));
    }

    private void ClosePopup()
    {
        bool closed = false;
        // Subscribes before the pop so that the event cannot be missed, then steps until it has
        // come, because the refill is tied to the close.
        _popups.GetActivePopup()!.PopupClosed += () => closed = true;
        Stepping.Run(_runtime, 0.5f);
        _popups.PopPopup();
        Stepping.StepUntil(_runtime, () => closed);
    }
}
