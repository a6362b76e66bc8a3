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
/// The multi-hand table "LotusPoker" on the purple felt: the dealt hand at the bottom and, above it, the extra hands
/// of the 3, 5 or 10 hands the player chose (two, four or nine; the HANDS control or N between hands).
/// Every card held in the hand shows in its column of each extra hand; at the draw the hand, then each extra hand
/// in turn, is completed and paid, a winning hand glows with its name and pay across it, and the round's total
/// counts up in one popup. The bet is one to five credits per hand, and every hand is paid for.
/// </summary>
internal static class LotusPokerScene
{
    public const string Name = "LotusPoker";

    public const string FeltPicture = "Backgrounds/Table_Purple";

    /// <summary>Shown whenever the table waits for a bet.</summary>
    public const string IdleMessage = "HELD CARDS PLAY IN EVERY HAND";

    public static readonly Vector2 HandCardSize = new(160f, 224f);
    public static readonly Vector2 ExtraCardSize = new(100f, 140f);

    public const float HandRowY = 384f;
    public const float HandRise = 22f;
    public static readonly float[] ExtraRowY = [600f, 764f];

    public const string GlowFramePath = TableStyle.GlowFramePath;

    /// <summary>The control that steps the number of hands, between hands, with its key N.</summary>
    public const string HandsControlName = "Hands";

    public static readonly Vector2 HandsControlCenter = new(1755f, 810f);

    /// <summary>Where the player's number of hands at this table is kept.</summary>
    public static string HandsSettingKey(string table) => "Hands." + table;

    /// <summary>The caption of the hands control for <paramref name="hands"/> hands.</summary>
    public static string HandsCaption(int hands) => "HANDS: " + hands.ToString(CultureInfo.CurrentCulture);

    /// <summary>
    /// Where the extra hands of one number of hands lie, between the hand row and the paytable, clear of the side
    /// columns: a grid of rows (the first nearest the hand row) and columns of five cards each. Hands are played row
    /// by row from the bottom, left to right.
    /// </summary>
    public sealed record HandsLayout(int Hands, Vector2 CardSize, float CardSpacing, float[] RowY, float[] ColumnX, float BannerFontSize)
    {
        public int ExtraHands => Hands - 1;

        /// <summary>The centre of the row of extra hand <paramref name="index"/>, in play order.</summary>
        public Vector2 Center(int index) => new(ColumnX[index % ColumnX.Length], RowY[index / ColumnX.Length]);

        /// <summary>The width of one extra hand's five cards.</summary>
        public float RowWidth => (4f * CardSpacing) + CardSize.X;
    }

    /// <summary>The layouts of the numbers of hands offered: ten hands are three by three small rows over the hand.</summary>
    public static readonly IReadOnlyList<HandsLayout> Layouts =
    [
        new(3, ExtraCardSize, TableSceneBuilder.ColumnX[1] - TableSceneBuilder.ColumnX[0], ExtraRowY, [960f], 36f),
        new(5, ExtraCardSize, 116f, ExtraRowY, [648f, 1272f], 30f),
        new(10, new Vector2(72f, 101f), 80f, [574f, 684f, 794f], [545f, 960f, 1375f], 26f),
    ];

