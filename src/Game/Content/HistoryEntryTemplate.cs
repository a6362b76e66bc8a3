using System.Numerics;
using Engine;
using Engine.UI;
using Game.Rules;
using Game.Table;

namespace Game.Content;

/// <summary>
/// One entry of the hand-history strip: the five cards of the paid combination side by side, each with its value and
/// suit large enough to read in a small window, and for a paying hand a light panel with "WON" and the amount. The
/// strip spreads its entries over its width, so it should be at least four entry heights long.
/// </summary>
internal static class HistoryEntryTemplate
{
    public const string Name = "HistoryHandItem";

    public static readonly Vector2 EntrySize = new(330f, 132f);

    public static readonly Vector2 MiniCardSize = new(58f, 80f);

    /// <summary>The value on a small card, in canvas units: legible at the smallest window the game is laid out for.</summary>
    public const float ValueSize = 34f;

    /// <summary>The result line ("WON 15"), in canvas units.</summary>
    public const float ResultSize = 30f;

    private const float CardGap = 6f;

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
        float left = (EntrySize.X - ((MiniCardSize.X * CardRow.HandSize) + (CardGap * (CardRow.HandSize - 1)))) / 2f;
        for (int i = 0; i < CardRow.HandSize; i++)
        {
            Vector2 center = new(left + (MiniCardSize.X / 2f) + (i * (MiniCardSize.X + CardGap)), EntrySize.Y - (MiniCardSize.Y / 2f) - 6f);
            row.Cards[i] = MiniCard(root.Transform, "Card" + i, center);
        }

        Label result = UiBuilder.Label("Result", root.Transform, new Vector2(EntrySize.X / 2f, 24f), new Vector2(EntrySize.X - 24f, 40f), "", ResultSize, Color.Black, font: UiBuilder.DisplayFont(runtime));

        HistoryHandItem item = root.AddComponent<HistoryHandItem>();
        item.Row = row;
        item.BackPanel = panel;
        item.ResultText = result;
        return root;
    }

    /// <summary>A small card that shows its value above its suit on the plain front, whatever the skin's finished faces.</summary>
    private static Card MiniCard(Transform parent, string name, Vector2 center)
    {
        Vector2 size = MiniCardSize;
        SceneObject root = UiBuilder.Rect(name, parent, center, size);
        EngineRuntime runtime = root.Runtime;
        Image face = UiBuilder.Image("Face", root.Transform, size / 2f, size, Color.White);
        Label value = UiBuilder.Label("Value", root.Transform, new Vector2(size.X / 2f, size.Y - 22f), new Vector2(size.X - 4f, 40f), "", ValueSize, Color.Black, TextAlignment.MiddleCenter, UiBuilder.DisplayFont(runtime));
        Image suit = UiBuilder.Image("Suit", root.Transform, new Vector2(size.X / 2f, 22f), new Vector2(30f, 30f), Color.White);
        suit.PreserveAspect = true;
        var card = new Card
        {
            CardImage = face,
            IconImage = suit,
            TopNumberText = value,
            PlainFace = true,
            Shown = true,
            Highlighted = true,
        };
        root.AddComponent(card);
        return card;
    }
}
