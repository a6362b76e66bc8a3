/*
 * Drives a whole table scene to check that the player can choose between two paytables, that the
 * choice is kept in settings, and that play, holds and marks follow it. A test opens one table
 * through Open, which stores it in _table; the Controller property and Dispose then work on that
 * table, while buttons are looked up in the scene by name. The paytables come from Paytables, in a
 * fixed order: Jacks or Better first, Deuces Wild second. Tests that check the saved file use a
 * settings path in a temporary folder, and the others keep settings in memory. The last test needs
 * no table, because it formats way lines directly.
 */
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using Game.Content;
using Game.Controls;
using Game.Rules;
using Game.Table;

namespace Game.Tests.Table;

/// <summary>The player's choice of paytable at a table: the list, the switch, the settings that keep it, and play at the choice.</summary>
public sealed class PaytableChoiceTests : IDisposable
{
    /// <summary>
    /// The key ends in the scene's name, so a choice is kept per table and one table's choice does
    /// not overwrite another's.
    /// </summary>
    private const string SettingsKey = PaytableChooser.SettingsKeyPrefix + CometPokerScene.Name;

    /// <summary>
    /// Only a path is made up here, and nothing creates the folder at this point. The fresh GUID
    /// keeps test cases from reading each other's saved choice.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "paytable-choice-" + Guid.NewGuid().ToString("N"));
    private CometTable? _table;

    private string SettingsPath => Path.Combine(_folder, "settings.json");

