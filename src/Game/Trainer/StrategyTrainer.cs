using Engine;
using Game.Table;

namespace Game.Trainer;

/// <summary>
/// The TRAINER switch: while it is on, every draw is judged against the best hold. A hold worth less than
/// the best is named on the message line with the two values ("BEST: HOLD K♥ Q♥ J♥ — 1.53 vs 0.82"), and
/// the run's count of decisions, mistakes and their cost grows (<see cref="TrainerRecord"/>).
/// </summary>
public sealed class StrategyTrainer : Component
{
    private HoldCoach? _coach;

    /// <summary>The coach whose judgements the trainer shows; set before the scene starts.</summary>
    public HoldCoach? Coach
    {
        get => _coach;
        set
        {
            if (_coach is not null)
            {
                _coach.Decided -= Judged;
            }

            _coach = value;
            if (value is not null)
            {
                value.Decided += Judged;
            }
        }
    }

    public MessageBox? Message { get; set; }

    /// <summary>The switch: off by default.</summary>
    public bool IsOn { get; set; }

    /// <summary>Whether the draw in play is judged: with the switch on, and always in practice and lessons, whose point it is.</summary>
    public bool IsJudging => IsOn || _coach?.Dealer?.CurrentRound is { Terms.PlaysForCredits: false };

    /// <summary>Whether a hold is checked against the chart of the table's paytable rather than by its value.</summary>
    public bool ByChart { get; set; }

    /// <summary>The count of this run of the game, shared with every table and the lobby.</summary>
    public TrainerRecord Record => Runtime.State.GetOrAdd(() => new TrainerRecord());

    /// <summary>The message of a judged draw: the best hold and both values, or that the hold was the best.</summary>
    /// <summary>
    /// The message of a hold checked by the chart: the rule to follow and the rule the hold fits ("CHART: 4 TO A
    /// FLUSH — YOU HELD: LOW PAIR"), with what the hold gives up against the chart and against best play.
    /// </summary>
    public static string ChartMessageFor(HoldDecision decision, ChartJudgement chart)
    {
        ArgumentNullException.ThrowIfNull(decision);
        ArgumentNullException.ThrowIfNull(chart);
        string error = decision.IsExact ? "" : " (" + CardNames.Error(decision.StandardError) + ")";
        if (!chart.IsMistake)
        {
            return "CHART: " + chart.ChartRule + " — FOLLOWED" + (decision.IsMistake ? " · BEST PLAY GIVES " + CardNames.Credits(decision.Cost) + " MORE" + error : "");
        }

        string held = chart.HeldRule is { } rule ? rule.ToString() : "NO RULE OF THE CHART";
        return "CHART: " + chart.ChartRule + " — YOU HELD: " + held + " · COSTS " + CardNames.Credits(chart.ChartValue - decision.HeldValue)
            + " BY THE CHART, " + CardNames.Credits(decision.BestValue - decision.HeldValue) + " BY BEST PLAY" + error;
    }

    public static string MessageFor(HoldDecision decision)
    {
        ArgumentNullException.ThrowIfNull(decision);
        string error = decision.IsExact ? "" : " (" + CardNames.Error(decision.StandardError) + ")";
        if (!decision.IsMistake)
        {
            return "BEST HOLD: " + CardNames.Credits(decision.HeldValue) + error;
        }

        return $"BEST: {CardNames.HoldText(decision.Deal, decision.BestHold)} — {CardNames.Credits(decision.BestValue)} vs {CardNames.Credits(decision.HeldValue)}{error}";
    }

    protected override void OnDestroy() => Coach = null;

    private void Judged(HoldDecision decision)
    {
        if (!IsJudging)
        {
            return;
        }

        Record.Add(decision);
        if (decision.Chart is { } chart)
        {
            Record.AddByChart(decision, chart);
        }

        if (Message.Exists())
        {
            Message.Text = ByChart && decision.Chart is { } judged ? ChartMessageFor(decision, judged) : MessageFor(decision);
        }
    }
}
