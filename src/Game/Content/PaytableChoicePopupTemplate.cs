using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Foundation.Framework;
using Game.Controls;
using Game.Table;

namespace Game.Content;

/// <summary>
/// The list of a table's paytables, each a button that reads its name and its return under best play
/// ("JACKS OR BETTER 9/6 — 99.54 %"); the table's current one is lit, and beside the list its returns on every
/// way the table reaches, under best play and under the automatic hold's rule. Touching one chooses it and
/// closes the list; so does ENTER on the one the arrows framed (the current one at first); Escape closes it without a change.
/// </summary>
internal static class PaytableChoicePopupTemplate
{
    public const string Name = "Popup_PaytableChoice";

    public static readonly Vector2 PanelSize = new(1840f, 960f);
    public static readonly Vector2 EntrySize = new(560f, 96f);

    /// <summary>Width of the column of the current paytable's returns by ways, at the panel's right.</summary>
    private const float WaysWidth = 560f;
    private const int RowsPerColumn = 6;
    private const float EntryStep = 108f;

    /// <summary>Past two columns of six, the list takes three narrower columns of seven: every game's paytables fit.</summary>
    private const int ManyRowsPerColumn = 7;
    private const int ManyColumns = 3;
    private const float ManyEntryStep = 98f;
    public static readonly Vector2 ManyEntrySize = new(370f, 84f);

    /// <summary>The center (in the panel) of the EDIT control, right of the title.</summary>
    public static readonly Vector2 EditCenter = new(PanelSize.X - 180f, PanelSize.Y - 80f);

    private static int EntryCount(PaytableChooser chooser) => chooser.Paytable.Paytables?.Length ?? 0;

    /// <summary>The center (in the panel) and size of entry <paramref name="index"/> of <paramref name="count"/>.</summary>
    public static (Vector2 Center, Vector2 Size) EntryPlace(int index, int count)
    {
        if (count <= 2 * RowsPerColumn)
        {
            int column = index / RowsPerColumn;
            int row = index % RowsPerColumn;
            return (new Vector2(60f + (EntrySize.X / 2f) + (column * (EntrySize.X + 30f)), PanelSize.Y - 200f - (row * EntryStep)), EntrySize);
        }

        // Past three columns of seven (the player's own paytables after the shipped ones), the rows close up to fit.
        int rows = Math.Max(ManyRowsPerColumn, (count + ManyColumns - 1) / ManyColumns);
        float step = rows == ManyRowsPerColumn ? ManyEntryStep : ManyEntryStep * (ManyRowsPerColumn - 1) / (rows - 1);
        Vector2 size = rows == ManyRowsPerColumn ? ManyEntrySize : new Vector2(ManyEntrySize.X, step - 10f);
        int manyColumn = Math.Min(index / rows, ManyColumns - 1);
        int manyRow = index - (manyColumn * rows);
        return (new Vector2(50f + (ManyEntrySize.X / 2f) + (manyColumn * (ManyEntrySize.X + 20f)), PanelSize.Y - 200f - (manyRow * step)), size);
    }

    /// <summary>A template of the list for <paramref name="chooser"/>'s paytables, as they are now.</summary>
    public static ObjectTemplate Create(PaytableChooser chooser) => new(Name, runtime => Build(runtime, chooser));

