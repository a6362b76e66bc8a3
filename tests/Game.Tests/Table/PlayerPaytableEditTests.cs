using Engine.Input;
using Engine.UI;
using Game.Content;
using Game.Rules;
using Game.Table;
using Game.Tests.Rules;
using Game.Variants;
using PaytableAnalyzer;

namespace Game.Tests.Table;

/// <summary>The player's own paytable: edited line by line, its exact return worked out aside, saved, listed, chosen and deleted.</summary>
[Collection(WholeDeckCollection.Name)]
public sealed class PlayerPaytableEditTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("player-paytables-");
    private IDisposable? _table;

    public void Dispose()
    {
        _table?.Dispose();
        _folder.Delete(recursive: true);
    }

    private static Paytable Shipped()
    {
        Paytable plain = TestPaytables.Table(PaytableTests.FullPay(), 1, TestPaytables.CometWayIds);
        plain.Id = "Jacks or Better 9/6";
        plain.Payback = 99.5439;
        return plain;
    }

    /// <summary>The edit's return, worked out as the editor works it out, is the analyzer's for the same pays, to the last digit.</summary>
    [Theory]
    [InlineData(3, -1, 0)] // full house 8: 8/6
    [InlineData(4, -1, 0)] // flush 5: 9/5
    [InlineData(9, 1, 12_000)] // the meter at 12,000 credits
    public async Task TheEditsExactReturnIsTheAnalyzersForTheSamePays(int row, int steps, int meter)
    {
        PaytableEdit edit = PaytableEdit.CopyOf(Shipped(), "Mine");
        if (meter > 0)
        {
            edit.Change(row, (meter - (800 * ProgressiveRoyal.MaxBet)) / ProgressiveRoyal.MaxBet);
        }
        else
        {
            edit.Change(row, steps);
        }

        using var work = new PaytableReturnWork();
        work.Start(edit.Game.Id, edit.PaysAtMaxBet, edit.Version);
        await work.Worker!.WaitAsync(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken);

        Assert.True(work.HasReturnFor(edit.Version));
        Assert.Equal(1.0, work.Progress);
        Assert.Equal(Analyzer.Analyze(edit.PaysAtMaxBet).OptimalReturn, work.Latest!.Return);
        Assert.Equal(meter == 0 ? 800 : meter / 5, edit.PaysAtMaxBet.RoyalFlush);
    }

    public static TheoryData<int, int, string, int> Changes() => new()
    {
        { 8, -1, "0", 1 }, // a pay stops at 0
        { 8, -5, "0", 1 },
        { 0, 10, "810", 1 },
        { 9, 1, "4,005 AT 5 CREDITS", 1 }, // a meter starts from the royal's own pay, a maximum bet above it
        { 9, -1, "NONE", 0 }, // none lowered stays none
        { 9, 100, "4,500 AT 5 CREDITS", 1 },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void APayStaysWithinWhatAPaytableMayPay(int row, int steps, string shown, int versions)
    {
        PaytableEdit edit = PaytableEdit.CopyOf(Shipped(), "Mine");

        edit.Change(row, steps);

        Assert.Equal(shown, edit.ValueText(row));
        Assert.Equal(row, edit.Selected);
        Assert.Equal(versions, edit.Version);
    }

    [Fact]
    public void AMeterLoweredToTheRoyalsOwnPayOrARoyalRaisedToItIsNone()
    {
        PaytableEdit edit = PaytableEdit.CopyOf(Shipped(), "Mine");
        edit.Change(9, 2);
        Assert.Equal(4_010, edit.Value(9));

        edit.Change(9, -2);
        Assert.Equal(0, edit.Value(9));

        edit.Change(9, 2);
        edit.Change(0, 2);
        Assert.Equal(0, edit.Value(9));
        Assert.Equal(802, edit.PaysAtMaxBet.RoyalFlush);
    }

    [Fact]
    public void PaysThatPayNothingCannotBeSavedAndSaySo()
    {
        PaytableEdit edit = PaytableEdit.CopyOf(Shipped(), "Mine");
        for (int row = 0; row < 9; row++)
        {
            edit.Change(row, -PlayerPaytableJson.LargestPay);
        }

        Assert.Equal("Your paytable \"Mine\" pays nothing on any line.", edit.Problem);
    }

    /// <summary>
    /// At the extra-bet table: E in the list opens the editor on a copy, LEFT lowers the full house, ENTER saves it
    /// with its exact return once worked out; the list opens again with it under the shipped one, dimmed there
    /// (the table reaches several ways, which a player's paytable has no pays for yet), and it is in the data folder.
    /// </summary>
    [Fact]
    public async Task ACopyIsEditedByKeysSavedWithItsExactReturnAndListedUnderTheShippedOnes()
    {
        var table = new CometTable(_folder.FullName, TestPaytables.Json(Shipped()));
        _table = table;

        PaytableEditor editor = await OpenEditor(table);
        Assert.Equal("NEW PAYTABLE", Text("Title", editor));
        table.Key(Key.Down);
        table.Key(Key.Down);
        table.Key(Key.Down);
        table.Key(Key.Left);
        Assert.Equal("8", editor.RowValues[3].Text);
        await Settle(table, editor);
        Fraction exact = Analyzer.Analyze(editor.Edit.PaysAtMaxBet).OptimalReturn;
        Assert.Equal(PaytableEditor.ReturnText(exact), editor.ReturnLabel.Text);

        table.Key(Key.Enter);
        table.RunUntil(() => table.Popups.GetActivePopup()?.Name == PaytableChoicePopupTemplate.Name);

        PlayerPaytable saved = Assert.Single(new PlayerPaytableStore(_folder.FullName).Load(["Jacks or Better 9/6"]).Paytables);
        Assert.Equal(("My Jacks or Better 9/6", "Jacks or Better 9/6", 8), (saved.Id, saved.BasedOn, saved.Payouts.FullHouse));
        Assert.Equal(Math.Round(exact.ToDouble() * 100, 10), saved.Payback);
        Button mine = SceneObject("Paytable2").GetComponent<Button>()!;
        Assert.StartsWith("MY JACKS OR BETTER 9/6 — ", UiBuilder.CaptionOf(mine)!.Text, StringComparison.Ordinal);
        Assert.False(mine.Interactable);
        Assert.Equal("Jacks or Better 9/6", table.Dealer.PaytableController!.SelectedPaytable.Id);
    }

    /// <summary>At the multi-hand table, whose bet is one way, a saved paytable is chosen and paid; EDIT on it edits it itself, DELETE deletes it.</summary>
    [Fact]
    public async Task AtATableOfOneWayTheSavedPaytableIsPlayedAndCanBeEditedAndDeleted()
    {
        var table = new TableScene<LotusDealer>(LotusPokerScene.Name, TestPaytables.Json(Shipped()), _folder.FullName);
        PaytableController controller = table.Dealer.PaytableController!;

        PaytableEditor editor = await OpenEditor(table);
        editor.Change(4, -1);
        await Settle(table, editor);
        table.Key(Key.Enter);
        table.RunUntil(() => table.Popups.GetActivePopup()?.Name == PaytableChoicePopupTemplate.Name);

        Assert.Equal(("My Jacks or Better 9/6", 5), (controller.SelectedPaytable.Id, controller.SelectedWay!.Payouts.Flush));
        Assert.True(controller.IsPlayers(controller.SelectedPaytableIndex));

        table.Key(Key.E);
        table.RunUntil(() => table.Popups.GetActivePopup()?.Name == PaytableEditPopupTemplate.Name);
        editor = SceneObject(PaytableEditPopupTemplate.Name).GetComponent<PaytableEditor>()!;
        Assert.Equal(("YOUR PAYTABLE", "My Jacks or Better 9/6", "5"), (Text("Title", editor), editor.Edit.Replacing, editor.RowValues[4].Text));

        table.Key(Key.Delete);
        table.RunUntil(() => table.Popups.GetActivePopup()?.Name == PaytableChoicePopupTemplate.Name);

        Assert.Equal("Jacks or Better 9/6", controller.SelectedPaytable.Id);
        Assert.Empty(new PlayerPaytableStore(_folder.FullName).Load(["Jacks or Better 9/6"]).Paytables);
        Assert.Null(Engine.SceneObject.Find("Paytable2"));
    }

    /// <summary>A player's paytable kept with a meter: the table opens on it, and its royal line shows the meter at the maximum bet only.</summary>
    [Fact]
    public void TheRoyalLineShowsTheMeterAtTheMaximumBet()
    {
        PlayerPaytable mine = new()
        {
            Id = "My Jacks or Better 9/6",
            BasedOn = "Jacks or Better 9/6",
            Payouts = PaytableTests.FullPay(),
            Payback = 101.5,
            ProgressiveRoyal = 12_000,
        };
        new PlayerPaytableStore(_folder.FullName).Save([mine]);
        Engine.Platform.StoredSettings settings = Engine.Platform.StoredSettings.InMemory();
        settings.SetString(PaytableChooser.SettingsKeyPrefix + LotusPokerScene.Name, mine.Id);

        var table = new TableScene<LotusDealer>(LotusPokerScene.Name, TestPaytables.Json(Shipped()), _folder.FullName, settings);
        PaytableController controller = table.Dealer.PaytableController!;
        Assert.Equal(mine.Id, controller.SelectedPaytable.Id);

        table.Press(table.MaxBet);
        Assert.Equal((5, 12_000, 250), (controller.Wager, controller.RewardItems[WinningHandType.RoyalFlush].Amount, controller.RewardItems[WinningHandType.StraightFlush].Amount));

        table.Press(table.BetDown);
        Assert.Equal((4, 3_200), (controller.Wager, controller.RewardItems[WinningHandType.RoyalFlush].Amount));
    }

    /// <summary>
    /// A player's paytable of Jacks or Better has no pattern statistics, so the automatic hold's rule holds the exact
    /// best hold there instead of nothing: four to a royal flush over a low pair's nothing.
    /// </summary>
    [Fact]
    public void TheAutomaticHoldOnAPlayersPaytableIsTheExactOne()
    {
        new PlayerPaytableStore(_folder.FullName).Save([new PlayerPaytable { Id = "Mine", BasedOn = "Jacks or Better 9/6", Payouts = PaytableTests.FullPay() }]);
        Engine.Platform.StoredSettings settings = Engine.Platform.StoredSettings.InMemory();
        settings.SetString(PaytableChooser.SettingsKeyPrefix + LotusPokerScene.Name, "Mine");
        var table = new TableScene<LotusDealer>(LotusPokerScene.Name, TestPaytables.Json(Shipped()), _folder.FullName, settings);
        Assert.Equal("Mine", table.Dealer.PaytableController!.SelectedPaytable.Id);
        table.Switch("AutoHold").State = true;

        table.DealHand("KH QH JH TH 2S");

        Assert.Equal([true, true, true, true, false], table.Dealer.HandRow.Cards.Select(card => card!.Held));
    }

    /// <summary>E edits the paytable the list's keys framed, not only the table's current one.</summary>
    [Fact]
    public void EEditsTheFramedPaytable()
    {
        Paytable other = Shipped();
        other.Id = "Jacks or Better 8/5";
        other.Ways[0].Payouts.FullHouse = 8;
        other.Ways[0].Payouts.Flush = 5;
        var table = new CometTable(_folder.FullName, TestPaytables.Json(Shipped(), other));
        _table = table;

        table.Key(Key.P);
        table.RunUntil(() => table.Popups.GetActivePopup() is not null);
        table.Run(PopupFrame.TransitionDuration);
        table.Key(Key.Tab);
        table.Key(Key.E);
        table.RunUntil(() => table.Popups.GetActivePopup()?.Name == PaytableEditPopupTemplate.Name);

        PaytableEditor editor = SceneObject(PaytableEditPopupTemplate.Name).GetComponent<PaytableEditor>()!;
        Assert.Equal(("Jacks or Better 8/5", "My Jacks or Better 8/5", 8), (editor.Edit.BasedOn, editor.Edit.Name, editor.Edit.Value(3)));
        Assert.Equal("Jacks or Better 9/6", table.Dealer.PaytableController!.SelectedPaytable.Id);
    }

    /// <summary>A file that breaks a rule is set aside at the load, and the list says why, naming the line.</summary>
    [Fact]
    public void ABadFileIsToldInTheList()
    {
        File.WriteAllText(Path.Combine(_folder.FullName, PlayerPaytableStore.FileName), """[{"id":"Mine","game":"JacksOrBetter","basedOn":"x","payouts":{"royalFlush":800,"flush":-6},"payback":0}]""");
        var table = new CometTable(_folder.FullName, TestPaytables.Json(Shipped()));
        _table = table;

        table.Key(Key.P);
        table.RunUntil(() => table.Popups.GetActivePopup() is not null);

        Assert.StartsWith("Your paytable \"Mine\", line \"Flush\": the pay is -6", SceneObject(PaytableChoicePopupTemplate.Name).Transform.Find("Content/Panel/Note")!.SceneObject.GetComponent<Label>()!.Text, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(_folder.FullName, PlayerPaytableStore.SetAsideName)));
    }

    private static Engine.SceneObject SceneObject(string name) => Engine.SceneObject.Find(name) ?? throw new InvalidOperationException("No " + name + " in the scene.");

    private static string Text(string name, PaytableEditor editor) => editor.Transform.Find("Content/Panel/" + name)!.SceneObject.GetComponent<Label>()!.Text;

    private static async Task<PaytableEditor> OpenEditor<TDealer>(TableScene<TDealer> table) where TDealer : Dealer
    {
        table.Key(Key.P);
        table.RunUntil(() => table.Popups.GetActivePopup() is not null);
        table.Run(PopupFrame.TransitionDuration);
        table.Key(Key.E);
        table.RunUntil(() => table.Popups.GetActivePopup()?.Name == PaytableEditPopupTemplate.Name);
        table.Run(PopupFrame.TransitionDuration);
        PaytableEditor editor = SceneObject(PaytableEditPopupTemplate.Name).GetComponent<PaytableEditor>()!;
        await Settle(table, editor);
        return editor;
    }

    /// <summary>Waits for the worker, then steps a frame so the editor shows what it found.</summary>
    private static async Task Settle<TDealer>(TableScene<TDealer> table, PaytableEditor editor) where TDealer : Dealer
    {
        table.Step();
        if (editor.Work.Worker is { } worker)
        {
            await worker.WaitAsync(TimeSpan.FromSeconds(60), TestContext.Current.CancellationToken);
        }

        table.Step();
        Assert.True(editor.Work.HasReturnFor(editor.Edit.Version), "the return of the pays shown is known");
    }
}
