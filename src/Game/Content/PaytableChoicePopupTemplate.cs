using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Foundation.Framework;
using Game.Table;

namespace Game.Content;

/// <summary>
/// The list of a table's paytables, each a button that reads its name and its return under best play
/// ("JACKS OR BETTER 9/6 — 99.54 %"); the table's current one is lit. Touching one chooses it and closes
/// the list; Escape closes it without a change.
/// </summary>
internal static class PaytableChoicePopupTemplate
{
    public const string Name = "Popup_PaytableChoice";

    public static readonly Vector2 PanelSize = new(1640f, 900f);
    public static readonly Vector2 EntrySize = new(760f, 96f);
    private const int RowsPerColumn = 6;
    private const float EntryStep = 108f;

    /// <summary>A template of the list for <paramref name="chooser"/>'s paytables, as they are now.</summary>
    public static ObjectTemplate Create(PaytableChooser chooser) => new(Name, runtime => Build(runtime, chooser));

    private static SceneObject Build(EngineRuntime runtime, PaytableChooser chooser)
    {
        PopupFrame.Parts<Popup> frame = PopupFrame.Build<Popup>(runtime, Name, 0.7f);
        Vector2 center = new(Canvas.ReferenceWidth / 2f, Canvas.ReferenceHeight / 2f);
        Image panel = PopupFrame.Panel("Panel", frame.Content, center, PanelSize);
        Transform inside = panel.Transform;
        UiBuilder.Label("Title", inside, new Vector2(PanelSize.X / 2f, PanelSize.Y - 80f), new Vector2(1200f, 90f), "CHOOSE A PAYTABLE", 60f, PopupFrame.Gold, font: UiBuilder.DisplayFont(runtime), shadow: true);
        UiBuilder.Label("Note", inside, new Vector2(PanelSize.X / 2f, 56f), new Vector2(1400f, 44f), "Return of one hand under best play, computed exactly over every deal and draw, to the nearest 0.01 %", 28f, Color.White);

        Sprite? normal = UiBuilder.SlicedSprite(runtime, "Ui/Buttons/Pill_Royal_Normal", 45f);
        Sprite? current = UiBuilder.SlicedSprite(runtime, "Ui/Buttons/Pill_Amber_Normal", 45f);
        IReadOnlyList<(string Text, bool Selected)> entries = chooser.Entries();
        Popup popup = frame.Popup;
        for (int index = 0; index < entries.Count; index++)
        {
            int column = index / RowsPerColumn;
            int row = index % RowsPerColumn;
            var entryCenter = new Vector2((PanelSize.X / 2f) + ((column == 0 ? -1f : 1f) * ((EntrySize.X / 2f) + 20f)), PanelSize.Y - 200f - (row * EntryStep));
            (string text, bool selected) = entries[index];
            Sprite? picture = selected ? current : normal;
            Color color = picture is null ? (selected ? PopupFrame.GoldRim : TableStyle.ButtonBlue) : Color.White;
            Button button = UiBuilder.Button("Paytable" + (index + 1), inside, entryCenter, EntrySize, text, color, picture, 34f);

            // The text font has the slash and the per cent sign the display font draws poorly.
            UiBuilder.CaptionOf(button)!.Font = UiBuilder.TextFont(runtime);
            int chosen = index;
            button.OnClick.AddListener(() =>
            {
                chooser.Choose(chosen);
                popup.Dismiss();
            });
        }

        popup.OpenClip = UiBuilder.Sound(runtime, "Audio/PopupOpen");
        return frame.Root;
    }
}