    private static SceneObject Build(EngineRuntime runtime, PaytableChooser chooser)
    {
        PopupFrame.Parts<Popup> frame = PopupFrame.Build<Popup>(runtime, Name, 0.7f);
        Vector2 center = PopupFrame.ScreenCenter;
        Image panel = PopupFrame.CenteredPanel(frame, PanelSize);
        Transform inside = panel.Transform;
        UiBuilder.Label("Title", inside, new Vector2(PanelSize.X / 2f, PanelSize.Y - 80f), new Vector2(1200f, 90f), "CHOOSE A PAYTABLE", 60f, PopupFrame.Gold, font: UiBuilder.DisplayFont(runtime), shadow: true);
        Label note = UiBuilder.Label("Note", inside, new Vector2(PanelSize.X / 2f, 110f), new Vector2(1760f, 40f), "Each paytable: the return of one hand under best play, computed exactly over every deal and draw, to the nearest 0.01 %.", 26f, Color.White);
        UiBuilder.Label("WaysNote", inside, new Vector2(PanelSize.X / 2f, 66f), new Vector2(1760f, 40f), "Its ways: sampled best play (± covers the gap between a strategy's return and the best estimate) and the automatic hold's rule, which never holds a straight draw.", 22f, Color.White);

        // The current paytable's returns on every way the table reaches.
        float waysLeft = PanelSize.X - WaysWidth - 30f;
        IReadOnlyList<string> wayLines = chooser.WayLines();
        UiBuilder.Label("WaysTitle", inside, new Vector2(waysLeft + (WaysWidth / 2f), PanelSize.Y - 175f), new Vector2(WaysWidth, 40f), "THIS PAYTABLE BY WAYS", 28f, PopupFrame.Gold);
        Label ways = UiBuilder.Label("Ways", inside, new Vector2(waysLeft + (WaysWidth / 2f), PanelSize.Y - 200f - 330f), new Vector2(WaysWidth, 660f), string.Join('\n', wayLines), 26f, Color.White, TextAlignment.UpperLeft);
        ways.Font = UiBuilder.TextFont(runtime);
        ways.ShrinkToFit = true;

        // EDIT: a copy of the table's current paytable whose pays the player sets (the player's own is edited itself).
        Popup list = frame.Popup;
        Button edit = UiBuilder.Button("Edit", inside, EditCenter, new Vector2(220f, 80f), "EDIT", TableStyle.ButtonBlue, UiBuilder.SlicedSprite(runtime, "Ui/Buttons/Pill_Emerald_Normal", 40f), 32f);
        KeyCap.Add(edit.Transform, new Vector2(220f - 26f, 40f), "E");
        KeyList? keys = null;
        edit.OnClick.AddListener(() =>
        {
            // The paytable the keys framed, else the table's current one.
            int framed = keys?.Focused ?? -1;
            chooser.Edit(framed >= 0 && framed < EntryCount(chooser) ? framed : null);
            list.Dismiss();
        });
        PopupKey editKey = frame.Root.AddComponent<PopupKey>();
        editKey.Key = GameKeys.EditPaytable;
        editKey.Target = edit;

        // The player's own paytables that the table cannot deal yet are dimmed, and a note left of the title says why;
        // a file of them that could not be used is told in place of the note under the list.
        PlayerPaytables own = chooser.Own;
        if (Enumerable.Range(0, EntryCount(chooser)).Any(i => !chooser.IsPlayable(i)))
        {
            UiBuilder.Label("OwnNote", inside, new Vector2(290f, PanelSize.Y - 80f), new Vector2(480f, 84f), "Dimmed: your own paytables play one way\nuntil their ways are priced.", 24f, Color.White);
        }

        if (own.LoadProblem is { } problem)
        {
            note.Text = problem;
            note.Color = new Color(1f, 0.55f, 0.5f);
            note.FontSize = 24f;
        }

        Sprite? normal = UiBuilder.SlicedSprite(runtime, "Ui/Buttons/Pill_Royal_Normal", 45f);
        Sprite? current = UiBuilder.SlicedSprite(runtime, "Ui/Buttons/Pill_Amber_Normal", 45f);
        IReadOnlyList<(string Text, bool Selected)> entries = chooser.Entries();
        Popup popup = frame.Popup;
        var buttons = new List<Button>();
        int chosenIndex = 0;
        for (int index = 0; index < entries.Count; index++)
        {
            (Vector2 entryCenter, Vector2 entrySize) = EntryPlace(index, entries.Count);
            (string text, bool selected) = entries[index];
            Sprite? picture = selected ? current : normal;
            Color color = picture is null ? (selected ? PopupFrame.GoldRim : TableStyle.ButtonBlue) : Color.White;
            Button button = UiBuilder.Button("Paytable" + (index + 1), inside, entryCenter, entrySize, text, color, picture, entrySize == EntrySize ? 28f : 22f);

            // The text font has the slash and the per cent sign the display font draws poorly.
            UiBuilder.CaptionOf(button)!.Font = UiBuilder.TextFont(runtime);
            int chosen = index;
            buttons.Add(button);
            if (selected)
            {
                chosenIndex = index;
            }

            // A paytable dimmed until its ways are priced lights up in the open list once they are (PaytableListRefresh).
            button.Interactable = chooser.IsPlayable(index);
            button.OnClick.AddListener(() =>
            {
                chooser.Choose(chosen);
                popup.Dismiss();
            });
        }

        PaytableListRefresh refresh = panel.SceneObject.AddComponent<PaytableListRefresh>();
        refresh.Chooser = chooser;
        refresh.Buttons = [.. buttons];

        keys = panel.SceneObject.AddComponent<KeyList>();
        keys.Grid = true;
        keys.Items = [.. buttons, edit];
        keys.Focus(chosenIndex);

        popup.OpenClip = UiBuilder.Sound(runtime, ShellArt.PopupOpen);
        return frame.Root;
    }
}
