/*
 * Plays a known hand with the trainer on and compares the verdict panel's texts with the values
 * read back from the database the table writes. The table and the ledger query share one temporary
 * folder, so the query sees the round just drawn. The advisor tables are awaited before a table
 * that must give a verdict is built, and the trainer switch is pressed before the deal because a
 * new table starts with it off.
 */
using System.Globalization;
using Engine.Input;
using Game.Rules;
using Game.Table;
using Game.Variants;
using Game.Tests.Session;
using Game.Tests.Table;
using Game.Trainer;
using Microsoft.Data.Sqlite;

namespace Game.Tests.Trainer;

/// <summary>
/// The trainer's verdict stays beside the cards from the draw until the next deal at every speed, with the figures the
/// ledger keeps for the round, and opens the list of every hold of that hand.
/// </summary>
public sealed class VerdictPanelTests : IDisposable
{
    private const string FourToARoyal = "KH QH JH TH 2S";

    /// <summary>
    /// Holds the table's database. The tables are created with using inside the tests that dispose
    /// them, so they are closed before Dispose removes the folder.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// Reads the best and held values of the newest round, the one with the highest id. It goes
    /// through a read-only connection of its own while the table is still open, and without
    /// pooling, so disposing it releases the file instead of leaving it open in a pool.
    /// </summary>
    private (double Best, double Held) LedgerValues()
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_folder.Path, Game.Session.LocalStore.FileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT best_value, held_value FROM rounds ORDER BY id DESC LIMIT 1";
        using SqliteDataReader reader = command.ExecuteReader();
        // Fails here when the draw has not written a round yet, which is also how the test proves
        // that the ledger is filled at the draw.
        Assert.True(reader.Read());
        return (reader.GetDouble(0), reader.GetDouble(1));
    }

    /// <summary>
    /// The held argument is a bit mask with bit 0 for the leftmost card: 0 holds nothing, and
    /// 0b01111 holds slots 0 to 3, the four cards to the royal flush.
    /// </summary>
    [Theory]
    [InlineData(DealSpeed.Normal, 0, "MISTAKE")]
    [InlineData(DealSpeed.Fast, 0, "MISTAKE")]
    [InlineData(DealSpeed.Turbo, 0, "MISTAKE")]
    [InlineData(DealSpeed.Turbo, 0b01111, "RIGHT")]
    public async Task TheVerdictShowsTheLedgersFiguresFromTheDrawUntilTheNextDeal(DealSpeed speed, int held, string title)
    {
        await AdvisorTables.Start().WaitAsync(TestContext.Current.CancellationToken);
        using var table = new CometTable(_folder.Path);
        table.Dealer.Speed = speed;
        VerdictPanel verdict = table.Dealer.SceneObject.GetComponent<VerdictPanel>()!;
        table.Press(table.Switch("Trainer").AttachedButton!);
        table.DealHand(FourToARoyal);
        Assert.False(verdict.Panel!.ActiveInHierarchy);
        for (int slot = 0; slot < CardRow.HandSize; slot++)
        {
            if ((held & (1 << slot)) != 0)
            {
                table.Hold(slot);
            }
        }

        table.Press(table.Draw);

        // Shown at once, whole: never typed out.
        Assert.True(verdict.Panel.ActiveInHierarchy);
        (double best, double heldValue) = LedgerValues();
        Assert.Equal(title, verdict.Title!.Text);
        Assert.Equal("BEST: HOLD K♥ Q♥ J♥ 10♥", verdict.Best!.Text);
        Assert.Equal(CardNames.Credits(best), verdict.BestValue!.Text);
        Assert.Equal("YOURS: " + CardNames.HoldText(TestCards.Ids(FourToARoyal), held), verdict.Yours!.Text);
        Assert.Equal(CardNames.Credits(heldValue), verdict.YoursValue!.Text);
        // For the right hold both values are equal, so the cost shown must be that of zero
        // credits.
        Assert.Equal("COST " + CardNames.Credits(best - heldValue), verdict.Cost!.Text);
        // The literal pins the value itself; the checks above would still pass if the panel and
        // the ledger agreed on a wrong number.
        Assert.Equal("7.98", verdict.BestValue.Text);

        // It stays through the result, its popup and the idle table.
        string shown = verdict.Cost.Text;
        table.RunUntil(() => table.ResultShown);
        Assert.True(verdict.Panel.ActiveInHierarchy);
        table.FinishRound();
        Assert.True(verdict.Panel.ActiveInHierarchy);
        // Five idle seconds would expose a panel that hides itself on a timer.
        table.Run(5f);
        Assert.True(verdict.Panel.ActiveInHierarchy);
        Assert.Equal(shown, verdict.Cost.Text);

        // V opens every hold of the hand, best first, the player's marked; V again closes it.
        table.Key(Key.V);
        Assert.True(verdict.IsListOpen);
        // Lines without text are not counted, so the list must fill exactly as many lines as there
        // are possible holds.
        Assert.Equal(VerdictPanel.HoldCount, verdict.ListLines.Count(line => line.Text.Length > 0));
        Assert.StartsWith("1. HOLD K♥ Q♥ J♥ 10♥ — 7.98", verdict.ListLines[0].Text, StringComparison.Ordinal);
        Assert.Single(verdict.ListLines, line => line.Text.EndsWith("◀ YOURS", StringComparison.Ordinal));
        table.Key(Key.V);
        Assert.False(verdict.IsListOpen);

        table.Press(table.Deal);
        table.Step();
        Assert.False(verdict.Panel.ActiveInHierarchy);
    }

    [Fact]
    public async Task AtTheMultiHandTableTheVerdictShowsTheLedgersFiguresOfTheBetsHands()
    {
        await AdvisorTables.Start().WaitAsync(TestContext.Current.CancellationToken);
        var table = new TableScene<Dealer>(Game.Content.LotusPokerScene.Name, TestPaytables.Json([TestPaytables.Table(TestPaytables.JacksOrBetter(), 1, 1)]), _folder.Path);
        table.Dealer.Speed = DealSpeed.Turbo;
        VerdictPanel verdict = table.Dealer.SceneObject.GetComponent<VerdictPanel>()!;
        table.Press(table.Switch("Trainer").AttachedButton!);
        table.DealHand(FourToARoyal);
        // Holding only the king breaks up the four to a royal flush, so the verdict must be a
        // mistake with a cost.
        table.Hold(0);
        table.Press(table.Draw);
        table.FinishRound();

        Assert.True(verdict.Panel!.ActiveInHierarchy);
        (double best, double held) = LedgerValues();
        Assert.Equal("MISTAKE", verdict.Title!.Text);
        Assert.Equal(CardNames.Credits(best), verdict.BestValue!.Text);
        Assert.Equal(CardNames.Credits(held), verdict.YoursValue!.Text);
        Assert.Equal("COST " + CardNames.Credits(best - held), verdict.Cost!.Text);
    }

    [Fact]
    public void WithTheTrainerOffNoVerdictIsShown()
    {
        using var table = new CometTable(_folder.Path);
        VerdictPanel verdict = table.Dealer.SceneObject.GetComponent<VerdictPanel>()!;
        table.DealHand(FourToARoyal);
        table.Press(table.Draw);
        table.FinishRound();
        Assert.False(verdict.Panel!.ActiveInHierarchy);
        // Beyond the hidden panel, the component must hold no verdict at all, so nothing stale
        // could appear later.
        Assert.Null(verdict.Shown);
    }
}
