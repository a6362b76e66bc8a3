/*
 * Checks the strategy chart in two places: the screen that key G opens, and the trainer's verdict
 * after a draw when it checks by the chart. The tests drive a whole table with keys, clicks and
 * dealt hands, then compare the shown text with the chart computed for the table's own paytable.
 * No rule or percentage is written out here, so a changed chart changes both sides of a comparison
 * together. The advisor's tables must be ready before a hand is ranked, which the constructor sees
 * to. The chosen tier lives in the runtime's settings and the counts in its state, so both outlast
 * a closed popup.
 */
using Engine.Input;
using Foundation.Framework;
using Game.Content;
using Game.Rules;
using Game.Rules.Strategy;
using Game.Tests.Table;
using Game.Trainer;

namespace Game.Tests.Trainer;

/// <summary>The STRATEGY screen and the trainer's check by the chart, at a table of the shipped paytables.</summary>
public sealed class ChartTests : IDisposable
{
    /// <summary>A low pair beside four to a flush with two high cards.</summary>
    private const string PairAndFlushDraw = "5H 5S 8H JH KH";

    /// <summary>
    /// Read from the test's output folder, once for all tests of the class, since the field is
    /// static.
    /// </summary>
    private static readonly string ShippedPaytables = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Assets", "App", "Config", "Paytables.json"));

    private readonly CometTable _table = new(paytableJson: ShippedPaytables);

    /// <summary>
    /// Blocks until the tables are built, because AdvisorTables.Ready is used below without a null
    /// check.
    /// </summary>
    public ChartTests() => AdvisorTables.Start().Wait();

    public void Dispose() => _table.Dispose();

    private Paytable Paytable => _table.Dealer.PaytableController!.SelectedPaytable;

    private StrategyChart ShippedChart(StrategyTier tier) => ShippedCharts.Of(_table.Runtime, Paytable, tier)!;

    /// <summary>
    /// Looked up afresh at each use: null while no popup is active, and a different screen may come
    /// back after closing and reopening.
    /// </summary>
    private ChartScreen? Screen => _table.Popups.GetActivePopup()?.GetComponentInChildren<ChartScreen>();

    [Fact]
    public void GOpensTheChartOfTheTablesPaytableAtTheKeptTierAndTheTierChosenIsKept()
    {
        _table.Key(Key.G);
        _table.Step();

        ChartScreen screen = Screen!;
        Assert.Equal(StrategyTier.Standard, screen.Tier);
        StrategyChart standard = ShippedChart(StrategyTier.Standard);
        Assert.Contains("RETURNS " + StrategyChartFile.Percent(standard.Return, 4), screen.Summary!.Text, StringComparison.Ordinal);
        Assert.Contains("BEST PLAY " + StrategyChartFile.Percent(standard.BestReturn, 4), screen.Summary.Text, StringComparison.Ordinal);
        Assert.Equal(standard.Lines[0].Rule.ToString(), screen.Rules[0].Text);
        Assert.Equal(StrategyChartFile.Percent(standard.ShareOf(0), 3), screen.Shares[0].Text);
        Assert.Equal(TableSceneBuilder.WaysNote, screen.Note!.Text);

        _table.Run(0.5f);
        _table.Click(screen.TierPlates[(int)StrategyTier.Expert]);
        StrategyChart expert = ShippedChart(StrategyTier.Expert);
        Assert.Equal(StrategyTier.Expert, screen.Tier);
        Assert.Equal(expert.Lines[0].Rule.ToString(), screen.Rules[0].Text);
        // The default of -1 is no tier, so a setting that was never written fails here instead of
        // passing for a tier.
        Assert.Equal((int)StrategyTier.Expert, _table.Runtime.Settings.GetInt(StrategyTierSetting.Key, -1));
        // Holds for a chart of at most two full pages; a longer one would need a rounded-up
        // division here.
        Assert.Equal(expert.Lines.Count > ChartScreen.LinesPerPage ? 2 : 1, screen.PageCount);

        // The second page goes on where the first stops, and blank lines follow the last rule.
        _table.Key(Key.Right);
        // With a single page the key must leave the screen on page 0, so the test holds for a
        // chart of either length.
        Assert.Equal(expert.Lines.Count > ChartScreen.LinesPerPage ? 1 : 0, screen.Page);
        if (screen.Page == 1)
        {
            Assert.Equal((ChartScreen.LinesPerPage + 1) + ".", screen.Numbers[0].Text);
            Assert.Equal(expert.Lines[ChartScreen.LinesPerPage].Rule.ToString(), screen.Rules[0].Text);
        }

        _table.Key(Key.G);
        _table.RunUntil(() => _table.Popups.GetActivePopup() is null);

        _table.Key(Key.G);
        _table.Step();
        Assert.Equal(StrategyTier.Expert, Screen!.Tier);
    }

