/*
 * Lets the AutoPlayer play whole scenes of the game and checks that its AutoplayReport agrees with
 * the session and the ledger. The constructor prepares the runtime; Play then loads a scene, adds
 * the player and steps frames until the report arrives. Tests that have to interfere during the
 * run, by refusing writes or by crediting while a popup closes, step the frames themselves. In
 * these loops the hold values are awaited before each frame. One test plays nothing and checks the
 * arithmetic of reports it makes up.
 */
using Engine;
using Foundation.Framework;
using Game.Content;
using Game.Session;
using Game.Shell;
using Game.Table;
using Game.Tests.Table;
using Game.Variants;
using Microsoft.Extensions.Time.Testing;
using TestKit;

namespace Game.Tests.Shell;

/// <summary>The extra-bet table as the game builds it, played by the autoplay headless on 0.05 s frames with the clock ten times faster.</summary>
public sealed class AutoPlayerTests : IDisposable
{
    /// <summary>
    /// At the time scale of 10 set in the constructor, one step covers 0.5 s of game time.
    /// </summary>
    private const float Frame = 0.05f;
    /// <summary>
    /// The largest bet on one hand of the CometPoker table, so 6 hands at full bet stake 90.
    /// </summary>
    private const int MaxBet = 15;
    private readonly EngineRuntime _runtime;
    private readonly LogCapture _log = new();

    /// <summary>
    /// The runtime is reset first, since a reset after the other two steps would discard them; the
    /// content must be registered before a test loads a scene.
    /// </summary>
    public AutoPlayerTests()
    {
        _runtime = EngineRuntime.Reset();
        _runtime.Clock.TimeScale = 10f;
        GameContent.Register(_runtime);
    }

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// Without a balance the run starts from the session's opening 2000. A given balance is set
    /// after the scene has loaded and before the player exists, so that the report's opening
    /// balance is the given one. The frame limit turns a run that hangs into a failed check for the
    /// report.
    /// </summary>
    private AutoplayReport Play(int hands, int? balance = null, string scene = "CometPoker")
    {
        _runtime.Scenes.LoadScene(scene);
        if (balance is int credits)
        {
            SyncClient session = Services.Get<SyncClient>(EngineRuntime.Current)!;
            session.Initialize();
            session.SetCredit((uint)credits);
        }

        AutoPlayer player = new SceneObject("Autoplay").AddComponent<AutoPlayer>();
        player.Hands = hands;
        AutoplayReport? finished = null;
        player.Finished += report => finished = report;
        for (int frame = 0; frame < 20000 && finished is null; frame++)
        {
            TableTestKit.AwaitHoldValues();
            _runtime.Step(Frame);
        }

        Assert.NotNull(finished);
        Assert.Same(finished, player.Report);
        return finished;
    }

    [Fact]
    public void PlaysTheHandsAtTheMaximumBetWithAutomaticHoldInTurboAndTheBooksReconcile()
    {
        AutoplayReport report = Play(hands: 6);

        Assert.True(report.Succeeded, string.Join("\n", report.Lines()));
        Assert.Equal(6, report.Hands);
        Assert.Equal(6 * MaxBet, report.TotalBet);
        // The two sums are counted separately, the bets by the autoplay and the debits by the
        // session, so equality shows that no bet was missed or taken twice.
        Assert.Equal(report.TotalBet, report.SessionDebits);
        Assert.Equal(2000, report.BalanceBefore);
        Assert.Equal(Services.Get<SyncClient>(EngineRuntime.Current)!.NumCredits, report.BalanceAfter);
        // The automatic hold takes the best hold of every dealt hand, and the report sets its mean beside the return.
        Dealer dealer = SceneObject.FindComponent<Dealer>()!;
        Assert.True(dealer.UseAutoHold);
        Assert.True(dealer.UseBestHold);
        Assert.Equal(6, report.JudgedHands);
        Assert.Equal(report.TotalBet, report.JudgedBet);
        Assert.True(report.BestHoldValue > 0);
        Assert.Contains(report.Lines(), line => line.StartsWith("Mean best-hold value: ", StringComparison.Ordinal) && line.EndsWith(" % of the bet over 6 dealt hands", StringComparison.Ordinal));
        Assert.Equal(DealSpeed.Turbo, dealer.Speed);
        Assert.Equal(DealSpeed.Turbo, report.Speed);
        Assert.True(report.GameSeconds > 0);
        Assert.Contains(report.Lines(), line => line.StartsWith("Pace at TURBO speed: ", StringComparison.Ordinal));
        Assert.Null(Services.Get<PopupService>(EngineRuntime.Current)!.GetActivePopup());
    }