    public void Dispose()
    {
        // The table goes before the folder it may have written to. The folder is checked first
        // because Directory.Delete throws when it is missing, as it can be after a test with
        // in-memory settings.
        _table?.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// JacksOrBetter and TwoPair are left unset, which is why a pair of aces pays 0 in the play
    /// test and the panel has no Jacks or Better line.
    /// </summary>
    private static Payouts DeucesWild() => new()
    {
        RoyalFlush = 800, FourDeuces = 200, WildRoyalFlush = 25, FiveOfAKind = 15, StraightFlush = 9,
        FourOfAKind = 5, FullHouse = 3, Flush = 2, Straight = 2, ThreeOfAKind = 1,
    };

    /// <summary>
    /// The order matters: Jacks or Better is index 0 and entry 1, Deuces Wild is index 1 and entry
    /// 2. The paybacks carry more digits than the list shows, so 99.54391 must come out as 99.54 %.
    /// </summary>
    private static string Paytables()
    {
        Paytable plain = TestPaytables.Table(TestPaytables.JacksOrBetter(), 1, TestPaytables.CometWayIds);
        plain.Id = "Jacks or Better 9/6";
        plain.Payback = 99.54391f;
        Paytable deuces = TestPaytables.Table(DeucesWild(), 1, TestPaytables.CometWayIds);
        deuces.Id = "Deuces Wild Full Pay";
        deuces.Game = PokerGame.DeucesWild;
        deuces.Payback = 100.76197f;
        return TestPaytables.Json(plain, deuces);
    }

    /// <summary>
    /// Call this before Controller, and once per test: Dispose reaches only the table opened last.
    /// </summary>
    private CometTable Open(StoredSettings settings) => _table = new CometTable(paytableJson: Paytables(), settings: settings);

    private PaytableController Controller => _table!.Dealer.PaytableController!;

    private Button OpenButton => SceneObject.Find("Paytables")!.GetComponent<Button>()!;

    /// <summary>
    /// Entries count from 1, while SelectPaytable counts from 0. A missing entry fails here with a
    /// null reference, so a test for absence has to call SceneObject.Find itself.
    /// </summary>
    private Button Entry(int number) => SceneObject.Find("Paytable" + number)!.GetComponent<Button>()!;

    private static string Caption(Button button) => UiBuilder.CaptionOf(button)!.Text;

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void EveryFaceUpDeuceIsMarkedWildOnlyWhereThePaytablePlaysDeucesWild(int paytable, bool wild)
    {
        Open(StoredSettings.Open(SettingsPath));
        Controller.SelectPaytable(paytable);
        _table!.DealHand("2C 7D 9H KS 2S");
        _table.Run(0.1f);

        WildMarks marks = SceneObject.FindComponent<WildMarks>()!;
        Card[] hand = [.. _table.Dealer.HandRow.Cards.Select(card => card!)];
        // The deuces lie first and last in the dealt hand, so under Deuces Wild just those two
        // positions are marked, and under Jacks or Better none is.
        Assert.Equal([wild, false, false, false, wild], hand.Select(marks.Marked));
        Assert.All(_table.Dealer.Cards.Skip(5), card => Assert.False(marks.Marked(card)));
    }

    [Fact]
    public void PListsThePaytablesWithTheirPaybacksAndATouchSwitchesTheTableAndKeepsTheChoice()
    {
        CometTable table = Open(StoredSettings.Open(SettingsPath));

        table.Key(Key.P);
        table.RunUntil(() => table.Popups.GetActivePopup() is not null);
        // Lets the popup's transition run its full time before the entries are read and touched.
        table.Run(PopupFrame.TransitionDuration);

        Assert.Equal("JACKS OR BETTER 9/6 — 99.54 %", Caption(Entry(1)));
        Assert.Equal("DEUCES WILD FULL PAY — 100.76 %", Caption(Entry(2)));
        Assert.Null(SceneObject.Find("Paytable3"));

        table.Click(Entry(2));
        table.RunUntil(() => table.Popups.GetActivePopup() is null);

        Assert.Equal("Deuces Wild Full Pay", Controller.SelectedPaytable.Id);
        // Switching must also move the selected way to the new paytable's own object. A way with
        // the same number from the old paytable would still carry the old pays.
        Assert.Same(Controller.SelectedPaytable.Ways.Single(w => w.Id == 1), Controller.SelectedWay);
        Assert.Equal("NATURAL ROYAL FLUSH", Controller.RewardItems[WinningHandType.RoyalFlush].Name);
        Assert.Equal(200, Controller.RewardItems[WinningHandType.FourDeuces].Amount);
        Assert.False(Controller.RewardItems.ContainsKey(WinningHandType.JacksOrBetter));
        // Opens the file afresh, so the check sees what reached the disk and not just what the
        // table's settings hold in memory.
        Assert.Equal("Deuces Wild Full Pay", StoredSettings.Open(SettingsPath).GetString(SettingsKey));
    }

    /// <summary>The list by keys: the frame starts on the current paytable, the arrows move it, ENTER chooses, Escape leaves the choice as it was.</summary>
    [Theory]
    [InlineData(new[] { Key.Down, Key.Enter }, "Deuces Wild Full Pay")]
    [InlineData(new[] { Key.Down, Key.Space }, "Deuces Wild Full Pay")]
    [InlineData(new[] { Key.Tab, Key.Enter }, "Deuces Wild Full Pay")]
    [InlineData(new[] { Key.Down, Key.Up, Key.Enter }, "Jacks or Better 9/6")]
    [InlineData(new[] { Key.Up, Key.Left, Key.Enter }, "Jacks or Better 9/6")]
    [InlineData(new[] { Key.Down, Key.Escape }, "Jacks or Better 9/6")]
    public void TheArrowsMoveTheFrameThroughTheListAndEnterChoosesTheFramedPaytable(Key[] keys, string chosen)
    {
        CometTable table = Open(StoredSettings.Open(SettingsPath));
        table.Key(Key.P);
        table.RunUntil(() => table.Popups.GetActivePopup() is not null);
        table.Run(PopupFrame.TransitionDuration);
        KeyList list = table.Popups.GetActivePopup()!.GetComponentInChildren<KeyList>()!;
        Assert.Same(Entry(1), list.FocusedButton);

        foreach (Key key in keys)
        {
            table.Key(key);
        }

        // Choosing and escaping both close the popup, so one wait serves each case. After Down and
        // Escape the frame has moved, yet the selected paytable must still be the first.
        table.RunUntil(() => table.Popups.GetActivePopup() is null);
        Assert.Equal(chosen, Controller.SelectedPaytable.Id);
    }

    [Fact]
    public void TheTableOpensOnTheKeptChoiceAndAnotherTablesChoiceIsItsOwn()
    {
        StoredSettings settings = StoredSettings.InMemory();
        settings.SetString(SettingsKey, "Deuces Wild Full Pay");
        // The other table's key names a different paytable, so a table reading the wrong key would
        // open on Jacks or Better and fail below.
        settings.SetString(PaytableChooser.SettingsKeyPrefix + OtterPokerScene.Name, "Jacks or Better 9/6");

        CometTable table = Open(settings);

        Assert.Equal("Deuces Wild Full Pay", Controller.SelectedPaytable.Id);
        Assert.Equal(PokerGame.DeucesWild, Controller.SelectedPaytable.Game);
        PaytableChooser chooser = SceneObject.FindComponent<PaytableChooser>()!;
        Assert.Equal([false, true], chooser.Entries().Select(entry => entry.Selected));
        table.Click(OpenButton);
        table.RunUntil(() => table.Popups.GetActivePopup() is not null);
        Assert.Equal("DEUCES WILD FULL PAY — 100.76 %", Caption(Entry(2)));
    }

    [Fact]
    public void AKeptPaytableTheTableNoLongerOffersLeavesTheFirstAndSaysSo()
    {
        StoredSettings settings = StoredSettings.InMemory();
        settings.SetString(SettingsKey, "Sevens Wild");
        // The sink hears this test's flow only, and a worker of that flow may write while the test reads.
        var warnings = new System.Collections.Concurrent.ConcurrentQueue<string>();
        void Capture(LogLevel level, string line)
        {
            // Only warnings are collected, so a line of another level that happens to name the
            // paytable cannot satisfy the check.
            if (level == LogLevel.Warning)
            {
                warnings.Enqueue(line);
            }
        }

        // The scope is set up before the sink is added, and the finally block removes the sink
        // even if opening the table throws.
        Log.EnsureScope();
        Log.AddSink(Capture);
        try
        {
            Open(settings);
        }
        finally
        {
            Log.RemoveSink(Capture);
        }

        Assert.Equal("Jacks or Better 9/6", Controller.SelectedPaytable.Id);
        Assert.Contains(warnings, line => line.Contains("\"Sevens Wild\"", StringComparison.Ordinal));
        // Falling back to the first paytable must not overwrite the stored name.
        Assert.Equal("Sevens Wild", settings.GetString(SettingsKey));
    }

    [Fact]
    public void TheListOpensOnlyBetweenHands()
    {
        CometTable table = Open(StoredSettings.InMemory());
        table.DealHand("2C 9S 7H 5D 3C");

        table.Key(Key.P);
        // A popup that must not appear cannot be waited for, so the table runs half a second to
        // give a wrong one time to show.
        table.Run(0.5f);

        Assert.Null(table.Popups.GetActivePopup());
        Assert.False(OpenButton.Interactable);
    }

    /// <summary>
    /// With a wild deuce, 2 5 5 is three of a kind and pays 1, as do two deuces beside any other
    /// cards. Four deuces pay 200, and a deuce with J Q K A of hearts is a wild royal flush for 25.
    /// </summary>
    [Theory]
    [InlineData("2C 5S 5H 9D KC", 1)]
    [InlineData("2C 2S 5H 9D KC", 1)]
    [InlineData("AC AS 5H 9D KC", 0)]
    [InlineData("2C 2S 2H 2D KC", 200)]
    [InlineData("2C JH QH KH AH", 25)]
    public void ADeucesWildTablePaysByDeucesWild(string hand, int pay)
    {
        StoredSettings settings = StoredSettings.InMemory();
        settings.SetString(SettingsKey, "Deuces Wild Full Pay");
        CometTable table = Open(settings);
        // Read before the deal, because the hand costs one credit: the wild royal ends at the
        // balance plus 24, the pair of aces at the balance minus 1.
        int balance = table.Balance;

        table.DealHand(hand);
        // Holding all five cards keeps the draw from changing the hand, so the pay depends on the
        // dealt cards alone.
        table.Hold(0, 1, 2, 3, 4);
        table.Press(table.Draw);
        table.RunUntil(() => table.Idle);

        Assert.Equal(balance - 1 + pay, table.Balance);
    }

    [Fact]
    public void TheAutomaticHoldOfDeucesWildKeepsTheExactBestCards()
    {
        StoredSettings settings = StoredSettings.InMemory();
        settings.SetString(SettingsKey, "Deuces Wild Full Pay");
        CometTable table = Open(settings);
        // Turned on before the deal, since the hold is checked straight after it.
        table.Switch("AutoHold").State = true;

        // Two deuces and three to a royal: the four to a wild royal flush beats keeping the deuces alone.
        table.DealHand("2C JH 2S QH 7D");

        // One digit per card in dealt order, 1 for held: both deuces, the jack and the queen stay
        // and the seven goes.
        Assert.Equal("11110", TestCards.HeldPattern(table.Dealer.HandRow));
        Assert.Contains(table.LogLines, entry => entry.Line.StartsWith("Exact hold of DeucesWild: 11110 ", StringComparison.Ordinal));
    }

    /// <summary>Every way's line gives best play's return and the rule's, exact where they are and with their margin where sampled.</summary>
    [Fact]
    public void TheWayLinesGiveBestPlayAndTheRuleWithHowFarOffTheyMayBe()
    {
        // Way 1 has equal bounds and no errors, so it prints two decimals and no margin. Way 243
        // prints the middle of 97 and 98; its 1.1 fits half the gap, 0.5, plus about twice the
        // larger error, 0.3, and the rule's error of 0.1 shows as 0.2 in the same way. Way 1024
        // has no returns and so no figures.
        var paytable = new Paytable
        {
            Id = "Test",
            Ways =
            [
                new Way { Id = 1, Returns = new WayReturns { BestPlayLow = 0.995439, BestPlayHigh = 0.995439, Rule = 0.984498 } },
                new Way { Id = 243, Returns = new WayReturns { BestPlayLow = 0.97, BestPlayLowError = 0.002, BestPlayHigh = 0.98, BestPlayHighError = 0.003, Rule = 0.95, RuleError = 0.001 } },
                new Way { Id = 1024 },
            ],
        };

        IReadOnlyList<string> lines = PaytableChooser.WayLines(paytable, [1, 243, 1024]);

        Assert.Equal(["1 WAY  99.54 %  RULE 98.45 %", "243 WAYS  97.5 ± 1.1 %  RULE 95.0 ± 0.2 %", "1,024 WAYS  NOT PRICED"], lines);
    }
}
