using System.Globalization;
using Engine;
using Game.Controls;
using Engine.Input;
using Engine.Platform;
using Foundation.Framework;
using Game.Table;

namespace Game.Trainer;

/// <summary>
/// The HINT control (and the H key) during the hold phase: a panel of the best holds, each with its cards and
/// its value in credits at the bet in play, the player's current hold among them (its own line when it is not
/// among the best), and a mark on the table's cards of the best hold. It only shows: it never holds a card and
/// takes no touches, so the draw is never blocked; it closes as the draw starts.
/// </summary>
public sealed class HintPanel : Component
{
    /// <summary>The best holds listed; one more line shows the player's hold or the next best.</summary>
    public const int BestLines = 5;

    private HoldCoach? _coach;
    private HoldAdvice? _shownAdvice;
    private int _shownHold = -1;
    private bool _holdPhase;

    public HoldCoach? Coach
    {
        get => _coach;
        set
        {
            _coach = value;
            if (value?.Dealer is { } dealer)
            {
                dealer.OnHoldPhase.AddListener(() => SetHoldPhase(true));
                dealer.OnDrawStart.AddListener(() => SetHoldPhase(false));
                dealer.OnReset.AddListener(() => SetHoldPhase(false));
                dealer.EscapeClosers.Add(CloseByEscape);
            }
        }
    }

    /// <summary>The HINT switch; on while the panel is open.</summary>
    public ToggleButton? Switch { get; set; }

    public SceneObject? Panel { get; set; }

    public Engine.UI.Label? Note { get; set; }

    public HintRowView[] Rows { get; set; } = [];

    /// <summary>One mark per hand card, shown on the cards of the best hold.</summary>
    public SceneObject[] BestMarks { get; set; } = [];

    public bool IsOpen { get; private set; }

    /// <summary>A hold to mark on the cards whether the panel is open or not (the lesson's hold to enter); null marks the best hold while the panel is open.</summary>
    public Func<int?>? ShownHold { get; set; }

    // The hold marked on the cards by ShownHold at the last refresh.
    private int? _markedHold;

    /// <summary>Opens or closes the panel; it opens only during the hold phase.</summary>
    public void SetOpen(bool open)
    {
        open &= _holdPhase;
        if (Switch.Exists() && Switch.State != open)
        {
            Switch.State = open;
            return; // the switch's toggle comes back here
        }

        IsOpen = open;
        _shownAdvice = null;
        Refresh();
    }

    private bool CloseByEscape()
    {
        if (!IsOpen)
        {
            return false;
        }

        SetOpen(false);
        return true;
    }

    protected override void Start()
    {
        // A hand restored as the table started is already in its hold phase.
        SetHoldPhase(_coach is { IsHandDealt: true });
    }

    protected override void Update()
    {
        if (_holdPhase && GameKeys.Hint.IsDown(Runtime.Input) && Services.Get<PopupService>(Runtime)?.GetActivePopup() is null)
        {
            SetOpen(!IsOpen);
        }

        Refresh();
    }

    private void SetHoldPhase(bool holdPhase)
    {
        _holdPhase = holdPhase;
        if (Switch.Exists() && Switch.AttachedButton is { } button)
        {
            button.Interactable = holdPhase;
        }

        if (!holdPhase)
        {
            SetOpen(false);
        }
    }

    private void Refresh()
    {
        bool visible = IsOpen && _coach is { IsHandDealt: true };
        if (Panel.Exists() && Panel.ActiveSelf != visible)
        {
            Panel.SetActive(visible);
        }

        HoldAdvice? advice = visible ? _coach!.Advice : null;
        int current = visible ? _coach!.CurrentHold : -1;
        int? shownHold = _coach is { IsHandDealt: true } ? ShownHold?.Invoke() : null;
        if (advice == _shownAdvice && current == _shownHold && shownHold == _markedHold && (advice is not null || !visible))
        {
            return;
        }

        _shownAdvice = advice;
        _shownHold = current;
        _markedHold = shownHold;
        for (int slot = 0; slot < BestMarks.Length; slot++)
        {
            bool marked = shownHold is { } hold ? (hold & (1 << slot)) != 0 : advice is not null && (advice.Best.Hold & (1 << slot)) != 0;
            if (BestMarks[slot].Exists() && BestMarks[slot].ActiveSelf != marked)
            {
                BestMarks[slot].SetActive(marked);
            }
        }

        if (!visible)
        {
            return;
        }

        if (Note.Exists())
        {
            Note.Text = advice is null ? "VALUING THE HOLDS…"
                : advice.IsExact ? "EXACT · CREDITS AT THIS BET"
                : "ESTIMATE · " + NumberText.Format(advice.Samples, NumberText.Credits, CultureInfo.InvariantCulture) + " DRAWS · ± STANDARD ERROR";
        }

        for (int line = 0; line < Rows.Length; line++)
        {
            Rows[line].Root.SetActive(advice is not null);
            if (advice is not null)
            {
                int rank = line < BestLines || advice.RankOf(current) < BestLines ? line : advice.RankOf(current);
                Fill(Rows[line], advice, rank, current);
            }
        }
    }

    private static void Fill(HintRowView row, HoldAdvice advice, int rank, int current)
    {
        AdviceLine line = advice.Ranked[rank];
        bool yours = line.Hold == current;
        row.Rank.Text = (rank + 1).ToString(CultureInfo.InvariantCulture);
        for (int slot = 0; slot < row.Plates.Length && slot < advice.Deal.Count; slot++)
        {
            bool held = (line.Hold & (1 << slot)) != 0;
            row.Plates[slot].Color = held ? Engine.Color.White : new Engine.Color(1f, 1f, 1f, 0.16f);
            row.Cards[slot].Text = CardNames.Name(advice.Deal[slot]);
            row.Cards[slot].Color = CardNames.ColorOf(advice.Deal[slot]).WithAlpha(held ? 1f : 0.45f);
        }

        row.Value.Text = CardNames.Credits(line.Credits) + (advice.IsExact ? "" : " " + CardNames.Error(line.StandardError));
        row.Band.Color = yours ? new Engine.Color(0.78f, 0.59f, 0.12f, 0.55f) : new Engine.Color(1f, 1f, 1f, rank == 0 ? 0.10f : 0.04f);
        row.Yours.SetActive(yours);
    }
}