    [Fact]
    public void AtATableKeptInPracticeTheRunStakesNothingAndTheBooksStillReconcile()
    {
        // Stored under the table's own key before Play loads the scene, so the table starts in
        // practice mode.
        _runtime.Settings.SetInt(TrainerControls.TableModeSettingKey("CometPoker"), (int)TableMode.Practice);

        AutoplayReport report = Play(hands: 4);

        Assert.True(report.Succeeded, string.Join("\n", report.Lines()));
        Assert.Equal(4, report.Hands);
        Assert.Equal((0L, 0L, 0L), (report.TotalBet, report.TotalWon, report.SessionDebits));
        Assert.Equal(report.BalanceBefore, report.BalanceAfter);
    }

    [Fact]
    public void ABalanceBelowTheBetLowersTheBetAndAnEmptyOneIsRefilledWithTheBooksStillReconciling()
    {
        // 7 credits cannot cover the full bet of 15, so the total has to stay below 12 * 15 = 180.
        AutoplayReport report = Play(hands: 12, balance: 7);

        Assert.True(report.Succeeded, string.Join("\n", report.Lines()));
        Assert.Equal(12, report.Hands);
        Assert.True(report.TotalBet < 12 * MaxBet, "The first hands are played at a bet the balance covers.");
        Assert.Equal(7, report.BalanceBefore);
        // Whether the balance runs empty depends on the cards, so the test demands only that the
        // count and the sum of refills agree.
        Assert.Equal(report.RefillCount > 0, report.Refills > 0);
        Assert.Equal(report.BalanceBefore - report.TotalBet + report.TotalWon + report.FreeCredits + report.Refills, report.BalanceAfter);
    }

    /// <summary>
    /// The record cannot be written for a while (a full disk): the bets, draws and free credits refused then are not
    /// the session's debits and credits, and the books of the run still reconcile with what the ledger booked.
    /// </summary>
    [Theory]
    [InlineData("bets")]
    [InlineData("free credits")]
    public void WhatAFullDiskRefusedIsNotCountedAndTheBooksReconcileWithTheLedger(string refused)
    {
        // This clock moves only when the test advances it, so the free credits fall due at a
        // chosen moment.
        var time = new FakeTimeProvider(new DateTimeOffset(2025, 3, 4, 17, 5, 9, TimeSpan.Zero));
        SessionSetup.Install(_runtime, new SessionSetup { Time = time });
        _runtime.Scenes.LoadScene("CometPoker");
        SyncClient session = Services.Get<SyncClient>(_runtime)!;
        session.Initialize();
        session.SetCredit(1500);
        AutoPlayer player = new SceneObject("Autoplay").AddComponent<AutoPlayer>();
        player.Hands = 8;
        string awaited = refused == "bets" ? "the free-credit" : "the free credits could not be saved";
        for (int frame = 0; frame < 20000 && player.Report is null; frame++)
        {
            TableTestKit.AwaitHoldValues();
            if (frame == 30)
            {
                // From here on SQLite refuses writes on this connection but still answers reads,
                // which is how a full disk looks to the session.
                session.Store!.Execute("PRAGMA query_only = ON");
                if (refused == "free credits")
                {
                    // Just over a minute, so that free credits fall due while nothing can be
                    // written.
                    time.Advance(TimeSpan.FromSeconds(61));
                }
            }

            bool full = session.Store!.ReadScalar("PRAGMA query_only") is 1L;
            int refusals = _log.Errors.Count(error => refused == "bets" ? error.Contains("the bet could not be saved", StringComparison.Ordinal) : error.Contains(awaited, StringComparison.Ordinal));
            // Writing is allowed again after three refused bets or one refused free credit, and in
            // any case after frame 400, so that the run can finish.
            if (full && (refusals >= 3 || (refused == "free credits" && refusals >= 1) || frame > 400))
            {
                session.Store.Execute("PRAGMA query_only = OFF");
            }

            _runtime.Step(Frame);
        }

        AutoplayReport report = Assert.IsType<AutoplayReport>(player.Report);
        // Without a refusal in the log the reconciliation below would prove nothing.
        Assert.Contains(_log.Errors, error => error.Contains(refused == "bets" ? "the bet could not be saved" : awaited, StringComparison.Ordinal));
        Assert.True(report.Reconciles, string.Join("\n", report.Lines()));
        Assert.Equal(report.TotalBet, report.SessionDebits);
        Assert.Equal(session.NumCredits, report.BalanceAfter);
        // Compares the report with what was really booked: a free credit that was refused has no
        // entry and must not be counted.
        Assert.Equal(report.FreeCredits, LedgerSum(session, "free"));
    }

    /// <summary>
    /// A sum over no rows is NULL in SQL, which coalesce turns into 0, so a kind that was never
    /// booked reads as 0.
    /// </summary>
    private static long LedgerSum(SyncClient session, string kind)
        => (long)(session.Store!.ReadScalar("SELECT coalesce(sum(amount), 0) FROM entries WHERE kind = $kind", ("$kind", kind)) ?? 0L);

