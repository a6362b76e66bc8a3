using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Foundation.Framework;
using Game.Table;

namespace Game.Content;

/// <summary>
/// The editor of a player's paytable (<see cref="PaytableEditor"/>): the game's pay lines and the progressive royal's
/// meter down the left, each with a lower and a raise control, and on the right the exact return of the pays as
/// they stand with the bar of its work, the keys, and SAVE, DELETE (the player's own only) and CANCEL.
/// </summary>
internal static class PaytableEditPopupTemplate
{
    public const string Name = "Popup_PaytableEdit";

    public static readonly Vector2 PanelSize = new(1840f, 980f);

    private const float RowsLeft = 50f;
    private const float RowsWidth = 1000f;
    private const float RowStep = 54f;
    private const float RowHeight = 50f;
    private const float RowsTop = 790f;
    private const float RightCenter = 1440f;
    private const float BarWidth = 640f;

    /// <summary>A template of the editor of <paramref name="edit"/> at <paramref name="chooser"/>'s table.</summary>
    public static ObjectTemplate Create(PaytableChooser chooser, PaytableEdit edit) => new(Name, runtime => Build(runtime, chooser, edit));

    /// <summary>The center in the panel of row <paramref name="row"/>.</summary>
    public static Vector2 RowCenter(int row) => new(RowsLeft + (RowsWidth / 2f), RowsTop - (row * RowStep));

