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
        // Reset comes first because the session setup and the content are both installed on the
        // runtime it returns.
        _runtime = EngineRuntime.Reset();
        SessionSetup.Install(_runtime, new SessionSetup { DataFolder = _folder.Path });
        GameContent.Register(_runtime);
    }

    public void Dispose()
    {
        _log.Dispose();
        // SQLite's pooled connections can keep the ledger file open, which on Windows stops its
        // deletion, so the pools are emptied before the folder is disposed.
        SqliteConnection.ClearAllPools();
        _folder.Dispose();
    }

    /// <summary>
    /// Looked up again at each use, so it follows scene loads. With no screen in the scene the
    /// result is null and the test fails where it is used.
    /// </summary>
    private static StatsScreen Screen => SceneObject.FindComponent<StatsScreen>()!;

    /// <summary>
    /// Creates the ledger under the file name the local store uses and hands a writer to the
    /// caller. The writer is disposed before the connection, and both are gone when the method
    /// returns, so a scene loaded afterwards meets a finished file. Pooling is off so that closing
    /// really releases it.
    /// </summary>
    private void WriteLedger(Action<LedgerWriter> play)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder.Path, LocalStore.FileName)};Pooling=False");
        connection.Open();
        LedgerSchema.CreateIn(connection);
        using var writer = new LedgerWriter(connection, 1_000);
        play(writer);
    }

    /// <summary>
    /// Takes the label at the index the name has in FigureNames, so names and values must stay in
    /// the same order. An unknown name gives index -1, and the read throws.
    /// </summary>
    private static string Figure(string name) => Screen.FigureValues[Array.IndexOf(StatsScreen.FigureNames, name)].Text;

    private void Click(string name) => PointerInput.Click(_runtime, SceneObject.Find(name)!.GetComponent<Button>()!);

    private void Press(Key key)
    {
        _runtime.Input.PressKey(key);
        _runtime.Step(Stepping.FrameTime);
    }

    private void Wheel(float notches)
    {
        _runtime.Input.TurnWheel(notches);
        _runtime.Step(Stepping.FrameTime);
    }

    /// <summary>Opens the screen as a scene and lets every reading end: the all-time count and the paytable's rounds.</summary>
    private void OpenScreen()
    {
        _runtime.Scenes.LoadScene(StatsScene.Name);
        Stepping.Run(_runtime, 0.2f);
        AwaitCount();
        AwaitDetail();
    }

    private void AwaitDetail()
    {
        while (Screen.DetailReading is { } reading)
        {
            Assert.True(reading.Wait(TimeSpan.FromSeconds(60)), "The paytable's rounds were not read.");
            _runtime.Step(Stepping.FrameTime);
        }
    }

    /// <summary>The hand names of the frequency table, read by scrolling it from the top to the bottom with DOWN.</summary>
    private List<string> ScrolledHandNames()
    {
        var names = Screen.FrequencyLines.Select(cells => cells[0].Text).Where(text => text.Length > 0).ToList();
        while (Screen.FirstLine + StatsScreen.VisibleLines < Screen.LineCount)
        {
            int first = Screen.FirstLine;
            Press(Engine.Input.Key.Down);
            Assert.Equal(first + 1, Screen.FirstLine);
            names.Add(Screen.FrequencyLines[StatsScreen.VisibleLines - 1][0].Text);
        }

        return names;
    }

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
        AwaitCount();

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
        // A minute ahead of now, so the hand falls within the session, the period the screen opens
        // on and the one named in the exported file.
        WriteLedger(w => w.Single(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 60_000, "CometPoker", 5, Flush, 30));
        _runtime.Scenes.LoadScene(StatsScene.Name);
        Stepping.Run(_runtime, 0.5f);

        Click("Export");

        string file = Assert.Single(Directory.GetFiles(_folder.Path, "hands-session-*.csv"));
        // The scope holds one hand, so the file has one line besides that hand's own.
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
        // Opening is checked after a single frame, but closing may take several, so the runtime
        // steps until no popup is active.
        Stepping.StepUntil(_runtime, () => popups.GetActivePopup() is null);
        Assert.Equal(LobbyScene.Name, _runtime.Scenes.ActiveSceneName);
    }

    /// <summary>With no hand this session the table's statistics open on all time.</summary>
    [Fact]
    public void TheTablesStatsControlOpensTheStatisticsOfThatTable()
    {
        _runtime.Scenes.LoadScene(CometPokerScene.Name);
        Stepping.Run(_runtime, 0.5f);

        Click(StatsControlBuilder.ControlName);

        StatsScreen screen = Services.Get<PopupService>(_runtime)!.GetActivePopup()!.GetComponentInChildren<StatsScreen>()!;
        Assert.Equal((StatsPeriod.AllTime, (string?)"CometPoker"), (screen.Period, screen.Table));
    }

    /// <summary>A paytable of each game: the table shows every hand type of the game, read by scrolling with DOWN, each with optimal play's rate.</summary>
    [Theory]
    [InlineData("Jacks or Better 9/6", "JACKS OR BETTER")]
    [InlineData("Deuces Wild Full Pay", "FIVE OF A KIND")]
    [InlineData("Double Double Bonus 9/6", "FOUR ACES + 2-4")]
    [InlineData("Aces and Faces 8/5", "FOUR J-K")]
    public void TheTableOfAPaytableShowsEveryHandTypeOfItsGameScrolled(string paytable, string mustShow)
    {
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 60_000;
        WriteLedger(w =>
        {
            w.Round(before, "OtterPoker", 5, [new LedgerWriter.Hand(ThreeOfAKind, 10)], paytable: paytable);
            w.Round(before, "OtterPoker", 5, [new LedgerWriter.Hand(None, 0)], paytable: paytable);
        });
        OpenScreen();

        Game.Rules.Paytable definition = Screen.Paytables.Single(p => p.Id == paytable);
        Game.Rules.GameDefinition game = Game.Rules.GameDefinition.Of(definition.Game);
        Assert.Equal(paytable, Screen.Paytable);
        Assert.Equal(paytable.ToUpperInvariant(), Screen.PaytableLabel!.Text);
        List<string> names = ScrolledHandNames();
        Assert.Equal(game.Types.Where(t => t != None).Select(t => StatsText.HandName(t, definition.Game)), names);
        Assert.Contains(mustShow, names);
        Assert.All(Screen.Frequencies.Rows, row => Assert.NotNull(row.ExpectedOneIn));
        Assert.NotEqual(StatsText.None, Screen.FrequencyLines[^1][3].Text);
    }

    [Fact]
    public void TheWheelAndTheKeysScrollTheTableWithinItsLines()
    {
        WriteLedger(w => w.Round(DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 60_000, "CometPoker", 5, [new LedgerWriter.Hand(None, 0)], paytable: "Double Double Bonus 9/6"));
        OpenScreen();
        int last = Screen.LineCount - StatsScreen.VisibleLines;
        Assert.True(last > 1, "Double Double Bonus has more hand types than the lines on screen.");
        string top = Screen.FrequencyLines[0][0].Text;

        Wheel(-1f);
        Assert.Equal(1, Screen.FirstLine);
        Assert.Equal(top, StatsText.HandName(Screen.Frequencies.Rows[0].Hand, Game.Rules.PokerGame.DoubleDoubleBonus));
        Assert.NotEqual(top, Screen.FrequencyLines[0][0].Text);

        // Half notches add up; the wheel stops at the last line, as UP stops at the first.
        Wheel(-0.5f);
        Assert.Equal(1, Screen.FirstLine);
        Wheel(-0.5f);
        Assert.Equal(2, Screen.FirstLine);
        Wheel(-50f);
        Assert.Equal(last, Screen.FirstLine);
        Wheel(2f);
        Assert.Equal(last - 2, Screen.FirstLine);
        for (int i = 0; i < last + 3; i++)
        {
            Press(Engine.Input.Key.Up);
        }

        Assert.Equal(0, Screen.FirstLine);
        Assert.Equal(top, Screen.FrequencyLines[0][0].Text);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheScreenOpensOnAllTimeWhenThisSessionHasNoHandYet(bool handThisSession)
    {
        StatsPeriod opened = handThisSession ? StatsPeriod.Session : StatsPeriod.AllTime;
        long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        WriteLedger(w =>
        {
            w.Single(now - 86_400_000, "OtterPoker", 5, FullHouse, 45);
            if (handThisSession)
            {
                w.Single(now + 60_000, "OtterPoker", 5, None, 0);
            }
        });
        _runtime.Scenes.LoadScene(LobbyScene.Name);
        Stepping.Run(_runtime, 0.5f);

        Press(Engine.Input.Key.S);
        AwaitCount();

        Assert.Equal(opened, Screen.Period);
        Assert.Equal("1", Figure("HANDS PLAYED"));
        Assert.Equal(handThisSession ? "0" : "45 (FULL HOUSE)", Figure("BIGGEST WIN"));
    }

    /// <summary>The scopes by keys: the frame starts on the period shown, LEFT / RIGHT carry it, ENTER presses; the PAYTABLE steps too.</summary>
    [Fact]
    public void TheKeysChooseThePeriodThePaytableAndTheView()
    {
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 60_000;
        WriteLedger(w =>
        {
            w.Round(before, "OtterPoker", 5, [new LedgerWriter.Hand(TwoPair, 10)], paytable: "Jacks or Better 9/6");
            w.Round(before, "OtterPoker", 5, [new LedgerWriter.Hand(TwoPair, 10)], paytable: "Jacks or Better 9/6");
            w.Round(before, "LotusPoker", 5, [new LedgerWriter.Hand(None, 0)], paytable: "Deuces Wild Full Pay");
        });
        OpenScreen();
        Game.Controls.KeyList keys = SceneObject.FindComponent<Game.Controls.KeyList>()!;
        Assert.Equal((StatsPeriod.AllTime, "Jacks or Better 9/6"), (Screen.Period, Screen.Paytable));
        Assert.Equal("PeriodAllTime", keys.FocusedButton!.Name);

        // RIGHT to the table OTTER, ENTER: its hands only.
        for (int step = 0; step < 10 && keys.FocusedButton!.Name != "TableOtterPoker"; step++)
        {
            Press(Engine.Input.Key.Right);
        }

        Assert.Equal("TableOtterPoker", keys.FocusedButton!.Name);
        Press(Engine.Input.Key.Enter);
        AwaitCount();
        AwaitDetail();
        Assert.Equal(("OtterPoker", "2"), (Screen.Table, Figure("HANDS PLAYED")));

        // Back to every table, then on to the PAYTABLE's next step: Deuces Wild, its own rows.
        Press(Engine.Input.Key.Left);
        Press(Engine.Input.Key.Left);
        Press(Engine.Input.Key.Enter);
        AwaitCount();
        Assert.Null(Screen.Table);
        while (keys.FocusedButton!.Name != "PaytableNext")
        {
            Press(Engine.Input.Key.Tab);
        }

        Press(Engine.Input.Key.Space);
        AwaitDetail();
        Assert.Equal("Deuces Wild Full Pay", Screen.Paytable);
        Assert.Equal("NATURAL ROYAL FLUSH", Screen.FrequencyLines[0][0].Text);

        Click("ViewRules");
        AwaitDetail();
        Assert.True(Screen.ShowsRules);
        Assert.False(Screen.HandsView!.ActiveSelf);

        // No round of it was valued by the trainer: every rule is listed, none judged.
        Assert.Equal(0, Screen.RuleMisses!.Judged);
        Assert.NotEmpty(Screen.RuleMisses.Lines);
    }

    /// <summary>
    /// The misses by rule of the chart trained on, from the ledger: each round judged by the chart, a hold the chart's
    /// rule allows followed, another a miss costing what it gives up against the chart's hold.
    /// </summary>
    [Fact]
    public async Task TheMissesByRuleOfTheChartTrainedOnAreReadFromTheLedger()
    {
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 60_000;
        const string royalDraw = "AS KS QS JS 3D";
        WriteLedger(w =>
        {
            // Four to a royal: held (cards 1 to 4), then thrown away; a ways round is left out.
            w.Round(before, "OtterPoker", 5, [new LedgerWriter.Hand(None, 0)], dealt: royalDraw, held: 0b01111, best: 5 * 18.66, taken: 5 * 18.66);
            w.Round(before, "OtterPoker", 5, [new LedgerWriter.Hand(None, 0)], dealt: royalDraw, held: 0, best: 5 * 18.66, taken: 5 * 0.36);
            w.Round(before, "OtterPoker", 10, [new LedgerWriter.Hand(None, 0)], way: 32, dealt: royalDraw, held: 0, best: 100, taken: 1);
        });
        await Game.Trainer.AdvisorTables.Start().WaitAsync(TestContext.Current.CancellationToken);
        OpenScreen();
        Click("ViewRules");

        ChartMisses misses = Screen.RuleMisses!;
        Assert.Equal(2, misses.Judged);
        RuleMissLine rule = Assert.Single(misses.Lines, line => line.Opportunities > 0);
        Assert.Equal((2L, 1L), (rule.Opportunities, rule.Misses));

        Game.Rules.Paytable paytable = Screen.Paytables.Single(p => p.Id == "Jacks or Better 9/6");
        Game.Rules.HoldRanking ranking = Game.Trainer.AdvisorTables.Ready!.Rank(Game.Rules.CardShorthand.ParseAll(royalDraw), paytable.Ways.Single(w => w.Id == 1).Payouts);
        double perCredit = ranking.Of(0b01111).PerCredit - ranking.Of(0).PerCredit;
        Assert.Equal(perCredit * (5 * 18.66) / ranking.Best.PerCredit, rule.Cost, 9);
        Assert.Contains(rule.Rule, Screen.RuleLines.Select(cells => cells[0].Text).Single(text => text.EndsWith(rule.Rule, StringComparison.Ordinal)), StringComparison.Ordinal);
        Assert.Contains("STANDARD", Screen.RulesNote!.Text, StringComparison.Ordinal);
    }

    /// <summary>A ways bet's hand row is compared as the single hand it is; the ways' own result is left out of the comparison.</summary>
    [Fact]
    public void TheHandRowOfAWaysBetIsComparedAsASingleHand()
    {
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() - 60_000;
        WriteLedger(w =>
        {
            w.Round(before, "OtterPoker", 10, [new LedgerWriter.Hand(TwoPair, 20, "KH KD 5S 7C 9H / 5H 2C 3D 7D 4S")], way: 32);
            w.Round(before, "OtterPoker", 5, [new LedgerWriter.Hand(Flush, 30, "2H 5H 7H 9H JH")]);
        });
        OpenScreen();

        Assert.Equal((2L, 1L, 1L), (Screen.Frequencies.ComparedHands, Screen.Frequencies.HandRowHands, Screen.Frequencies.OtherHands));
        HandFrequency jacks = Screen.Frequencies.Rows.Single(r => r.Hand == JacksOrBetter);
        HandFrequency twoPair = Screen.Frequencies.Rows.Single(r => r.Hand == TwoPair);
        Assert.Equal((0L, 1L), (jacks.Count, jacks.ComparedCount));
        Assert.Equal((1L, 0L), (twoPair.Count, twoPair.ComparedCount));
        Assert.Contains("1 of them ways bets' hand rows", Screen.FrequencyNote!.Text.Replace('\n', ' '), StringComparison.Ordinal);
    }
}