    [Fact]
    public void AReportThatDoesNotAddUpSaysSo()
    {
        // 2000 - 45 + 10 = 1965, but this report ends at 1950, so 15 credits are unaccounted for.
        var lost = new AutoplayReport("CometPoker", 3, 45, 10, 2000, 1950, 0, 0, 10, 45, 0, null);
        var honest = lost with { BalanceAfter = 1965 };

        Assert.False(lost.Reconciles);
        Assert.False(lost.Succeeded);
        Assert.Contains(lost.Lines(), line => line.StartsWith("Balance does NOT reconcile", StringComparison.Ordinal));
        Assert.True(honest.Reconciles);
        // 10 won on 45 staked is 22.22 percent.
        Assert.Equal(22.22, honest.ReturnPercent, 2);
        // The two failures are separate: a logged error spoils the success of a run whose balance
        // is right, while session credits of 60 against winnings of 10 break the reconciliation
        // itself.
        Assert.False((honest with { ErrorsLogged = 1 }).Succeeded);
        Assert.False((honest with { SessionCredits = 60 }).Reconciles);

        // Play of the player's other devices that a synchronisation brought in during the run explains the difference.
        var merged = lost with { Merged = -15 };
        Assert.True(merged.Reconciles);
        Assert.Contains("Balance reconciles: 2,000 - 45 + 10 + 0 + 0 + -15 merged from other devices = 1,950", merged.Lines());
    }

    /// <summary>Credits the session once, late in the frame after the watched popup came on top, before its close is over.</summary>
    private sealed class CreditWhileClosing : Component
    {
        private Popup? _watched;
        private bool _closed;

        public Popup? Watched
        {
            get => _watched;
            set
            {
                _watched = value;
                if (value is not null)
                {
                    // The handler is never removed, so a popup should be assigned once; the test
                    // does so with ??=.
                    value.PopupClosed += () => _closed = true;
                }
            }
        }

        public bool Credited { get; private set; }

        /// <summary>
        /// Runs after the updates of the same frame, which places the credit between the request to
        /// close and the end of the closing.
        /// </summary>
        protected internal override void LateUpdate()
        {
            // The autoplay, which saw the popup on top at the start of the frame, asked for its close in this frame's update.
            if (!Credited && _watched is not null && !_closed)
            {
                Services.Get<SyncClient>(Runtime)!.Credit(AutoplayReport.FreeCreditPortion);
                Credited = true;
            }
        }
    }

    [Fact]
    public void CreditsThatReachTheBalanceWhileAPopupClosesAreNotBookedAsARefill()
    {
        // At real speed, so the result popup stays on top for a whole frame.
        _runtime.Clock.TimeScale = 1f;
        _runtime.Scenes.LoadScene("LotusPoker");
        PopupService popups = Services.Get<PopupService>(_runtime)!;
        AutoPlayer player = new SceneObject("Autoplay").AddComponent<AutoPlayer>();
        // Enough rounds that one pays at least the bet and shows the total-win popup (a smaller pay shows none).
        player.Hands = 60;
        CreditWhileClosing credit = new SceneObject("Credit").AddComponent<CreditWhileClosing>();
        // At real speed a frame covers only 0.05 s, so the limit is far higher here: 400,000
        // frames are 20,000 s.
        for (int frame = 0; frame < 400_000 && player.Report is null; frame++)
        {
            TableTestKit.AwaitHoldValues();
            _runtime.Step(Frame);
            // Looks after each step and keeps the first win popup found. Any other popup gives
            // null and the search goes on; the credit follows in the next frame's LateUpdate.
            credit.Watched ??= popups.GetActivePopup() as LotusWinPopup;
        }

        AutoplayReport report = Assert.IsType<AutoplayReport>(player.Report);
        Assert.True(credit.Credited, "No result popup was seen closing.");
        Assert.True(report.Succeeded, string.Join("\n", report.Lines()));
        Assert.Equal((0, 0L), (report.RefillCount, report.Refills));
        // At least one portion, because the ordinary free credits can arrive during the run as
        // well.
        Assert.True(report.FreeCredits >= AutoplayReport.FreeCreditPortion, string.Join("\n", report.Lines()));
    }

    [Fact]
    public void ErrorsLoggedBeforeTheAutoplayBeganFailTheRun()
    {
        _runtime.Scenes.LoadScene("CometPoker");
        AutoPlayer player = new SceneObject("Autoplay").AddComponent<AutoPlayer>();
        player.Hands = 1;
        // Set before the first frame, as errors the game logged before the autoplay began.
        player.EarlierErrors = 2;

        Stepping.StepUntil(
            _runtime,
            () =>
            {
                // The condition is also where the hold values are awaited, as the other loops do
                // before each frame.
                TableTestKit.AwaitHoldValues();
                return player.Report is not null;
            },
            "the autoplay's report",
            frameTime: Frame);

        AutoplayReport report = player.Report!;
        Assert.True(report.Reconciles, string.Join("\n", report.Lines()));
        Assert.Equal(2, report.ErrorsLogged);
        // The books are right, so the two earlier errors alone make the run fail.
        Assert.False(report.Succeeded);
        Assert.Contains("Errors logged: 2", report.Lines());
    }
}
