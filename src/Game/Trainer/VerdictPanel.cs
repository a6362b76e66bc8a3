using System.Globalization;
using Engine;
using Engine.UI;
using Foundation.Framework;
using Game.Controls;
using Game.Table;

namespace Game.Trainer;

/// <summary>
/// The trainer's verdict on the last draw, in a panel of its own beside the cards: RIGHT or MISTAKE, the best hold
/// and the player's with the values the ledger keeps for the round, the cost, and the chart's rule when the trainer
/// checks by the chart. It shows the moment the draw starts, whatever the speed, drawn over the popups, and stays
/// until the next deal. A touch on it or the V key opens the list of all 32 holds of that hand with their values.
/// </summary>
public sealed class VerdictPanel : Component
{
    /// <summary>The holds of a five-card hand.</summary>
    public const int HoldCount = 32;

    private HoldCoach? _coach;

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
                value.Dealer?.OnDealt.AddListener(Clear);
            }
        }
    }

    public StrategyTrainer? Trainer { get; set; }

    public SceneObject? Panel { get; set; }

    public Label? Title { get; set; }

    public Label? Best { get; set; }

    public Label? Yours { get; set; }

    public Label? BestValue { get; set; }

    public Label? YoursValue { get; set; }

    public Label? Cost { get; set; }

    /// <summary>The chart's rule to follow, and the rule the hold fits, when the trainer checks by the chart.</summary>
    public Label? HeldRule { get; set; }

    public Label? Rule { get; set; }

    /// <summary>The list of every hold, opened from the panel.</summary>
    public SceneObject? List { get; set; }

    /// <summary>One line per hold, best first.</summary>
    public Label[] ListLines { get; set; } = [];

    /// <summary>The decision shown; null while the panel is hidden.</summary>
    public HoldDecision? Shown { get; private set; }

    /// <summary>The values of every hold of the hand shown, as the hint had them at the draw.</summary>
    public HoldAdvice? ShownAdvice { get; private set; }

    /// <summary>The best hold's and the held cards' values shown: those the ledger keeps for the round.</summary>
    public (double Best, double Held)? ShownValues { get; private set; }

    public bool IsListOpen => List.Exists() && List.ActiveSelf;

    /// <summary>
    /// The popups that show a hand's result over the table (the win, the multi-hand total, TRY AGAIN): the verdict stays
    /// over them. Every other popup is a screen or a question the player opened or must answer (statistics, chart,
    /// mistakes, rules, the paytable list and its editor, the quit question, ...), and the verdict steps back under it, so
    /// a screen added later is never drawn over by the verdict.
    /// </summary>
    public IReadOnlyCollection<string> ResultPopups { get; set; } = [];

    /// <summary>The verdict's own canvas, hidden while a popup other than one of <see cref="ResultPopups"/> is open.</summary>
    public SceneObject? Layer { get; set; }

    /// <summary>Opens or closes the list of all holds; it opens only while a verdict is shown.</summary>
    public void SetListOpen(bool open)
    {
        open &= Shown is not null && ShownAdvice is not null;
        if (!List.Exists())
        {
            return;
        }

        if (open)
        {
            FillList();
        }

        List.SetActive(open);
    }

    protected override void Start()
    {
        Clear();
    }

    protected override void Update()
    {
        bool underScreen = Services.Get<PopupService>(Runtime)?.GetActivePopup() is { } popup && !ResultPopups.Contains(popup.Name);
        if (Layer.Exists() && Layer.ActiveSelf == underScreen)
        {
            Layer.SetActive(!underScreen);
        }

        if (!underScreen && Shown is not null && GameKeys.Verdict.IsDown(Runtime.Input))
        {
            SetListOpen(!IsListOpen);
        }
    }

    protected override void OnDestroy() => Coach = null;

    private void Clear()
    {
        Shown = null;
        ShownAdvice = null;
        ShownValues = null;
        SetListOpen(false);
        if (Panel.Exists())
        {
            Panel.SetActive(false);
        }
    }

    private void Judged(HoldDecision decision)
    {
        if (Trainer is not { IsJudging: true } || _coach is null)
        {
            return;
        }

        Shown = decision;
        ShownAdvice = _coach.Advice;

        // The ledger's figures: on a bet of several ways they come from draws of their own, not those that ranked the holds.
        ShownValues = _coach.Dealer?.DecisionValues ?? (decision.BestValue, decision.HeldValue);
        (double best, double held) = ShownValues.Value;
        string error = decision.IsExact ? "" : " " + CardNames.Error(decision.StandardError);
        SetText(Title, decision.IsMistake ? "MISTAKE" : "RIGHT", decision.IsMistake ? new Color(1f, 0.45f, 0.4f) : new Color(0.5f, 0.95f, 0.55f));
        SetText(Best, "BEST: " + CardNames.HoldText(decision.Deal, decision.BestHold));
        SetText(BestValue, CardNames.Credits(best) + error);
        SetText(Yours, "YOURS: " + CardNames.HoldText(decision.Deal, decision.HeldHold));
        SetText(YoursValue, CardNames.Credits(held) + error);
        SetText(Cost, decision.IsMistake ? "COST " + CardNames.Credits(best - held) + error : "COST 0.00");
        ChartJudgement? byChart = Trainer.ByChart ? decision.Chart : null;
        SetText(Rule, byChart is null ? "" : "CHART: " + byChart.ChartRule);
        SetText(HeldRule, byChart is not { IsMistake: true } ? "" : "YOU HELD: " + (byChart.HeldRule?.ToString() ?? "NO RULE OF THE CHART"));
        SetListOpen(false);
        if (Panel.Exists())
        {
            Panel.SetActive(true);
        }
    }

    private void FillList()
    {
        if (ShownAdvice is not { } advice || Shown is not { } decision)
        {
            return;
        }

        for (int line = 0; line < ListLines.Length; line++)
        {
            if (!ListLines[line].Exists())
            {
                continue;
            }

            if (line >= advice.Ranked.Count)
            {
                ListLines[line].Text = "";
                continue;
            }

            AdviceLine hold = advice.Ranked[line];
            string mark = hold.Hold == decision.HeldHold ? "  ◀ YOURS" : "";
            ListLines[line].Text = (line + 1).ToString(CultureInfo.InvariantCulture) + ". " + CardNames.HoldText(advice.Deal, hold.Hold) + " — "
                + CardNames.Credits(hold.Credits) + (advice.IsExact ? "" : " " + CardNames.Error(hold.StandardError)) + mark;
        }
    }

    private static void SetText(Label? label, string text, Color? color = null)
    {
        if (!label.Exists())
        {
            return;
        }

        label.Text = text;
        if (color is { } shade)
        {
            label.Color = shade;
        }
    }
}
