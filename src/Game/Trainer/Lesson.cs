using Engine;
using Engine.UI;
using Game.Rules;
using Game.Table;

namespace Game.Trainer;

/// <summary>
/// The LESSON mode's check of the draw: a hold that is not the one to take (the best hold, or the chart's when the
/// trainer checks by the chart) stops the draw. The first time the player is only told to try again; the second time
/// the rule to follow is named; from the third the hold itself is shown, marked on the cards, and only that hold
/// draws. A hold the values do not know yet is held back too, until they come.
/// </summary>
public sealed class Lesson : Component
{
    /// <summary>The first wrong try's word: nothing but to try again.</summary>
    public const string TryAgainMessage = "TRY AGAIN";

    /// <summary>Shown while the holds are still being valued: the lesson cannot judge yet.</summary>
    public const string ValuingMessage = "ONE MOMENT: THE HOLDS ARE BEING VALUED";

    private Dealer? _dealer;

    public HoldCoach? Coach { get; set; }

    public StrategyTrainer? Trainer { get; set; }

    public MessageBox? Message { get; set; }

    /// <summary>The table's round controller; set before the scene starts.</summary>
    public Dealer? Dealer
    {
        get => _dealer;
        set
        {
            _dealer = value;
            value?.OnHandShown.AddListener(NewHand);
        }
    }

    /// <summary>The lesson's panel beside the cards, shown from a lesson's deal until its draw.</summary>
    public SceneObject? Panel { get; set; }

    /// <summary>The panel's lines: what to find, then one line for each step the tries have reached.</summary>
    public IReadOnlyList<Label> Steps { get; set; } = [];

    /// <summary>The panel's lines as they read now, whether or not a panel is built.</summary>
    public IReadOnlyList<string> StepTexts => _steps;

    private readonly string[] _steps = ["", "", "", ""];

    /// <summary>The wrong tries on the hand in play.</summary>
    public int Tries { get; private set; }

    /// <summary>The hold shown from the third wrong try on (bit i for hand card i); null before.</summary>
    public int? ShownHold { get; private set; }

    /// <summary>The second try's word: the rule to follow.</summary>
    public static string RuleMessage(string rule) => "THE RULE: " + rule;

    /// <summary>The third try's word: the hold to enter.</summary>
    public static string ShowMessage(IReadOnlyList<CardID> deal, int hold) => CardNames.HoldText(deal, hold) + " — THEN DRAW";

    /// <summary>Whether the draw of <paramref name="held"/> goes ahead; asked by the table before a draw is committed.</summary>
    public bool MayDraw(int held)
    {
        if (_dealer?.CurrentRound is not { Terms.Mode: TableMode.Lesson } || Coach is null)
        {
            return true;
        }

        if (Coach.Advice is not { } advice)
        {
            Say(ValuingMessage);
            return false;
        }

        (bool wrong, int target, string rule) = Judge(advice, held);
        if (ShownHold is { } shown ? held == shown || !wrong : !wrong)
        {
            return true;
        }

        Tries++;
        if (ShownHold is not null || Tries >= 3)
        {
            ShownHold ??= target;
            Say(ShowMessage(advice.Deal, ShownHold.Value));
            _steps[3] = "3 · " + CardNames.HoldText(advice.Deal, ShownHold.Value);
        }
        else if (Tries == 1)
        {
            Say(TryAgainMessage);
            _steps[1] = "1 · NOT THAT HOLD";
        }
        else
        {
            Say(RuleMessage(rule));
            _steps[2] = "2 · THE RULE:\n" + Wrapped(rule, LineLength);
        }

        ShowSteps();
        return false;
    }

    protected override void Update()
    {
        bool shown = _dealer?.CurrentRound is { Terms.Mode: TableMode.Lesson } && Coach is { IsHandDealt: true };
        if (Panel.Exists() && Panel.ActiveSelf != shown)
        {
            Panel.SetActive(shown);
        }
    }

    /// <summary>
    /// Whether <paramref name="held"/> is wrong, the hold to take instead, and the rule that takes it: by the chart when
    /// the trainer checks by the chart and one ships, otherwise by value, the best hold's rule named from the chart.
    /// </summary>
    private (bool Wrong, int Target, string Rule) Judge(HoldAdvice advice, int held)
    {
        HoldCoach coach = Coach!;
        if (Trainer is { ByChart: true } && coach.JudgeByChart(advice, held) is { } chart)
        {
            return (chart.IsMistake, chart.ChartHold, chart.ChartRule.ToString());
        }

        HoldDecision decision = advice.Judge(held);
        string rule = coach.ChartRuleOf(advice.Deal, decision.BestHold)?.ToString()
            ?? (decision.BestHold == 0 ? "DISCARD ALL: NO HOLD IS WORTH MORE" : "KEEP THE CARDS WORTH THE MOST");
        return (decision.IsMistake, decision.BestHold, rule);
    }

    /// <summary>About as many letters as the panel's line holds at its size.</summary>
    private const int LineLength = 24;

    /// <summary>The text broken between words into lines of at most <paramref name="length"/> letters (a longer word stands alone).</summary>
    internal static string Wrapped(string text, int length)
    {
        var lines = new List<string>();
        string line = "";
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > length)
            {
                lines.Add(line);
                line = word;
            }
            else
            {
                line = line.Length == 0 ? word : line + " " + word;
            }
        }

        lines.Add(line);
        return string.Join('\n', lines);
    }

    private void NewHand()
    {
        Tries = 0;
        ShownHold = null;
        _steps[0] = Trainer is { ByChart: true } ? "FIND THE CHART'S HOLD" : "FIND THE BEST HOLD";
        _steps[1] = _steps[2] = _steps[3] = "";
        ShowSteps();
    }

    private void ShowSteps()
    {
        for (int step = 0; step < Steps.Count && step < _steps.Length; step++)
        {
            if (Steps[step].Exists())
            {
                Steps[step].Text = _steps[step];
            }
        }
    }

    private void Say(string text)
    {
        if (Message.Exists())
        {
            Message.Set(text, instant: true);
        }
    }
}
