using Engine;
using Foundation.Framework;
using Game.Content;
using Game.Session;
using Game.Shell;
using Game.Table;

namespace Game.Tests.Shell;

/// <summary>The extra-bet table as the game builds it, played by the autoplay headless on 0.05 s frames with the clock ten times faster.</summary>
public sealed class AutoPlayerTests : IDisposable
{
    private const float Frame = 0.05f;
    private const int MaxBet = 15;
    private readonly EngineRuntime _runtime;
    private readonly LogCapture _log = new();

    public AutoPlayerTests()
    {
        _runtime = EngineRuntime.Reset();
        _runtime.Clock.TimeScale = 10f;
        GameContent.Register(_runtime);
    }

    public void Dispose() => _log.Dispose();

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
        Assert.Equal(report.TotalBet, report.SessionDebits);
        Assert.Equal(2000, report.BalanceBefore);
        Assert.Equal(Services.Get<SyncClient>(EngineRuntime.Current)!.NumCredits, report.BalanceAfter);
        Assert.Equal(6, _log.Lines.Count(line => line.Message.StartsWith("type: ", StringComparison.Ordinal)));
        Dealer dealer = SceneObject.FindComponent<Dealer>()!;
        Assert.True(dealer.UseAutoHold);
        Assert.Equal(DealSpeed.Turbo, dealer.Speed);
        Assert.Equal(DealSpeed.Turbo, report.Speed);
        Assert.True(report.GameSeconds > 0);
        Assert.Contains(report.Lines(), line => line.StartsWith("Pace at TURBO speed: ", StringComparison.Ordinal));
        Assert.Null(Services.Get<PopupService>(EngineRuntime.Current)!.GetActivePopup());
    }

    [Fact]
    public void ABalanceBelowTheBetLowersTheBetAndAnEmptyOneIsRefilledWithTheBooksStillReconciling()
    {
        AutoplayReport report = Play(hands: 12, balance: 7);

        Assert.True(report.Succeeded, string.Join("\n", report.Lines()));
        Assert.Equal(12, report.Hands);
        Assert.True(report.TotalBet < 12 * MaxBet, "The first hands are played at a bet the balance covers.");
        Assert.Equal(7, report.BalanceBefore);
        Assert.Equal(report.RefillCount > 0, report.Refills > 0);
        Assert.Equal(report.BalanceBefore - report.TotalBet + report.TotalWon + report.FreeCredits + report.Refills, report.BalanceAfter);
    }

    [Fact]
    public void AReportThatDoesNotAddUpSaysSo()
    {
        var lost = new AutoplayReport("CometPoker", 3, 45, 10, 2000, 1950, 0, 0, 10, 45, 0, null);
        var honest = lost with { BalanceAfter = 1965 };

        Assert.False(lost.Reconciles);
        Assert.False(lost.Succeeded);
        Assert.Contains(lost.Lines(), line => line.StartsWith("Balance does NOT reconcile", StringComparison.Ordinal));
        Assert.True(honest.Reconciles);
        Assert.Equal(22.22, honest.ReturnPercent, 2);
        Assert.False((honest with { ErrorsLogged = 1 }).Succeeded);
        Assert.False((honest with { SessionCredits = 60 }).Reconciles);
    }
}