    public static void Build(EngineRuntime runtime)
    {
        Transform root = TableSceneBuilder.Canvas(runtime, FeltPicture).Transform;
        PaytableController paytable = TableSceneBuilder.Paytable(root);
        ScaleTween dealerTween = TableSceneBuilder.CardContainer(root);
        Transform container = dealerTween.Transform;

        // Extra hands of every number offered: each a row of cards on an object of its own, with its glow and its
        // result banner; only the set of the number chosen shows.
        var sets = new Dictionary<int, ExtraHand[]>();
        var banners = new Dictionary<ExtraHand, Label>();
        foreach (HandsLayout layout in Layouts)
        {
            var hands = new ExtraHand[layout.ExtraHands];
            for (int index = hands.Length - 1; index >= 0; index--)
            {
                string name = layout.Hands == LotusDealer.DefaultHands ? $"ExtraHand{index + 1}" : $"Hands{layout.Hands}ExtraHand{index + 1}";
                SceneObject handObject = UiBuilder.Fill(name, container);
                Vector2 center = layout.Center(index);
                CardRow row = ExtraRow(handObject.Transform, name, center, layout);
                (Image glow, Label banner) = BuildResultMarks(handObject.Transform, center, layout.CardSize, layout.RowWidth, layout.BannerFontSize);
                hands[index] = handObject.AddComponent<ExtraHand>();
                hands[index].Row = row;
                hands[index].Highlight = glow;
                banners[hands[index]] = banner;
            }

            sets[layout.Hands] = hands;
        }

        CardRow handRow = TableSceneBuilder.Row(container, "HandRow", HandRowY, HandCardSize, bettingCards: 1, rise: HandRise);
        (Image handGlow, Label handBanner) = BuildResultMarks(container, new Vector2(960f, HandRowY), HandCardSize, TableSceneBuilder.ColumnX[^1] - TableSceneBuilder.ColumnX[0] + HandCardSize.X, 36f);
        TableParts parts = TableSceneBuilder.Parts(root, paytable, dealerTween, handRow);
        MessageBox message = parts.Message;
        TableControls controls = parts.Controls;

        // Every hand is played for the bet: the meters debit the bet once per hand, and the hands window says how many.
        Meters meters = controls.Meters;
        Label? handCount = ShowHandCount(meters);
        Button handsControl = HandsControl(root);

        LotusDealer dealer = TableSceneBuilder.Dealer<LotusDealer>(root, parts);
        dealer.WinPopupPrefab = LotusWinPopupTemplate.Create();
        LotusWinPopupTemplate.WarmUp(runtime);
        dealer.TryAgainPopupPrefab = TryAgainPopupTemplate.Create();
        dealer.BetUpClips = TableSounds.BetUp(runtime, CardRow.HandSize);
        dealer.HandSets = sets;
        dealer.HandsButton = handsControl;
        if (dealer.GetComponent<TableKeyboard>() is { } keyboard)
        {
            keyboard.HandsButton = handsControl;
        }

        dealer.HandsSettingKey = HandsSettingKey(Name);
        dealer.OnHandsChanged.AddListener(hands =>
        {
            if (handCount is not null)
            {
                handCount.Text = hands.ToString(CultureInfo.CurrentCulture);
            }

            if (UiBuilder.CaptionOf(handsControl) is { } caption)
            {
                caption.Text = HandsCaption(hands);
            }

            Log.Info($"The multi-hand table plays {hands} hands.");
        });

        foreach ((ExtraHand hand, Label banner) in banners)
        {
            hand.Meters = meters;
            hand.FlipClip = TableSounds.Flip(runtime);
            hand.WinClip = UiBuilder.Sound(runtime, "Audio/WinSmall");
            hand.LoseClip = UiBuilder.Sound(runtime, "Audio/Lose");
            hand.OnFinish.AddListener(() => banner.Text = BannerText(hand.Result));
        }

        // The history strip keeps each round: its best hand's cards, the number of hands and what they paid.
        dealer.OnRoundScored.AddListener(parts.History.PrimeLastRound);

        // The dealt hand is marked like the extra hands.
        dealer.OnHandScored.AddListener(result =>
        {
            bool won = result.WinType != WinningHandType.None;
            handBanner.Text = BannerText(result);
            handGlow.SceneObject.SetActive(won);
            if (!won)
            {
                foreach (Card? card in handRow.Cards)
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
    /// The glow's margin and the banner follow the row's size, so small rows keep clear of their neighbours.
    /// </summary>
    private static (Image Glow, Label Banner) BuildResultMarks(Transform parent, Vector2 center, Vector2 cardSize, float rowWidth, float fontSize)
    {
        EngineRuntime runtime = parent.Runtime;
        float margin = MathF.Min(70f, cardSize.Y * 0.2f);
        var size = new Vector2(rowWidth + margin, cardSize.Y + margin);
        Sprite? frame = UiBuilder.SlicedSprite(runtime, GlowFramePath, MathF.Min(64f, cardSize.Y * 0.3f));
        Image glow = UiBuilder.Image("WinGlow", parent, center, size, frame is null ? TableStyle.Gold.WithAlpha(0.35f) : Color.White, frame);

        // A dark plate under the banner keeps the gold type readable over the card faces.
        var at = new Vector2(size.X / 2f, (size.Y / 2f) - (cardSize.Y * 0.22f));
        var plate = new Vector2(MathF.Min(640f, rowWidth), fontSize * 1.65f);
        Sprite? platePicture = UiBuilder.SlicedSprite(runtime, TableStyle.MessagePanelPath, MathF.Min(28f, plate.Y * 0.45f));
        UiBuilder.Image("WinPlate", glow.Transform, at, plate, platePicture is null ? new Color(0.02f, 0.03f, 0.1f, 0.85f) : Color.White, platePicture);
        Label banner = UiBuilder.Label("WinBanner", glow.Transform, at, plate - new Vector2(fontSize * 0.8f, 6f), "", fontSize, TableStyle.Gold, font: UiBuilder.DisplayFont(runtime), shadow: true);
        glow.SceneObject.SetActive(false);
        return (glow, banner);
    }

    /// <summary>One extra hand's five cards, centred on <paramref name="center"/> at the layout's size and spacing; none bets.</summary>
    private static CardRow ExtraRow(Transform parent, string name, Vector2 center, HandsLayout layout)
    {
        var row = new CardRow();
        for (int column = 0; column < CardRow.HandSize; column++)
        {
            var at = new Vector2(center.X + ((column - 2) * layout.CardSpacing), center.Y);
            row.Cards[column] = TableViewsBuilder.TableCard(parent, $"{name}Card{column + 1}", at, layout.CardSize, betting: false, rise: 0f);
        }

        return row;
    }

    /// <summary>The pill that steps the number of hands, with its key cap; the dealer shuts it while a hand is in play.</summary>
    private static Button HandsControl(Transform root)
    {
        var size = new Vector2(290f, 56f);
        Button button = UiBuilder.PictureButton(HandsControlName, root, HandsControlCenter, size, HandsCaption(LotusDealer.DefaultHands), "Ui/Buttons/Pill_Royal", TableStyle.ButtonBlue, 26f);
        button.SceneObject.AddComponent<GameButton>().ClickClip = TableSounds.Click(root.Runtime);
        KeyCap.Add(button.Transform, new Vector2(size.X - 10f, size.Y), "N");
        return button;
    }

    /// <summary>The extra-bet window of the meters names the hands instead: this table has no extra bets.</summary>
    private static Label? ShowHandCount(Meters meters)
    {
        if (meters.ExtraBetText is not { } value)
        {
            return null;
        }

        meters.ExtraBetText = null;
        value.Text = LotusDealer.DefaultHands.ToString(CultureInfo.CurrentCulture);
        if (value.Transform.Parent?.Find("Caption")?.SceneObject.GetComponent<Label>() is { } caption)
        {
            caption.Text = "HANDS";
        }

        return value;
    }
}
