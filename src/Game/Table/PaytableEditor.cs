using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Foundation.Framework;
using Game.Controls;
using Game.Rules;

namespace Game.Table;

/// <summary>
/// The editor of a player's paytable, a popup over the table: it shows the <see cref="PaytableEdit"/> line by line,
/// changes it by keys (UP / DOWN a line, LEFT / RIGHT a small step, PAGE DOWN / UP a large one, ENTER saves,
/// DELETE deletes the player's own) and by its controls, and shows the exact return of the pays as they stand,
/// worked out on a worker (<see cref="PaytableReturnWork"/>) under a bar of its progress. A save or a deletion that
/// fails says why and keeps the edit.
/// </summary>
public sealed class PaytableEditor : Component
{
    /// <summary>Decimals of the exact return shown, in percent.</summary>
    public const int ReturnDecimals = 4;

    /// <summary>Shown while the return of the pays as they stand is being worked out.</summary>
    public const string WorkingText = "WORKING OUT…";

    /// <summary>Shown while the return waits for a save: it says the figure is not for the pays shown.</summary>
    public const string NotYetText = "The return of these pays is still being worked out.";
    private int _shownVersion = -1;
    private double _shownProgress = -1;

    public PaytableEdit Edit { get; set; } = null!;

    /// <summary>The table's chooser, which takes the saved paytables into its list.</summary>
    public PaytableChooser Chooser { get; set; } = null!;

    /// <summary>Per row: the highlight behind it, its name and its value.</summary>
    public Image[] RowMarks { get; set; } = [];

    public Label[] RowNames { get; set; } = [];

    public Label[] RowValues { get; set; } = [];

    public Label ReturnLabel { get; set; } = null!;

    /// <summary>The progress bar's fill, stretched from the bar's left by the share done.</summary>
    public Image ProgressFill { get; set; } = null!;

    public float ProgressWidth { get; set; }

    public Label ProblemLabel { get; set; } = null!;

    public Button SaveButton { get; set; } = null!;

    public Button? DeleteButton { get; set; }

    /// <summary>Lays a problem's sentence out for its label (wrapped to its width); set by the template.</summary>
    public Func<string, string> LayOutProblem { get; set; } = text => text;

    /// <summary>The problem shown, as its sentence.</summary>
    public string Problem { get; private set; } = "";

    /// <summary>The return work, for the tests that wait on it.</summary>
    internal PaytableReturnWork Work { get; } = new();

    /// <summary>The text of the return of <paramref name="exact"/> (per credit) in percent: "99.5439 %".</summary>
    public static string ReturnText(Fraction exact) =>
        new Fraction(exact.Numerator * 100, exact.Denominator).ToDecimal(ReturnDecimals) + " %";

    /// <summary>Saves the edit (with its exact return, once worked out) and hands the list back to the chooser; shows why it could not.</summary>
    public void Save()
    {
        if (Edit.Problem is { } problem)
        {
            ShowProblem(problem);
            return;
        }

        if (Work.Latest is not { } latest || latest.Version != Edit.Version)
        {
            ShowProblem(NotYetText);
            return;
        }

        double percent = Math.Round(latest.Return.ToDouble() * 100, 10);
        PlayerPaytable saved = Edit.ToSave(percent);
        if (Chooser.Own.Save(saved, Edit.Replacing) is { } failed)
        {
            ShowProblem(failed);
            return;
        }

        Log.Info("Saved your paytable " + PaytableChooser.EntryText(saved.ToPaytable()));
        Close(saved.Id);
    }

    /// <summary>Deletes the player's own paytable being edited; nothing for a new copy.</summary>
    public void Delete()
    {
        if (Edit.Replacing is not { } id)
        {
            return;
        }

        if (Chooser.Own.Delete(id) is { } failed)
        {
            ShowProblem(failed);
            return;
        }

        Log.Info("Deleted your paytable \"" + id + "\"");
        Close(null);
    }

    /// <summary>Selects <paramref name="row"/> and changes it by <paramref name="steps"/> small steps (the controls of each line).</summary>
    public void Change(int row, int steps) => Edit.Change(row, steps);

    protected override void Awake()
    {
        if (Edit is null || Chooser is null || ReturnLabel is null || ProgressFill is null || ProblemLabel is null || SaveButton is null)
        {
            throw new InvalidOperationException("The paytable editor is missing a part: set it in PaytableEditPopupTemplate.");
        }
    }

    protected override void Start()
    {
        SaveButton.OnClick.AddListener(Save);
        DeleteButton?.OnClick.AddListener(Delete);
        Show();
    }

