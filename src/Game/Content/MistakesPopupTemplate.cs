/*
 * Builds the screen that lists the player's mistakes as a popup: a dimming frame, a centered
 * panel, and a MistakeScreen component on that panel. Build makes the labels and buttons, hands
 * the labels to the component and routes the clicks to its methods, so filtering and scrolling
 * happen there and no mistake is read here. All the texts that depend on data start empty.
 * Positions are measured from the panel's lower left corner, with y growing upward.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Foundation.Framework;
using Game.Controls;
using Game.Shell;
using Game.Table;
using Game.Trainer;

namespace Game.Content;

/// <summary>
/// "Popup_Mistakes": the MISTAKES screen (<see cref="MistakeScreen"/>): the table and paytable filters, ten mistakes
/// a view with their two lines, the scroll and close controls, each pressed by ENTER once TAB has framed it.
/// </summary>
internal static class MistakesPopupTemplate
{
    public static readonly Vector2 PanelSize = new(1800f, 1040f);

    /// <summary>
    /// Distance between the head lines of two neighbouring mistakes; with ten rows the last head
    /// stands at 800 - 9 * 68 = 188 and its detail at 160, above the bottom buttons, whose tops
    /// reach 95. A larger step or more rows must keep that gap.
    /// </summary>
    private const float LineStep = 68f;
    private const float FirstLineY = 800f;

    public static ObjectTemplate Create() => new(MistakeShortcut.PopupName, Build);

    public static SceneObject Build(EngineRuntime runtime)
    {
        PopupFrame.Parts<Popup> frame = PopupFrame.Build<Popup>(runtime, MistakeShortcut.PopupName, 0.7f);
        Image panel = PopupFrame.CenteredPanel(frame, PanelSize);
        Transform inside = panel.Transform;
        Popup popup = frame.Popup;
        popup.OpenClip = UiBuilder.Sound(runtime, ShellArt.PopupOpen);
        // Added before any control, because the click handlers below bind to this instance's
        // methods.
        MistakeScreen screen = panel.SceneObject.AddComponent<MistakeScreen>();

        UiBuilder.Label("Title", inside, new Vector2(PanelSize.X / 2f, 985f), new Vector2(1600f, 64f), "MISTAKES", 50f, PopupFrame.Gold, font: UiBuilder.DisplayFont(runtime), shadow: true);
        Color plate = new(1f, 1f, 1f, 0.14f);
        Button table = UiBuilder.Button("TableFilter", inside, new Vector2(560f, 915f), new Vector2(620f, 60f), "", plate, fontSize: 28f);
        table.OnClick.AddListener(screen.NextTable);
        // The screen gets the button's own caption, so the filter's current choice can be written
        // on the button itself.
        screen.TableFilterLabel = UiBuilder.CaptionOf(table);
        Button paytable = UiBuilder.Button("PaytableFilter", inside, new Vector2(1240f, 915f), new Vector2(620f, 60f), "", plate, fontSize: 28f);
        paytable.OnClick.AddListener(screen.NextPaytable);
        screen.PaytableFilterLabel = UiBuilder.CaptionOf(paytable);
        foreach (Button button in new[] { table, paytable })
        {
            button.SceneObject.AddComponent<GameButton>().ClickClip = UiBuilder.Sound(runtime, ShellArt.Click);
        }

        screen.Summary = UiBuilder.Label("Summary", inside, new Vector2(PanelSize.X / 2f, 858f), new Vector2(1700f, 36f), "", 30f, Color.White);
        // Both arrays share one index: Heads[i] and Details[i] are the two lines of the same
        // mistake, and the loop fills every slot.
        screen.Heads = new Label[MistakeScreen.LinesPerPage];
        screen.Details = new Label[MistakeScreen.LinesPerPage];
        for (int row = 0; row < MistakeScreen.LinesPerPage; row++)
        {
            float y = FirstLineY - (row * LineStep);
            // Rows 0, 2, 4 and so on get a faint band; it is 4 units lower than the step and
            // centered 14 below the head, midway between the two lines.
            if (row % 2 == 0)
            {
                UiBuilder.Image("Band" + (row + 1), inside, new Vector2(PanelSize.X / 2f, y - 14f), new Vector2(1700f, LineStep - 4f), new Color(1f, 1f, 1f, 0.05f));
            }

            screen.Heads[row] = UiBuilder.Label("Head" + (row + 1), inside, new Vector2(PanelSize.X / 2f, y), new Vector2(1660f, 30f), "", 24f, PopupFrame.Gold, TextAlignment.MiddleLeft);
            screen.Details[row] = UiBuilder.Label("Detail" + (row + 1), inside, new Vector2(PanelSize.X / 2f, y - 28f), new Vector2(1660f, 30f), "", 24f, Color.White, TextAlignment.MiddleLeft);
        }

        Button up = UiBuilder.Button("ScrollUp", inside, new Vector2(260f, 55f), new Vector2(200f, 64f), "NEWER", plate, fontSize: 28f);
        // Scrolls by a full view, so no line is repeated; a negative step goes toward the newer
        // mistakes.
        up.OnClick.AddListener(() => screen.Scroll(-MistakeScreen.LinesPerPage));
        KeyCap.Add(up.Transform, new Vector2(100f, -20f), "UP / LEFT");
        Button down = UiBuilder.Button("ScrollDown", inside, new Vector2(520f, 55f), new Vector2(200f, 64f), "OLDER", plate, fontSize: 28f);
        down.OnClick.AddListener(() => screen.Scroll(MistakeScreen.LinesPerPage));
        KeyCap.Add(down.Transform, new Vector2(100f, -20f), "DOWN / RIGHT");

        Engine.Rendering.Sprite? pill = UiBuilder.SlicedSprite(runtime, "Ui/Buttons/Pill_Amber_Normal", 45f);
        // White leaves the pill picture untinted; without the picture the button is a plain gold
        // fill.
        Button close = UiBuilder.Button("Close", inside, new Vector2(PanelSize.X - 260f, 55f), new Vector2(300f, 80f), "CLOSE", pill is null ? PopupFrame.GoldRim : Color.White, pill, fontSize: 36f);
        KeyCap.Add(close.Transform, new Vector2(350f, 40f), "ESC");
        close.OnClick.AddListener(popup.Dismiss);

        // TAB carries the gold frame through the controls and ENTER presses the framed one: CLOSE at first, so ENTER
        // closes the screen until another is framed. The arrows scroll, so they leave the frame where it is.
        KeyList keys = panel.SceneObject.AddComponent<KeyList>();
        keys.ArrowsMove = false;
        // Listed as the controls stand, from the filters at the top to the bottom row.
        keys.Items = [table, paytable, up, down, close];
        keys.Focus(close);
        KeyCap.Add(table.Transform, new Vector2(-90f, 30f), "TAB, ENTER");
        return frame.Root;
    }
}
