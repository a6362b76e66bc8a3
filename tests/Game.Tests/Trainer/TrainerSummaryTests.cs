/*
 * Checks how judged holds add up in the trainer's record, and how the lobby's summary turns that
 * record into text while frames are stepped.
 */
using Engine;
using Engine.UI;
using Game.Rules;
using Game.Trainer;

namespace Game.Tests.Trainer;

public sealed class TrainerSummaryTests
{
    /// <summary>
    /// Decisions differ only in their values, error and mistake flag; an error of 0 also marks the
    /// values as exact.
    /// </summary>
    private static HoldDecision Decision(double best, double held, bool mistake, double error = 0)
        => new(CardShorthand.ParseAll("KH QH JH TH 2S"), 15, best, 1, held, error, error == 0, mistake);

    [Fact]
    public void TheLobbyShowsTheRunsCountOnceADrawIsJudged()
    {
        EngineRuntime runtime = EngineRuntime.Reset();
        // As in the lobby: the summary sits on the player panel and shows the plate under it.
        var plate = new SceneObject(runtime, "Plate");
        Label text = plate.AddComponent<Label>();
        TrainerSummary summary = new SceneObject(runtime, "PlayerPanel").AddComponent<TrainerSummary>();
        summary.Text = text;
        summary.Plate = plate;
        // No decision is recorded yet, so the first frame must hide the plate.
        runtime.Step(0.1f);
        Assert.False(plate.ActiveSelf);

        TrainerRecord record = runtime.State.GetOrAdd(() => new TrainerRecord());
        record.Add(Decision(7.98, 0.43, mistake: true));
        record.Add(Decision(7.98, 7.98, mistake: false));
        runtime.Step(0.1f);

        Assert.True(plate.ActiveSelf);
        // The cost is 7.98 - 0.43 = 7.55; the second decision adds 0 but still counts.
        Assert.Equal("TRAINER: 2 DECISIONS · 1 MISTAKE · COST 7.55", text.Text);
    }

    [Fact]
    public void AnEstimatedCostSaysHowFarOffItMayBe()
    {
        var record = new TrainerRecord();
        record.Add(Decision(10.5, 9.0, mistake: true, error: 0.3));
        record.Add(Decision(4.0, 3.0, mistake: true, error: 0.4));

        Assert.Equal(2.5, record.TotalCost, 12);
        // Errors add as the root of their squares: √(0.09 + 0.16) = 0.5, not 0.7.
        Assert.Equal(0.5, record.CostError, 12);
        Assert.Equal("TRAINER: 2 DECISIONS · 2 MISTAKES · COST 2.50 ±0.50", record.Summary());
    }
}
