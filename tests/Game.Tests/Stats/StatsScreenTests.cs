using Engine;
using Engine.Input;
using Engine.UI;
using Foundation.Framework;
using Game.Content;
using Game.Session;
using Game.Stats;
using Microsoft.Data.Sqlite;
using TestKit;
using static Game.Rules.WinningHandType;

namespace Game.Tests.Stats;

/// <summary>The statistics screen on a fresh runtime whose data folder holds a small ledger.</summary>
public sealed class StatsScreenTests : IDisposable
{
    private readonly Session.TempFolder _folder = new();
    private readonly LogCapture _log = new();
    private readonly EngineRuntime _runtime;

    public StatsScreenTests()
    {
        _runtime = EngineRuntime.Reset();
        SessionSetup.Install(_runtime, new SessionSetup { DataFolder = _folder.Path });
        GameContent.Register(_runtime);
    }

    public void Dispose()
    {
        _log.Dispose();
        SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }

    private static StatsScreen Screen => SceneObject.FindComponent<StatsScreen>()!;

    private void WriteLedger(Action<LedgerWriter> play)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder.Path, LocalStore.FileName)};Pooling=False");
        connection.Open();
        LedgerSchema.CreateIn(connection);
        using var writer = new LedgerWriter(connection, 1_000);
        play(writer);
    }

    private static string Figure(string name) => Screen.FigureValues[Array.IndexOf(StatsScreen.FigureNames, name)].Text;

    private void Click(string name) => PointerInput.Click(_runtime, SceneObject.Find(name)!.GetComponent<Button>()!);

    /// <summary>Lets the all-time counts end on their worker (one asked for meanwhile follows the first); the frame after the last shows the figures.</summary>
    private int AwaitCount()
    {
        int counts = 0;
        while (Screen.Counting is { } counting && counts++ < 3)
        {
            Assert.True(counting.Wait(TimeSpan.FromSeconds(30)), "The all-time count did not end.");
            _runtime.Step(Stepping.FrameTime);
        }

        Assert.Null(Screen.Counting);
        return counts;
    }

    [Fact]
    public void WithoutALedgerTheScreenShowsAnEmptyRecord()
    {
        _runtime.Scenes.LoadScene(StatsScene.Name);
        Stepping.Run(_runtime, 0.5f);

        Assert.Equal("0", Figure("HANDS PLAYED"));
        Assert.Equal(StatsText.None, Figure("RETURN"));
        Assert.Empty(Screen.BalanceChart!.Points);
        Assert.DoesNotContain(_log.Lines, line => line.Level == LogLevel.Error);
    }

    [Fact]
    public void TheScopeButtonsChooseThePeriodAndTheTable()
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        WriteLedger(w =>
        {
            w.Single(now - (400L * 86_400_000), "CometPoker", 5, FullHouse, 45);
            w.Single(now + 60_000, "CometPoker", 5, None, 0);
            w.Single(now + 120_000, "OtterPoker", 5, TwoPair, 10);
        });
        _runtime.Scenes.LoadScene(StatsScene.Name);
        Stepping.Run(_runtime, 0.5f);

        // This session: the two hands dealt since the game began.
        Assert.Equal((StatsPeriod.Session, (string?)null), (Screen.Period, Screen.Table));
        Assert.Equal("2", Figure("HANDS PLAYED"));
        Assert.Equal(2, Screen.BalanceChart!.Points.Count);

        Click("PeriodAllTime");
        AwaitCount();
        Assert.Equal("3", Figure("HANDS PLAYED"));
        Assert.Equal("45 (FULL HOUSE)", Figure("BIGGEST WIN"));

        Click("TableOtterPoker");
        AwaitCount();
        Assert.Equal(("1", "200.00 %"), (Figure("HANDS PLAYED"), Figure("RETURN")));
        Label[] twoPair = Screen.FrequencyLines.Single(cells => cells[0].Text == "TWO PAIR");
        Assert.Equal(("1", "1 in 1.00"), (twoPair[1].Text, twoPair[2].Text));
        Assert.DoesNotContain(_log.Lines, line => line.Level == LogLevel.Error);
    }

    /// <summary>
    /// All time is counted on a worker while the frames say so, and its figures come in the frame after it ends; a
    /// table chosen meanwhile is not shown the count under way, its own count follows it.
    /// </summary>
    [Fact]
    public void AScopeChosenWhileAllTimeIsCountedIsShownOnceItsOwnCountEnds()
    {
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        WriteLedger(w =>
        {
            w.Single(now - 60_000, "CometPoker", 5, FullHouse, 45);
            w.Single(now + 60_000, "OtterPoker", 5, TwoPair, 10);
        });
        _runtime.Scenes.LoadScene(StatsScene.Name);
        Stepping.Run(_runtime, 0.5f);

        // Both chosen in one frame (a click steps frames, in which the first count may end): the count of every
        // table is under way when the table is chosen.
        Screen.ShowPeriod(StatsPeriod.AllTime);
        Screen.ShowTable("OtterPoker");
        Assert.Equal(StatsScreen.CountingText, Screen.Message!.Text);
        Assert.True(Screen.CountingTrack!.SceneObject.ActiveSelf);
        Assert.Equal(2, AwaitCount());
        Assert.Equal("", Screen.Message!.Text);
        Assert.False(Screen.CountingTrack!.SceneObject.ActiveSelf);

        Assert.Equal((StatsPeriod.AllTime, (string?)"OtterPoker"), (Screen.Period, Screen.Table));
        Assert.Equal(("1", "10 (TWO PAIR)"), (Figure("HANDS PLAYED"), Figure("BIGGEST WIN")));
        Assert.DoesNotContain(_log.Lines, line => line.Level == LogLevel.Error);
    }

    [Fact]
    public void TheExportControlWritesTheScopeToTheDataFolderAndSaysWhere()
    {
        WriteLedger(w => w.Single(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 60_000, "CometPoker", 5, Flush, 30));
        _runtime.Scenes.LoadScene(StatsScene.Name);
        Stepping.Run(_runtime, 0.5f);

        Click("Export");

        string file = Assert.Single(Directory.GetFiles(_folder.Path, "hands-session-*.csv"));
        Assert.Equal(2, File.ReadAllLines(file).Length);
        Assert.Contains(file, Screen.Message!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void SOpensTheStatisticsOverTheLobbyAndClosesThem()
    {
        _runtime.Scenes.LoadScene(LobbyScene.Name);
        Stepping.Run(_runtime, 0.5f);
        PopupService popups = Services.Get<PopupService>(_runtime)!;

        _runtime.Input.PressKey(Key.S);
        _runtime.Step(Stepping.FrameTime);
        Assert.Equal(StatsShortcut.PopupName, popups.GetActivePopup()?.Name);
        Assert.NotNull(popups.GetActivePopup()!.GetComponentInChildren<StatsScreen>());
        Stepping.Run(_runtime, 0.5f);

        _runtime.Input.PressKey(Key.S);
        _runtime.Step(Stepping.FrameTime);
        Stepping.StepUntil(_runtime, () => popups.GetActivePopup() is null);
        Assert.Equal(LobbyScene.Name, _runtime.Scenes.ActiveSceneName);
    }

    [Fact]
    public void TheTablesStatsControlOpensTheStatisticsOfThatTable()
    {
        _runtime.Scenes.LoadScene(CometPokerScene.Name);
        Stepping.Run(_runtime, 0.5f);

        Click(StatsControlBuilder.ControlName);

        StatsScreen screen = Services.Get<PopupService>(_runtime)!.GetActivePopup()!.GetComponentInChildren<StatsScreen>()!;
        Assert.Equal((StatsPeriod.Session, (string?)"CometPoker"), (screen.Period, screen.Table));
    }
}
