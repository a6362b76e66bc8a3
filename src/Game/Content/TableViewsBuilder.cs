using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Foundation.Framework;
using Game.Table;

namespace Game.Content;

/// <summary>Builds the table's card views and places the meters, history and popup views for the table scenes.</summary>
internal static class TableViewsBuilder
{
    /// <summary>A table card; a hand card (<paramref name="rise"/> above 0) rises when held and shows its badge.</summary>
    public static Card TableCard(Transform parent, string name, Vector2 center, Vector2 size, bool betting, float rise)
    {
        Card card = CardBuilder.Build(name, parent, center, size, rise);
        card.Betting = betting;
        return card;
    }

    /// <summary>
    /// The last-hands strip as a column: the strip lies turned a quarter up (so its entries, laid out along it,
    /// stack from the bottom, the newest on top) and each entry is turned back upright.
    /// </summary>
    public static HistoryHandController HistoryColumn(Transform parent, Vector2 center, float length, float scale)
    {
        Vector2 entry = HistoryEntryTemplate.EntrySize;
        SceneObject strip = UiBuilder.Rect("History", parent, center, new Vector2(length / scale, entry.X + 20f));
        strip.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        strip.Transform.LocalScale = new Vector3(scale, scale, 1f);
        HistoryHandController history = strip.AddComponent<HistoryHandController>();
        history.HistoryHandItemPrefab = new ObjectTemplate(HistoryEntryTemplate.Name, runtime =>
        {
            SceneObject item = HistoryEntryTemplate.Build(runtime);
            item.Transform.LocalEulerAngles = new Vector3(0f, 0f, -90f);
            return item;
        });
        return history;
    }

    /// <summary>What a meter's caption leaves free of its window's width: the gold frame and a little air on each side.</summary>
    public const float MeterCaptionMargin = 44f;

    /// <summary>
    /// The meters along the bottom band: hand bet, extra bet, total bet, win and, the most prominent, credits,
    /// each a dark window with its caption above large digits. The version sits apart, in the top corner.
    /// </summary>
    public static Meters MetersPanel(Transform parent, Transform root, Vector2 center, Vector2 size)
    {
        EngineRuntime runtime = parent.Runtime;
        SceneObject panel = UiBuilder.Rect("Meters", parent, center, size);
        panel.AddComponent<IntTween>();
        Meters meters = panel.AddComponent<Meters>();
        (string Caption, float Width, Color Digits)[] windows =
        [
            ("BET", 0.12f, TableStyle.Gold),
            ("EXTRA BET", 0.18f, TableStyle.Gold),
            ("TOTAL BET", 0.18f, TableStyle.Gold),
            ("WIN", 0.22f, TableStyle.MeterRed),
            ("CREDITS", 0.30f, TableStyle.MeterRed),
        ];
        var values = new Label[windows.Length];
        float gap = 10f;
        float usable = size.X - (gap * (windows.Length - 1));
        float left = 0f;
        for (int index = 0; index < windows.Length; index++)
        {
            (string caption, float share, Color digits) = windows[index];
            float width = usable * share;
            var windowCenter = new Vector2(left + (width / 2f), size.Y / 2f);
            Sprite? picture = UiBuilder.SlicedSprite(runtime, TableStyle.MeterPanelPath, TableStyle.MeterPanelBorder);
            Image window = UiBuilder.Image(caption.Replace(' ', '_') + "Meter", panel.Transform, windowCenter, new Vector2(width, size.Y), picture is null ? TableStyle.MeterPanel : Color.White, picture);
            UiBuilder.Label("Caption", window.Transform, new Vector2(width / 2f, size.Y - 28f), new Vector2(width - MeterCaptionMargin, 30f), caption, 24f, TableStyle.TextDim, font: UiBuilder.TextFont(runtime));
            float digitSize = index == windows.Length - 1 ? 58f : 48f;
            values[index] = UiBuilder.Label("Value", window.Transform, new Vector2(width / 2f, (size.Y / 2f) - 14f), new Vector2(width - 24f, 64f), "0", digitSize, digits, font: UiBuilder.DisplayFont(runtime), shadow: true);
            left += width + gap;
        }

        meters.MinBetText = values[0];
        meters.ExtraBetText = values[1];
        meters.TotalBetText = values[2];
        meters.WinText = values[3];
        meters.CreditsText = values[4];
        meters.VersionText = UiBuilder.Label("Version", root, new Vector2(1850f, 1058f), new Vector2(120f, 30f), "", 24f, TableStyle.TextDim, TextAlignment.MiddleRight);
        meters.NoCreditsPopupPrefab = NoCreditsPopupTemplate.Create();
        meters.LowCreditsPopupPrefab = LowCreditsPopupTemplate.Create();
        return meters;
    }

    /// <summary>The win popup, its cards landing in a row centred at <paramref name="cardRowCenter"/>.</summary>
    public static ObjectTemplate WinPopup(Vector2 cardRowCenter) => WinPopupTemplate.Create(cardRowCenter);

    public static void MakeSkinButton(Button button) => button.SceneObject.AddComponent<CardSkinButton>();
}
