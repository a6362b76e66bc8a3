using System.Globalization;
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
/// The multi-hand table "LotusPoker" on the purple felt: the dealt hand at the bottom and two extra hands above it.
/// Every card held in the hand shows in its column of each extra hand; at the draw the hand, then each extra hand
/// in turn, is completed and paid, a winning hand glows with its name and pay across it, and the round's total
/// counts up in one popup. The bet is one to five credits per hand, and every hand is paid for.
/// </summary>
internal static class LotusPokerScene
{
    public const string Name = "LotusPoker";

    public const string FeltPicture = "Backgrounds/Table_Purple";

    public const int ExtraHandCount = 2;

    /// <summary>Shown whenever the table waits for a bet.</summary>
    public const string IdleMessage = "HELD CARDS PLAY IN EVERY HAND";

    public static readonly Vector2 HandCardSize = new(160f, 224f);
    public static readonly Vector2 ExtraCardSize = new(100f, 140f);

    public const float HandRowY = 384f;
    public const float HandRise = 22f;
    public static readonly float[] ExtraRowY = [600f, 764f];

    public const string GlowFramePath = TableStyle.GlowFramePath;

    public static void Build(EngineRuntime runtime)
    {
        Transform root = TableSceneBuilder.Canvas(runtime, FeltPicture).Transform;
        PaytableController paytable = TableSceneBuilder.Paytable(root);
        ScaleTween dealerTween = TableSceneBuilder.CardContainer(root);
        Transform container = dealerTween.Transform;

        // Extra hands: each a row of cards on an object of its own, with its glow and its result banner.
        var hands = new ExtraHand[ExtraHandCount];
        var banners = new Label[ExtraHandCount];
        for (int index = ExtraHandCount - 1; index >= 0; index--)
        {
            SceneObject handObject = UiBuilder.Fill($"ExtraHand{index + 1}", container);
            CardRow row = TableSceneBuilder.Row(handObject.Transform, $"ExtraHand{index + 1}", ExtraRowY[index], ExtraCardSize, bettingCards: 0, rise: 0f);
            (Image glow, Label banner) = BuildResultMarks(handObject.Transform, ExtraRowY[index], ExtraCardSize);
            hands[index] = handObject.AddComponent<ExtraHand>();
            hands[index].Row = row;
            hands[index].Highlight = glow;
            banners[index] = banner;
        }

        CardRow handRow = TableSceneBuilder.Row(container, "HandRow", HandRowY, HandCardSize, bettingCards: 1, rise: HandRise);
        (Image handGlow, Label handBanner) = BuildResultMarks(container, HandRowY, HandCardSize);
        TableParts parts = TableSceneBuilder.Parts(root, paytable, dealerTween, handRow);
        MessageBox message = parts.Message;
        TableControls controls = parts.Controls;

        // Every hand is played for the bet: the meters debit the bet once per hand.
        Meters meters = controls.Meters;
        meters.Multiplier = ExtraHandCount + 1;
        ShowHandCount(meters, ExtraHandCount + 1);

        LotusDealer dealer = TableSceneBuilder.Dealer<LotusDealer>(root, parts);
        dealer.WinPopupPrefab = LotusWinPopupTemplate.Create();
        LotusWinPopupTemplate.WarmUp(runtime);
        dealer.TryAgainPopupPrefab = TryAgainPopupTemplate.Create();
        dealer.BetUpClips = TableSounds.BetUp(runtime, CardRow.HandSize);
        dealer.ExtraHands = hands;

        for (int index = 0; index < hands.Length; index++)
        {
            ExtraHand hand = hands[index];
            Label banner = banners[index];
            hand.Meters = meters;
            hand.FlipClip = TableSounds.Flip(runtime);
            hand.WinClip = UiBuilder.Sound(runtime, "Audio/WinSmall");
            hand.LoseClip = UiBuilder.Sound(runtime, "Audio/Lose");
            hand.OnFinish.AddListener(() => banner.Text = BannerText(hand.Result));
        }

        // The dealt hand is marked like the extra hands, and it is the hand the history strip keeps.
        dealer.OnHandScored.AddListener(result =>
        {
            parts.History.PrimeLastHand(result);
            bool won = result.WinType != WinningHandType.None;
            handBanner.Text = BannerText(result);
            handGlow.SceneObject.SetActive(won);
            if (!won)
            {
                foreach (Card? card in handRow.cards)
                {
                    card!.Highlighted = false;
                }
            }
        });
        // The glow stays with the final hand, which stands face up until the next deal.
        dealer.OnDealt.AddListener(() => handGlow.SceneObject.SetActive(false));
        dealer.OnReset.AddListener(() => message.Text = IdleMessage);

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
        });

        // The table opens on a bet of one credit per hand.
        message.Text = IdleMessage;
        controls.BetDown.Interactable = false;
    }

    /// <summary>The hand's name and pay for a win; nothing for a loss.</summary>
    public static string BannerText(HandResult? result)
        => result is null || result.WinType == WinningHandType.None
            ? ""
            : result.WinName.ToUpper(CultureInfo.CurrentCulture) + "   " + NumberText.Format(result.WinAmount, NumberText.Credits);

    /// <summary>
    /// The marks of a winning row: a gold glow around it and a banner across its lower part with the hand's name and
    /// pay, drawn over the row's cards (the frame is open inside). Both show only while the row is marked a winner.
    /// </summary>
    private static (Image Glow, Label Banner) BuildResultMarks(Transform parent, float y, Vector2 cardSize)
    {
        EngineRuntime runtime = parent.Runtime;
        float left = TableSceneBuilder.ColumnX[0] - (cardSize.X / 2f);
        float right = TableSceneBuilder.ColumnX[^1] + (cardSize.X / 2f);
        var size = new Vector2(right - left + 70f, cardSize.Y + 70f);
        Sprite? frame = UiBuilder.SlicedSprite(runtime, GlowFramePath, 64f);
        Image glow = UiBuilder.Image("WinGlow", parent, new Vector2((left + right) / 2f, y), size, frame is null ? TableStyle.Gold.WithAlpha(0.35f) : Color.White, frame);

        // A dark plate under the banner keeps the gold type readable over the card faces.
        var at = new Vector2(size.X / 2f, (size.Y / 2f) - (cardSize.Y * 0.22f));
        var plate = new Vector2(640f, 60f);
        Sprite? platePicture = UiBuilder.SlicedSprite(runtime, TableStyle.MessagePanelPath, 28f);
        UiBuilder.Image("WinPlate", glow.Transform, at, plate, platePicture is null ? new Color(0.02f, 0.03f, 0.1f, 0.85f) : Color.White, platePicture);
        Label banner = UiBuilder.Label("WinBanner", glow.Transform, at, plate - new Vector2(40f, 8f), "", 36f, TableStyle.Gold, font: UiBuilder.DisplayFont(runtime), shadow: true);
        glow.SceneObject.SetActive(false);
        return (glow, banner);
    }

    /// <summary>The extra-bet window of the meters names the hands instead: this table has no extra bets.</summary>
    private static void ShowHandCount(Meters meters, int hands)
    {
        if (meters.ExtraBetText is not { } value)
        {
            return;
        }

        meters.ExtraBetText = null;
        value.Text = hands.ToString(CultureInfo.CurrentCulture);
        if (value.Transform.Parent?.Find("Caption")?.SceneObject.GetComponent<Label>() is { } caption)
        {
            caption.Text = "HANDS";
        }
    }
}