    /// <summary>By keys: ENTER closes at first; TAB frames the tiers (from the first) and ENTER chooses the framed one.</summary>
    [Fact]
    public void TabFramesATierAndEnterChoosesItThenEnterOnCloseCloses()
    {
        _table.Key(Key.G);
        _table.Run(0.5f);
        ChartScreen screen = Screen!;
        Game.Controls.KeyList keys = _table.Popups.GetActivePopup()!.GetComponentInChildren<Game.Controls.KeyList>()!;
        Assert.Equal("Close", keys.FocusedButton!.Name);

        _table.Key(Key.Tab);
        Assert.Equal("TierBEGINNER", keys.FocusedButton!.Name);
        _table.Key(Key.Enter);
        Assert.Equal(StrategyTier.Beginner, screen.Tier);
        // ENTER on a tier plate must not close the popup: the active screen is still the same
        // object.
        Assert.Same(screen, Screen);

        // Tabs round until the focus is back on Close, however many stops there are; if Close left
        // the cycle, this loop would not end.
        while (keys.FocusedButton!.Name != "Close")
        {
            _table.Key(Key.Tab);
        }

        _table.Key(Key.Enter);
        _table.RunUntil(() => _table.Popups.GetActivePopup() is null);
    }

    [Fact]
    public void ByTheChartTheTrainerNamesTheRuleToFollowAndTheRuleTheHoldFitsWithBothCosts()
    {
        _table.Switch("Trainer").State = true;
        _table.Switch("CheckMode").State = true;
        _table.DealHand(PairAndFlushDraw);
        CardID[] deal = TestCards.Ids(PairAndFlushDraw);
        HoldStrategy chart = ShippedChart(StrategyTier.Standard).StrategyFor(StrategyGame.Of(Paytable.Game));
        StrategyDecision decided = chart.Decide(deal);
        // Bit i of a hold stands for card i of the deal, so 0b00011 keeps the two fives. The next
        // line makes sure the chart does not accept that hold, or there would be no mistake to
        // report.
        const int pair = 0b00011;
        Assert.DoesNotContain(pair, decided.Holds);

        _table.Hold(0, 1);
        _table.Press(_table.Draw);

        HoldRanking ranking = AdvisorTables.Ready!.Rank(deal, Paytable.Ways[0].Payouts);
        string heldRule = chart.Rules[chart.RuleOfHold(deal, pair)].ToString();
        Assert.StartsWith("CHART: " + decided.Rule + " — YOU HELD: " + heldRule + " · COSTS ", _table.Message.Text, StringComparison.Ordinal);
        // Two costs of the same hold: the chart's hold less the pair, then the best hold less the
        // pair. They differ when the chart's hold is not the best one.
        Assert.Contains(CardNames.Credits(ranking.Of(decided.Hold).PerCredit - ranking.Of(pair).PerCredit) + " BY THE CHART, "
            + CardNames.Credits(ranking.Best.PerCredit - ranking.Of(pair).PerCredit) + " BY BEST PLAY", _table.Message.Text, StringComparison.Ordinal);
        TrainerRecord record = _table.Runtime.State.GetOrAdd(() => new TrainerRecord());
        // Misses are kept under the tier's name and the rule that should have been followed, not
        // the rule the player's hold fits.
        RuleMisses misses = record.MissesByRule["STANDARD: " + decided.Rule];
        Assert.Equal((1, 1), (misses.Opportunities, misses.Misses));

        // Holding what the chart holds follows it.
        _table.RunUntil(() => _table.Idle);
        _table.DealHand(PairAndFlushDraw);
        // Turns the mask back into card positions: 0b11101, for example, would give 0, 2, 3 and 4.
        _table.Hold([.. Enumerable.Range(0, 5).Where(i => (decided.Hold & (1 << i)) != 0)]);
        _table.Press(_table.Draw);

        Assert.StartsWith("CHART: " + decided.Rule + " — FOLLOWED", _table.Message.Text, StringComparison.Ordinal);
        Assert.Equal((2, 1), (record.MissesByRule["STANDARD: " + decided.Rule].Opportunities, record.MissesByRule["STANDARD: " + decided.Rule].Misses));

        // The STRATEGY screen shows the count beside the rule.
        _table.RunUntil(() => _table.Idle);
        _table.Key(Key.G);
        _table.Step();
        // The quotient gives the page and the remainder the row: with ten lines to a page, rule
        // index 13 would be row 3 of page 1.
        Screen!.Turn(decided.RuleIndex / ChartScreen.LinesPerPage);
        Assert.Equal("1 / 2", Screen.Misses[decided.RuleIndex % ChartScreen.LinesPerPage].Text);
    }
}