    private static SceneObject Build(EngineRuntime runtime, PaytableChooser chooser, PaytableEdit edit)
    {
        PopupFrame.Parts<Popup> frame = PopupFrame.Build<Popup>(runtime, Name, 0.75f);
        Vector2 center = PopupFrame.ScreenCenter;
        Image panel = PopupFrame.CenteredPanel(frame, PanelSize);
        Transform inside = panel.Transform;
        FontAsset? display = UiBuilder.DisplayFont(runtime);
        UiBuilder.Label("Title", inside, new Vector2(PanelSize.X / 2f, PanelSize.Y - 62f), new Vector2(1400f, 76f), edit.Replacing is null ? "NEW PAYTABLE" : "YOUR PAYTABLE", 54f, PopupFrame.Gold, font: display, shadow: true);
        UiBuilder.Label("Name", inside, new Vector2(PanelSize.X / 2f, PanelSize.Y - 122f), new Vector2(1700f, 40f), edit.Name.ToUpperInvariant() + "  ·  " + edit.Game.Name.ToUpperInvariant() + ", PAYS FOR ONE CREDIT", 28f, Color.White);

        var marks = new Image[edit.RowCount];
        var names = new Label[edit.RowCount];
        var values = new Label[edit.RowCount];
        var controls = new List<(Button Button, int Row, int Steps)>();
        for (int row = 0; row < edit.RowCount; row++)
        {
            Vector2 at = RowCenter(row);
            marks[row] = UiBuilder.Image("Row" + (row + 1), inside, at, new Vector2(RowsWidth, RowHeight), Color.Clear);
            names[row] = UiBuilder.Label("RowName" + (row + 1), marks[row].Transform, new Vector2(300f, RowHeight / 2f), new Vector2(560f, RowHeight - 6f), edit.RowName(row).ToUpperInvariant(), 30f, Color.White, TextAlignment.MiddleLeft);
            values[row] = UiBuilder.Label("RowValue" + (row + 1), marks[row].Transform, new Vector2(790f, RowHeight / 2f), new Vector2(220f, RowHeight - 6f), edit.ValueText(row), 30f, PopupFrame.Gold, TextAlignment.MiddleCenter, display);
            Button lower = UiBuilder.PictureButton("Lower" + (row + 1), marks[row].Transform, new Vector2(640f, RowHeight / 2f), new Vector2(RowHeight - 4f, RowHeight - 4f), "", "Ui/Buttons/BetMinus", TableStyle.ButtonBlue);
            Button raise = UiBuilder.PictureButton("Raise" + (row + 1), marks[row].Transform, new Vector2(950f, RowHeight / 2f), new Vector2(RowHeight - 4f, RowHeight - 4f), "", "Ui/Buttons/BetPlus", TableStyle.ButtonBlue);
            controls.Add((lower, row, -1));
            controls.Add((raise, row, 1));
        }

        // The meter's row says what it pays: fewer rows above it have to be read.
        values[edit.RowCount - 1].FontSize = 24f;

        // The return, exact, and the bar of its work.
        UiBuilder.Label("ReturnTitle", inside, new Vector2(RightCenter, 830f), new Vector2(700f, 44f), "RETURN UNDER BEST PLAY", 30f, PopupFrame.Gold);
        Label figure = UiBuilder.Label("Return", inside, new Vector2(RightCenter, 750f), new Vector2(700f, 100f), PaytableEditor.WorkingText, 84f, PopupFrame.Gold, font: display, shadow: true);
        UiBuilder.Image("ProgressBar", inside, new Vector2(RightCenter, 672f), new Vector2(BarWidth, 22f), new Color(1f, 1f, 1f, 0.15f));
        Image fill = UiBuilder.Image("ProgressFill", inside, new Vector2(RightCenter - (BarWidth / 2f), 672f), new Vector2(0f, 22f), PopupFrame.Gold);
        UiBuilder.Label("ReturnNote", inside, new Vector2(RightCenter, 600f), new Vector2(700f, 90f), UiBuilder.Wrap("Exact: every deal and every draw counted, at the maximum bet with the meter in force, rounded to 0.0001 %.", 46), 24f, Color.White);
        UiBuilder.Label("BasedOn", inside, new Vector2(RightCenter, 530f), new Vector2(700f, 40f), "A COPY OF " + edit.BasedOn.ToUpperInvariant(), 26f, PopupFrame.Gold);
        UiBuilder.Label("Keys", inside, new Vector2(RightCenter, 400f), new Vector2(700f, 200f), "UP / DOWN  a line\nLEFT / RIGHT  - / + 1 (meter 5)\nPAGE DOWN / UP  - / + 10 (meter 500)\nENTER  save    DELETE  delete    ESC  cancel", 24f, Color.White);
        // What stops a save, under the keys: the sentence names the line.
        Label problem = UiBuilder.Label("Problem", inside, new Vector2(RightCenter, 250f), new Vector2(700f, 90f), "", 24f, new Color(1f, 0.55f, 0.5f));

        Popup popup = frame.Popup;
        Button save = Pill(inside, "Save", new Vector2(RightCenter - 220f, 130f), "SAVE", "Amber", TableStyle.ButtonYellow);
        Button? delete = edit.Replacing is null ? null : Pill(inside, "Delete", new Vector2(RightCenter, 130f), "DELETE", "Ruby", new Color(0.6f, 0.16f, 0.16f));
        Button cancel = Pill(inside, "Cancel", new Vector2(RightCenter + 220f, 130f), "CANCEL", "Royal", TableStyle.ButtonBlue);
        cancel.OnClick.AddListener(popup.Dismiss);

        PaytableEditor editor = frame.Root.AddComponent<PaytableEditor>();
        editor.Edit = edit;
        editor.Chooser = chooser;
        editor.RowMarks = marks;
        editor.RowNames = names;
        editor.RowValues = values;
        editor.ReturnLabel = figure;
        editor.ProgressFill = fill;
        editor.ProgressWidth = BarWidth;
        editor.ProblemLabel = problem;
        editor.LayOutProblem = text => UiBuilder.Wrap(text, 58);
        editor.SaveButton = save;
        editor.DeleteButton = delete;
        foreach ((Button button, int row, int steps) in controls)
        {
            button.OnClick.AddListener(() => editor.Change(row, steps));
        }

        popup.OpenClip = UiBuilder.Sound(runtime, ShellArt.PopupOpen);
        return frame.Root;
    }

    /// <summary>A pill control of the colour <paramref name="pill"/>, or a plain one of <paramref name="color"/> without the picture.</summary>
    private static Button Pill(Transform parent, string name, Vector2 center, string caption, string pill, Color color)
    {
        Sprite? picture = UiBuilder.SlicedSprite(parent.Runtime, "Ui/Buttons/Pill_" + pill + "_Normal", 40f);
        return UiBuilder.Button(name, parent, center, new Vector2(200f, 84f), caption, picture is null ? color : Color.White, picture, 32f);
    }
}
