using System.Numerics;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI;
using Foundation.Framework;
using Game.Rules;
using Game.Table;
using Game.Variants;

namespace Game.Content;

/// <summary>
/// The row-selection table "OtterPoker" on the blue felt: the hand row and three smaller rows above it, each row
/// bet whole. Beside every extra row a tag names the ways the hand plays with the rows up to it (32, 243 and
/// 1,024) and glows while the row is selected; touching a tag plays exactly the rows up to it, the bet steps add or
/// remove one row.
/// Everything else is laid out and played as at every table.
/// </summary>
internal static class OtterPokerScene
{
    public const string Name = "OtterPoker";

    public const string FeltPicture = "Backgrounds/Table_Blue";

    public const int ExtraRowCount = 3;

    /// <summary>Shown whenever the table waits for a bet.</summary>
    public const string IdleMessage = "ADD ROWS TO PLAY UP TO 1,024 WAYS";

    public static readonly Vector2 HandCardSize = new(160f, 224f);
    public static readonly Vector2 ExtraCardSize = new(72f, 101f);

    public const float HandRowY = 384f;
    public const float HandRise = 22f;
    public static readonly float[] ExtraRowY = [578f, 686f, 794f];

    public const float TagX = 1550f;
    public static readonly Vector2 TagSize = new(124f, 100f);

    /// <summary>Heights of the tag's number and caption, clear of its frame.</summary>
    public const float TagNumberY = 64f;
    public const float TagCaptionY = 32f;

    public const string GlowFramePath = TableStyle.GlowFramePath;

    public static void Build(EngineRuntime runtime)
    {
        Transform root = TableSceneBuilder.Canvas(runtime, FeltPicture).Transform;
        PaytableController paytable = TableSceneBuilder.Paytable(root);
        ScaleTween dealerTween = TableSceneBuilder.CardContainer(root);
        Transform container = dealerTween.Transform;

        // Rows not selected stand dimmed until the selection reaches them.
        var extraRows = new CardRow[ExtraRowCount];
        for (int row = ExtraRowCount - 1; row >= 0; row--)
        {
            extraRows[row] = TableSceneBuilder.Row(container, $"ExtraRow{row + 1}", ExtraRowY[row], ExtraCardSize, bettingCards: 0, rise: 0f);
            foreach (Card? card in extraRows[row].Cards)
            {
                card!.Highlighted = false;
            }
        }

        CardRow handRow = TableSceneBuilder.Row(container, "HandRow", HandRowY, HandCardSize, bettingCards: CardRow.HandSize, rise: HandRise);
        TableParts parts = TableSceneBuilder.Parts(root, paytable, dealerTween, handRow);
        MessageBox message = parts.Message;
        TableControls controls = parts.Controls;

        OtterDealer dealer = TableSceneBuilder.Dealer<OtterDealer>(root, parts);
        dealer.ExtraRows = extraRows;
        dealer.WinPopupPrefab = TableViewsBuilder.WinPopup(new Vector2(960f, HandRowY + 60f));
        dealer.BetUpClips = TableSounds.BetUp(runtime, CardRow.HandSize * (ExtraRowCount + 1));

        // The hand row always bets; each extra row's tag names the ways with the rows up to it.
        for (int row = 0; row < ExtraRowCount; row++)
        {
            BuildTag(root, dealer, row + 1, ExtraRowY[row]);
        }

        TableSceneBuilder.RememberBet(dealer, Name, positions => dealer.NumSelected = StoredBet.CountAmong(positions, 0, CardRow.HandSize * (ExtraRowCount + 1)) / CardRow.HandSize);

        // The table opens on the hand row alone.
        message.Text = IdleMessage;
        dealer.OnReset.AddListener(() => message.Text = IdleMessage);
        controls.BetDown.Interactable = false;
    }

    /// <summary>The ways the hand plays with <paramref name="rows"/> rows selected: every column holds that many cards.</summary>
    public static int WaysFor(int rows)
    {
        int ways = 1;
        for (int column = 0; column < CardRow.HandSize; column++)
        {
            ways *= rows;
        }

        return ways;
    }

    private static void BuildTag(Transform root, OtterDealer dealer, int row, float y)
    {
        EngineRuntime runtime = root.Runtime;
        // A small window like the meters' beside the row: gold digits and a glow while the row is selected.
        Sprite? window = UiBuilder.SlicedSprite(runtime, TableStyle.MeterPanelPath, TableStyle.MeterPanelBorder);
        Image face = UiBuilder.Image($"WaysTag{row + 1}", root, new Vector2(TagX, y), TagSize, window is null ? TableStyle.MeterPanel : Color.White, window, raycastTarget: true);
        Button button = face.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.SceneObject.AddComponent<GameButton>().ClickClip = TableSounds.Click(runtime);

        Image? glow = null;
        if (UiBuilder.Sprite(runtime, GlowFramePath) is { } frame)
        {
            glow = UiBuilder.Image("Glow", face.Transform, TagSize / 2f, TagSize + new Vector2(40f, 40f), Color.White, frame);
        }

        int ways = WaysFor(row + 1);
        Label number = UiBuilder.Label("Ways", face.Transform, new Vector2(TagSize.X / 2f, TagNumberY), new Vector2(TagSize.X - 20f, 42f), NumberText.Format(ways, NumberText.Credits), 38f, TableStyle.Gold, font: UiBuilder.DisplayFont(runtime), shadow: true);
        Label caption = UiBuilder.Label("Caption", face.Transform, new Vector2(TagSize.X / 2f, TagCaptionY), new Vector2(TagSize.X - 24f, 26f), "WAYS", 24f, TableStyle.TextDim, font: UiBuilder.TextFont(runtime));

        RowWaysTag tag = face.SceneObject.AddComponent<RowWaysTag>();
        tag.Dealer = dealer;
        tag.Row = row;
        tag.Button = button;
        tag.Glow = glow?.SceneObject;
        tag.Number = number;
        tag.Caption = caption;
    }
}
