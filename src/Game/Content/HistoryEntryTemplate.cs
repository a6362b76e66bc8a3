using System.Numerics;
using Engine;
using Engine.UI;
using Game.Rules;
using Game.Table;

namespace Game.Content;

/// <summary>
/// One entry of the hand-history strip: the five cards of the paid combination in a small fan, and for a paying
/// hand a light panel with "WON" and the amount. The strip spreads its entries over its width, so it should be at
/// least four entry widths wide.
/// </summary>
internal static class HistoryEntryTemplate
{
    public const string Name = "HistoryHandItem";

    public static readonly Vector2 EntrySize = new(250f, 172f);

    public static readonly Vector2 MiniCardSize = new(62f, 87f);

    private const float CardStep = 45f;

    public static ObjectTemplate Create() => new(Name, Build);

    public static SceneObject Build(EngineRuntime runtime)
    {
        var root = new SceneObject(runtime, Name, rectTransform: true);
        RectTransform rect = root.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = EntrySize;

        // The result text takes the skin's dark ink, so the panel is light.
        Engine.Rendering.Sprite? paper = UiBuilder.SlicedSprite(runtime, "Ui/Panels/Tooltip", 36f);
        Image panel = UiBuilder.Image("BackPanel", root.Transform, EntrySize / 2f, EntrySize, paper is null ? Color.FromHex("#F4EBD2") : Color.White, paper);

        var row = new CardRow();
        float left = (EntrySize.X - (MiniCardSize.X + (CardStep * 4f))) / 2f;
        for (int i = 0; i < CardRow.HandSize; i++)
        {
            Vector2 center = new(left + (MiniCardSize.X / 2f) + (i * CardStep), EntrySize.Y - (MiniCardSize.Y / 2f) - 8f);
            row.cards[i] = CardBuilder.Build("Card" + i, root.Transform, center, MiniCardSize, shown: true, highlighted: true);
        }

        Label result = UiBuilder.Label("Result", root.Transform, new Vector2(EntrySize.X / 2f, 38f), new Vector2(EntrySize.X - 16f, 66f), "", 26f, Color.Black, font: UiBuilder.DisplayFont(runtime));
        result.LineSpacing = 0.05f;

        HistoryHandItem item = root.AddComponent<HistoryHandItem>();
        item.Row = row;
        item.BackPanel = panel;
        item.ResultText = result;
        return root;
    }
}
