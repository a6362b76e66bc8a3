using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Foundation.Framework;
using Game.Rules;
using Game.Table;
using Game.Variants;

namespace Game.Content;

/// <summary>
/// The extra-bet table "CometPoker": the paytable in two columns across the top, the hand row of five large
/// cards with two smaller extra rows above it, the hold toggles and the message line beneath, the history
/// strip on the left, the table's switches on the right, and along the bottom the meters and the bet, deal
/// and draw controls. The builder binds what the round is left to configuration: the deal control to the
/// meters' bet, the accepted bet to the deal, hold toggle i to hand card i, the draw control to the draw.
/// </summary>
internal static class CometPokerScene
{
    public const string Name = "CometPoker";

    public const int ExtraRowCount = 2;

    public static readonly Vector2 HandCardSize = new(190f, 266f);
    public static readonly Vector2 ExtraCardSize = new(92f, 129f);

    public const float HandRowY = 405f;
    public static readonly float[] ExtraRowY = [638f, 778f];

    public const float WaysTagX = OtterPokerScene.TagX;

    public static void Build(EngineRuntime runtime)
    {
        Transform root = TableSceneBuilder.Canvas(runtime, TableStyle.FeltSpritePath).Transform;
        PaytableController paytable = TableSceneBuilder.Paytable(root);
        ScaleTween dealerTween = TableSceneBuilder.CardContainer(root);
        Transform container = dealerTween.Transform;

        var extraRows = new CardRow[ExtraRowCount];
        for (int row = ExtraRowCount - 1; row >= 0; row--)
        {
            extraRows[row] = TableSceneBuilder.Row(container, $"ExtraRow{row + 1}", ExtraRowY[row], ExtraCardSize, bettingCards: 0, rise: 0f);
        }

        CardRow handRow = TableSceneBuilder.Row(container, "HandRow", HandRowY, HandCardSize, bettingCards: 1, rise: TableSceneBuilder.HeldRise);
        TableParts parts = TableSceneBuilder.Parts(root, paytable, dealerTween, handRow);
        MessageBox message = parts.Message;
        TableControls controls = parts.Controls;

        CometDealer dealer = TableSceneBuilder.Dealer<CometDealer>(root, parts);
        dealer.ExtraRows = extraRows;
        dealer.WinPopupPrefab = TableViewsBuilder.WinPopup(new Vector2(960f, HandRowY + 60f));
        dealer.BetUpClips = TableSounds.BetUp(runtime, handRow.Cards.Length * (ExtraRowCount + 1));

        BuildWaysTag(root, dealer);
        TableSceneBuilder.RememberBet(dealer, Name, positions =>
        {
            int handBet = StoredBet.CountAmong(positions, 0, CardRow.HandSize);
            // Step by step as the player steps; a step that changes nothing (the bet is shut) ends the walk.
            for (int betting = StoredBet.CountAmong(StoredBet.Positions(dealer), 0, CardRow.HandSize); betting < handBet;)
            {
                dealer.IncrementMinBet();
                int stepped = StoredBet.CountAmong(StoredBet.Positions(dealer), 0, CardRow.HandSize);
                if (stepped == betting)
                {
                    break;
                }

                betting = stepped;
            }

            // Extra bets stand only on a full hand bet, each placed as a touch places it.
            Card[] cards = dealer.Cards;
            for (int position = CardRow.HandSize; position < cards.Length && position < 31; position++)
            {
                if (((positions >> position) & 1) != 0 && cards[position].Clickable && !cards[position].Betting)
                {
                    cards[position].OnClick.Invoke();
                }
            }
        });

        // The table opens on a bet of one credit: the extra rows are locked and say so.
        message.Text = CometDealer.UnlockMessage;
        controls.BetDown.Interactable = false;
    }

    /// <summary>Beside the extra rows, as at the row-selection table: how many ways the hand is paid over.</summary>
    private static void BuildWaysTag(Transform root, CometDealer dealer)
    {
        EngineRuntime runtime = root.Runtime;
        Vector2 size = OtterPokerScene.TagSize;
        Sprite? window = UiBuilder.SlicedSprite(runtime, TableStyle.MeterPanelPath, TableStyle.MeterPanelBorder);
        Image face = UiBuilder.Image("WaysTag", root, new Vector2(WaysTagX, (ExtraRowY[0] + ExtraRowY[1]) / 2f), size, window is null ? TableStyle.MeterPanel : Color.White, window);
        WaysInPlay tag = face.SceneObject.AddComponent<WaysInPlay>();
        tag.Dealer = dealer;
        tag.Number = UiBuilder.Label("Ways", face.Transform, new Vector2(size.X / 2f, OtterPokerScene.TagNumberY), new Vector2(size.X - 20f, 42f), "1", 38f, TableStyle.Gold, font: UiBuilder.DisplayFont(runtime), shadow: true);
        tag.Caption = UiBuilder.Label("Caption", face.Transform, new Vector2(size.X / 2f, OtterPokerScene.TagCaptionY), new Vector2(size.X - 24f, 26f), "WAY", 24f, TableStyle.Text, font: UiBuilder.TextFont(runtime));
    }
}