    protected override void Update()
    {
        // The keys work only while the editor is the top popup (not while it opens over the list's closing).
        if (Services.Get<PopupService>(Runtime)?.GetActivePopup() is not { } top || top.SceneObject != SceneObject)
        {
            return;
        }

        ReadKeys(Runtime.Input);
        Show();
    }

    protected override void OnDestroy() => Work.Dispose();

    private void ReadKeys(InputState input)
    {
        // Each binding's keys: the first lowers (or goes down the list), the second raises (or goes up).
        if (input.GetKeyDown(GameKeys.EditorLine.Keys[0]))
        {
            Edit.Up();
        }

        if (input.GetKeyDown(GameKeys.EditorLine.Keys[1]))
        {
            Edit.Down();
        }

        if (input.GetKeyDown(GameKeys.EditorPay.Keys[0]))
        {
            Edit.Change(-1);
        }

        if (input.GetKeyDown(GameKeys.EditorPay.Keys[1]))
        {
            Edit.Change(1);
        }

        if (input.GetKeyDown(GameKeys.EditorPayMore.Keys[0]))
        {
            Edit.Change(-Edit.LargeSteps);
        }

        if (input.GetKeyDown(GameKeys.EditorPayMore.Keys[1]))
        {
            Edit.Change(Edit.LargeSteps);
        }

        if (GameKeys.Confirm.IsDown(input))
        {
            Save();
        }

        if (GameKeys.DeletePaytable.IsDown(input))
        {
            Delete();
        }
    }

    /// <summary>Brings the rows, the return and the bar up to date with the edit and the work.</summary>
    private void Show()
    {
        for (int row = 0; row < RowValues.Length && row < Edit.RowCount; row++)
        {
            bool selected = row == Edit.Selected;
            RowValues[row].Text = Edit.ValueText(row);
            RowMarks[row].Color = selected ? new Color(1f, 0.82f, 0.29f, 0.28f) : new Color(1f, 1f, 1f, 0.04f);
            RowNames[row].Color = selected ? new Color(1f, 0.82f, 0.29f) : Color.White;
        }

        if (Edit.Version != _shownVersion)
        {
            _shownVersion = Edit.Version;
            ShowProblem(Edit.Problem ?? "");
            if (Edit.Problem is null)
            {
                Work.Start(Edit.Game.Id, Edit.PaysAtMaxBet, Edit.Version);
            }
        }

        bool current = Work.HasReturnFor(Edit.Version);
        if (Edit.Problem is not null)
        {
            ReturnLabel.Text = "—";
            SetProgress(0);
        }
        else if (current)
        {
            ReturnLabel.Text = ReturnText(Work.Latest!.Return);
            SetProgress(1);
            if (Problem == NotYetText)
            {
                ShowProblem("");
            }
        }
        else
        {
            string? failure = Work.Failure;
            ReturnLabel.Text = failure is null ? WorkingText : "—";
            if (failure is not null)
            {
                ShowProblem("The return could not be worked out: " + failure);
            }

            SetProgress(Work.Progress);
        }

        ReturnLabel.Color = current ? new Color(1f, 0.82f, 0.29f) : new Color(1f, 1f, 1f, 0.6f);
        SaveButton.Interactable = current && Edit.Problem is null;
    }

    private void ShowProblem(string problem)
    {
        Problem = problem;
        ProblemLabel.Text = LayOutProblem(problem);
    }

    private void SetProgress(double share)
    {
        if (Math.Abs(share - _shownProgress) < 1e-4)
        {
            return;
        }

        _shownProgress = share;
        float width = ProgressWidth * (float)Math.Clamp(share, 0, 1);
        if (ProgressFill.Transform is RectTransform fill)
        {
            float left = fill.AnchoredPosition.X - (fill.SizeDelta.X / 2f);
            fill.SizeDelta = new System.Numerics.Vector2(width, fill.SizeDelta.Y);
            fill.AnchoredPosition = new System.Numerics.Vector2(left + (width / 2f), fill.AnchoredPosition.Y);
        }
    }

    /// <summary>Closes the editor and lets the chooser take the player's paytables, choosing <paramref name="chosen"/>.</summary>
    private void Close(string? chosen)
    {
        Chooser.TakeOwnPaytables(chosen);
        if (Services.Get<PopupService>(Runtime)?.GetActivePopup() is { } top && top.SceneObject == SceneObject)
        {
            top.Dismiss();
        }
    }
}
