using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Foundation.Framework;
using Game.Rules;
using Game.Table;
using Game.Trainer;

namespace Game.Content;

/// <summary>
/// The parts every table scene is made of, so that all tables look and play alike: the felt, the paytable in two
/// columns across the top, the card container and its rows, the hold toggles and the message line beneath the
/// hand, the game-over sign, the bottom band with the meters and the bet, deal and draw controls, the switches on
/// the right, and the round controller wired to them with the table's keyboard play.
/// </summary>
internal static class TableSceneBuilder
{
    /// <summary>
    /// The STRATEGY control beside STATS, with the G key: the hold chart of the table's paytable. A table whose bets
    /// deal ways or several hands says so under the chart, whose figures are the single hand's.
    /// </summary>
    private static void AddStrategyControl(Transform root, TableParts parts, SceneObject dealerObject, string sceneName)
    {
        EngineRuntime runtime = root.Runtime;
        Sprite? pill = UiBuilder.SlicedSprite(runtime, "Ui/Buttons/Pill_Royal_Normal", 40f);
        Button button = UiBuilder.Button(StrategyControlName, root, StrategyControlCenter, new Vector2(220f, 76f), "STRATEGY", pill is null ? TableStyle.ButtonBlue : Color.White, pill, 28f);
        button.SceneObject.AddComponent<GameButton>().ClickClip = TableSounds.Click(runtime);
        KeyCap.Add(button.Transform, new Vector2(110f, -26f), "G");
        ChartShortcut shortcut = dealerObject.AddComponent<ChartShortcut>();
        shortcut.Paytable = parts.Paytable;
        shortcut.Note = sceneName switch
        {
            CometPokerScene.Name or OtterPokerScene.Name => WaysNote,
            LotusPokerScene.Name => HandsNote,
            _ => "",
        };
        button.OnClick.AddListener(shortcut.Open);
    }

    public const string StrategyControlName = "Strategy";

    public static readonly Vector2 StrategyControlCenter = new(150f, 850f);

    public const string WaysNote = "ON A BET OF SEVERAL WAYS THESE FIGURES ARE THE SINGLE HAND'S; THE HINT'S SAMPLED VALUES ARE THE WAYS' OWN.";

    public const string HandsNote = "EVERY HAND HOLDS THE SAME CARDS, SO EACH FOLLOWS THIS CHART OF THE SINGLE HAND.";

    /// <summary>The column centres shared by every row, so a column's cards combine with each other.</summary>
    public static readonly float[] ColumnX = [480f, 720f, 960f, 1200f, 1440f];

    public const float HoldToggleY = 228f;
    public const float MessageY = 160f;

    /// <summary>The pause after each typed character of the message line: 33 characters a second.</summary>
    public const float MessageTypingPause = 0.03f;

    /// <summary>The setting that keeps the automatic hold on or off for every table.</summary>
    public const string AutoHoldSettingKey = "AutoHold";

    /// <summary>The setting of a table's bet: "Bet." and the table's scene name.</summary>
    public static string BetSettingKey(string table) => "Bet." + table;

    /// <summary>Keeps the table's bet across tables and launches; <paramref name="restore"/> brings a stored bet back through the table's steps.</summary>
    public static void RememberBet(Dealer dealer, string table, Action<int> restore)
    {
        ArgumentNullException.ThrowIfNull(dealer);
        StoredBet stored = dealer.SceneObject.AddComponent<StoredBet>();
        stored.Dealer = dealer;
        stored.Key = BetSettingKey(table);
        stored.Restore = restore;
    }

    /// <summary>How far a held hand card rises.</summary>
    public const float HeldRise = 26f;

    /// <summary>The centres of the switches on the right: the speed and the automatic hold above, sound and card skin below.</summary>
    public static readonly Vector2 SpeedControlCenter = new(1680f, 700f);
    public static readonly Vector2 AutoHoldSwitchCenter = new(1830f, 700f);
    public static readonly Vector2 SoundSwitchCenter = new(1680f, 520f);
    public static readonly Vector2 SkinButtonCenter = new(1830f, 520f);

    /// <summary>The centre of the control that opens the list of paytables, right of the paytable.</summary>
    public static readonly Vector2 PaytableButtonCenter = new(1780f, 900f);

    /// <summary>The table's root canvas, dressed with the felt picture.</summary>
    public static SceneObject Canvas(EngineRuntime runtime, string feltPicture)
    {
        SceneObject canvas = UiBuilder.Canvas(runtime, "Table");
        UiBuilder.FillImage("Felt", canvas.Transform, TableStyle.Felt, UiBuilder.Sprite(runtime, feltPicture));
        WinPopupTemplate.WarmUp(runtime);
        canvas.AddComponent<WildMarks>();
        return canvas;
    }

    public static PaytableController Paytable(Transform root)
    {
        EngineRuntime runtime = root.Runtime;
        Sprite? picture = UiBuilder.SlicedSprite(runtime, TableStyle.PaytablePanelPath, 44f);
        Image panel = UiBuilder.Image("Paytable", root, new Vector2(960f, 963f), new Vector2(1372f, 226f), picture is null ? TableStyle.PaytableBlue : Color.White, picture);
        var columns = new GridContainer[3];
        for (int column = 0; column < columns.Length; column++)
        {
            SceneObject cell = UiBuilder.Rect($"RewardColumn{column + 1}", panel.Transform, new Vector2(356f + (column * 660f), 114f), new Vector2(RewardLineTemplate.Size.X, RewardLineTemplate.Size.Y * 5f));
            GridContainer grid = cell.AddComponent<GridContainer>();
            grid.Columns = 1;
            grid.CellSize = RewardLineTemplate.Size;
            grid.Spacing = new Vector2(0f, 0f);
            grid.Padding = new Vector2(0f, 0f);
            columns[column] = grid;
        }

        // Thin gold rules between the columns, as on the machines.
        Image[] dividers = [.. Enumerable.Range(0, 2).Select(index => UiBuilder.Image($"Divider{index + 1}", panel.Transform, new Vector2(686f, 113f), new Vector2(3f, 172f), TableStyle.GoldDeep))];

        PaytableController paytable = panel.SceneObject.AddComponent<PaytableController>();
        paytable.RewardItemPrefab = RewardLineTemplate.Create();
        paytable.RewardContainers = columns;
        paytable.ArrangeColumns = count => ArrangePaytableColumns(columns, dividers, count);
        ArrangePaytableColumns(columns, dividers, 2);
        paytable.ImportJSON(PaytableConfig.Text(runtime));
        return paytable;
    }

    /// <summary>The width of the paytable panel's lines area, between its gold edges.</summary>
    public const float PaytableLinesWidth = 1320f;

    /// <summary>
    /// Lays the paytable's lines out in <paramref name="count"/> equal columns (two, or three for a long list) with a
    /// rule between each two, and returns the width of a line: two columns keep the line template's width.
    /// </summary>
    private static float ArrangePaytableColumns(GridContainer[] columns, Image[] dividers, int count)
    {
        float span = PaytableLinesWidth / count;
        float line = count == 2 ? RewardLineTemplate.Size.X : span - 40f;
        float left = 686f - (PaytableLinesWidth / 2f);
        for (int column = 0; column < columns.Length; column++)
        {
            bool used = column < count;
            columns[column].SceneObject.SetActive(used);
            if (columns[column].Transform is RectTransform rect)
            {
                rect.AnchoredPosition = new Vector2(left + (span * (column + 0.5f)), rect.AnchoredPosition.Y);
                rect.SizeDelta = new Vector2(line, rect.SizeDelta.Y);
            }

            columns[column].CellSize = new Vector2(line, columns[column].CellSize.Y);
        }

        for (int index = 0; index < dividers.Length; index++)
        {
            dividers[index].SceneObject.SetActive(index < count - 1);
            if (dividers[index].Transform is RectTransform rule)
            {
                rule.AnchoredPosition = new Vector2(left + (span * (index + 1)), rule.AnchoredPosition.Y);
            }
        }

        return line;
    }

    /// <summary>
    /// The card container, which holds the card rows only (the win popup copies it to keep the cards in view),
    /// with the round controller's scale animation on it.
    /// </summary>
    public static ScaleTween CardContainer(Transform root)
    {
        SceneObject container = UiBuilder.Fill("Cards", root);
        ScaleTween dealerTween = container.AddComponent<ScaleTween>();
        dealerTween.Begin = Vector3.One;
        dealerTween.End = new Vector3(1.03f, 1.03f, 1f);
        dealerTween.Duration = 0.15f;
        dealerTween.LoopMode = TweenLoopMode.Pingpong;
        dealerTween.NumIterations = 2;
        dealerTween.Curve = EasingCurve.EaseInOut();
        return dealerTween;
    }

    /// <summary>A row of five cards on the shared columns; the first <paramref name="bettingCards"/> bet.</summary>
    public static CardRow Row(Transform container, string name, float y, Vector2 cardSize, int bettingCards, float rise)
    {
        var row = new CardRow();
        for (int column = 0; column < CardRow.HandSize; column++)
        {
            row.Cards[column] = TableViewsBuilder.TableCard(container, $"{name}Card{column + 1}", new Vector2(ColumnX[column], y), cardSize, column < bettingCards, rise);
        }

        return row;
    }

    /// <summary>The hold toggles beneath the hand; toggle i carries its state to hand card i and is lit while on.</summary>
    public static ToggleButton[] HoldButtons(Transform root, CardRow handRow)
    {
        EngineRuntime runtime = root.Runtime;
        var toggles = new ToggleButton[CardRow.HandSize];
        for (int index = 0; index < toggles.Length; index++)
        {
            Card card = handRow.Cards[index]!;
            Sprite? off = UiBuilder.Sprite(runtime, TableStyle.HoldPictures + "_Off");
            Sprite? on = UiBuilder.Sprite(runtime, TableStyle.HoldPictures + "_On");

            // The released picture is dark with gold type, the held one lit gold with dark type.
            Color releasedText = off is null ? TableStyle.PaytableBlue : TableStyle.Gold;
            Button button = UiBuilder.Button($"Hold{index + 1}", root, new Vector2(ColumnX[index], HoldToggleY), new Vector2(180f, 72f), "HOLD", off is null ? TableStyle.ButtonYellow : Color.White, off, 34f, releasedText);
            Image face = (Image)button.TargetGraphic!;
            Label caption = UiBuilder.CaptionOf(button)!;
            ToggleButton toggle = button.SceneObject.AddComponent<ToggleButton>();
            toggle.DefaultLabelText = "HOLD";
            toggle.ToggledLabelText = "HELD";
            toggle.ButtonLabel = caption;

            // Toggle i carries its state to hand card i; a held toggle is lit.
            toggle.OnToggle.AddListener(held =>
            {
                card.Held = held;
                if (off is null)
                {
                    face.Color = held ? TableStyle.Gold : TableStyle.ButtonYellow;
                }
                else
                {
                    face.Sprite = held ? on : off;
                    caption.Color = held ? TableStyle.PaytableBlue : releasedText;
                }
            });
            KeyCap.Add(button.Transform, new Vector2(180f - 26f, 36f), (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
            button.SceneObject.SetActive(false);
            toggles[index] = toggle;
        }

        return toggles;
    }

    public static MessageBox MessageLine(Transform root)
    {
        EngineRuntime runtime = root.Runtime;
        if (UiBuilder.SlicedSprite(runtime, TableStyle.MessagePanelPath, 40f) is { } picture)
        {
            UiBuilder.Image("MessagePanel", root, new Vector2(960f, MessageY), new Vector2(1100f, 54f), Color.White, picture);
        }

        Label text = UiBuilder.Label("MessageText", root, new Vector2(960f, MessageY), new Vector2(1060f, 50f), "", 36f, Color.White, font: UiBuilder.TextFont(runtime), shadow: true);
        text.ShrinkToFit = false;
        MessageBox message = text.SceneObject.AddComponent<MessageBox>();
        message.MessageText = text;

        // Quick enough that every message of the round, even with fast dealing, is typed out before the next one.
        message.ScrollSpeed = MessageTypingPause;
        return message;
    }

    /// <summary>The last-hands strip, a column along the left edge.</summary>
    // Below the trainer's switches in the left column, at four fifths of the size so four hands still stand apart.
    public static HistoryHandController History(Transform root) => TableViewsBuilder.HistoryColumn(root, new Vector2(192f, 426f), 558f, 0.8f);

    /// <summary>The game-over sign, where the hold toggles stand during a hand.</summary>
    public static SceneObject GameOver(Transform root)
    {
        EngineRuntime runtime = root.Runtime;
        var center = new Vector2(960f, HoldToggleY);
        if (UiBuilder.Sprite(runtime, TableStyle.GameOverPath) is { } picture)
        {
            return UiBuilder.Image("GameOver", root, center, new Vector2(330f, 77f), Color.White, picture).SceneObject;
        }

        return UiBuilder.Label("GameOver", root, center, new Vector2(900f, 56f), "GAME OVER", 40f, TableStyle.Gold, font: UiBuilder.DisplayFont(runtime), shadow: true).SceneObject;
    }

    /// <summary>The bottom band (meters, bet steps, maximum bet, deal and draw) and the switches on the right.</summary>
    public static TableControls Controls(Transform root)
    {
        EngineRuntime runtime = root.Runtime;
        Image band = UiBuilder.Image("BottomBand", root, new Vector2(960f, 64f), new Vector2(1920f, 128f), new Color(0f, 0f, 0f, 0.45f));
        Meters meters = TableViewsBuilder.MetersPanel(band.Transform, root, new Vector2(470f, 64f), new Vector2(900f, 120f));

        // The bet steps are round pictures with their sign drawn in; without the pictures they read "BET -" and "BET +".
        bool pictures = UiBuilder.Sprite(runtime, TableStyle.BetDownPictures + "_Normal") is not null;
        Button betDown = UiBuilder.PictureButton("BetDown", band.Transform, new Vector2(1010f, 64f), new Vector2(110f, 110f), pictures ? "" : "BET -", TableStyle.BetDownPictures, TableStyle.ButtonBlue);
        UiBuilder.Label("BetCaption", band.Transform, new Vector2(1080f, 64f), new Vector2(40f, 40f), "BET", 24f, TableStyle.TextDim, font: UiBuilder.TextFont(runtime)).SceneObject.SetActive(pictures);
        Button betUp = UiBuilder.PictureButton("BetUp", band.Transform, new Vector2(1150f, 64f), new Vector2(110f, 110f), pictures ? "" : "BET +", TableStyle.BetUpPictures, TableStyle.ButtonBlue);
        Button maxBet = UiBuilder.PictureButton("MaxBet", band.Transform, new Vector2(1350f, 64f), new Vector2(250f, 107f), "MAX BET", TableStyle.MaxBetPictures, TableStyle.ButtonRed, 38f);
        Button deal = UiBuilder.PictureButton("Deal", band.Transform, new Vector2(1690f, 64f), new Vector2(340f, 134f), "DEAL", TableStyle.DealPictures, TableStyle.ButtonGreen, 56f);
        Button draw = UiBuilder.PictureButton("Draw", band.Transform, new Vector2(1690f, 64f), new Vector2(340f, 134f), "DRAW", TableStyle.DealPictures, TableStyle.ButtonGreen, 56f);
        foreach (Button button in new[] { betDown, betUp, maxBet, deal, draw })
        {
            button.SceneObject.AddComponent<GameButton>().ClickClip = TableSounds.Click(runtime);
        }

        // Each control shows its key on a small cap across its top edge.
        foreach ((Button button, string key) in new[] { (betDown, "DOWN"), (betUp, "UP"), (maxBet, "M"), (deal, "SPACE"), (draw, "SPACE") })
        {
            Vector2 size = button.SceneObject.RectTransform!.SizeDelta;
            KeyCap.Add(button.Transform, new Vector2(size.X / 2f, size.Y - 4f), key);
        }

        SpeedControl speed = SpeedButton(root);
        ToggleButton autoHold = Switch(root, "AutoHold", AutoHoldSwitchCenter, "AUTO HOLD", "AutoHold_On", "AutoHold_Off");
        StoredSwitch storedAutoHold = autoHold.SceneObject.AddComponent<StoredSwitch>();
        storedAutoHold.Key = AutoHoldSettingKey;
        storedAutoHold.Toggle = autoHold;

        // The sound switch is on while the sound is muted.
        ToggleButton sound = Switch(root, "Sound", SoundSwitchCenter, "SOUND", "Sound_Off", "Sound_On");
        sound.SceneObject.AddComponent<SoundToggle>().Toggle = sound;

        Button skin = IconButton(root, "Skin", SkinButtonCenter, "CARD SKIN", "Skin_Off");
        TableViewsBuilder.MakeSkinButton(skin);

        // Between hands only the draw control is hidden; the table opens on the deal.
        draw.SceneObject.SetActive(false);
        return new TableControls(meters, betDown, betUp, maxBet, deal, draw, speed, autoHold);
    }

    /// <summary>
    /// Everything around the hand row that every table has, made in the order it is drawn: the hold toggles, the
    /// game-over sign, the message line, the history strip and the controls.
    /// </summary>
    public static TableParts Parts(Transform root, PaytableController paytable, ScaleTween dealerTween, CardRow handRow)
    {
        ToggleButton[] holdButtons = HoldButtons(root, handRow);
        SceneObject gameOver = GameOver(root);
        MessageBox message = MessageLine(root);
        HistoryHandController history = History(root);
        TableControls controls = Controls(root);
        return new TableParts(paytable, dealerTween, handRow, holdButtons, message, history, gameOver, controls);
    }

    /// <summary>
    /// Adds the round controller on an object of its own and wires what the round leaves to configuration: the
    /// deal control weighs the bet and deals, the draw control draws, the switches set fast dealing and the
    /// automatic hold, and the keyboard presses the controls (1 to 5 hold, Space or Enter deal or draw, M the
    /// maximum bet, Up and Down the bet steps, P the list of paytables).
    /// </summary>
    public static T Dealer<T>(Transform root, TableParts parts) where T : Dealer, new()
    {
        EngineRuntime runtime = root.Runtime;
        ArgumentNullException.ThrowIfNull(parts);
        SceneObject dealerObject = new(runtime, "Dealer");
        dealerObject.Transform.SetParent(root, worldPositionStays: false);
        T dealer = dealerObject.AddComponent<T>();
        TableControls controls = parts.Controls;
        dealer.HandRow = parts.HandRow;
        dealer.HoldButtons = parts.HoldButtons;
        dealer.PaytableController = parts.Paytable;
        dealer.DisplayMeters = controls.Meters;
        dealer.Message = parts.Message;
        dealer.HistoryHandController = parts.History;
        dealer.DealerTween = parts.DealerTween;
        dealer.GameOverObj = parts.GameOver;
        dealer.DealButton = controls.Deal;
        dealer.DrawButton = controls.Draw;
        dealer.MaxButton = controls.MaxBet;
        dealer.IncrementButton = controls.BetUp;
        dealer.DecrementButton = controls.BetDown;
        dealer.FlipClip = TableSounds.Flip(runtime);
        dealer.BetDownClip = TableSounds.BetDown(runtime);
        dealer.HighlightClips = TableSounds.Highlights(runtime);

        dealer.NotEnoughCreditsPopupPrefab = NotEnoughCreditsPopupTemplate.Create();
        controls.Deal.OnClick.AddListener(dealer.DealHand);
        controls.Draw.OnClick.AddListener(dealer.DrawCards);
        controls.MaxBet.OnClick.AddListener(dealer.MaxBet);
        controls.Speed.Dealer = dealer;
        controls.AutoHold.OnToggle.AddListener(on =>
        {
            dealer.UseAutoHold = on;
            Log.Info(on ? "Automatic hold on." : "Automatic hold off.");
        });

        // Mouse players leave by this control; it asks the table as Escape does, so a hand in play is finished first.
        Button lobby = UiBuilder.PictureButton("Lobby", root, new Vector2(96f, 1000f), new Vector2(104f, 104f), "", TableStyle.LobbyPictures, TableStyle.ButtonBlue);
        lobby.SceneObject.AddComponent<GameButton>().ClickClip = TableSounds.Click(runtime);
        UiBuilder.Label("Caption", lobby.Transform, new Vector2(52f, -24f), new Vector2(170f, 32f), "LOBBY", 24f, Color.White, font: UiBuilder.TextFont(runtime), shadow: true);
        KeyCap.Add(lobby.Transform, new Vector2(104f + 40f, 52f), "ESC");
        lobby.OnClick.AddListener(dealer.LeaveTable);
        StatsControlBuilder.Add(root, new Vector2(1800f, 1010f), runtime.Scenes.ActiveSceneName);
        AddStrategyControl(root, parts, dealerObject, runtime.Scenes.ActiveSceneName);

        // Between hands the player chooses the table's paytable; the choice is kept under the scene's name.
        Button choose = UiBuilder.PictureButton("Paytables", root, PaytableButtonCenter, new Vector2(220f, 90f), "PAYTABLE", "Ui/Buttons/Pill_Royal", TableStyle.ButtonBlue, 30f);
        choose.SceneObject.AddComponent<GameButton>().ClickClip = TableSounds.Click(runtime);
        PaytableChooser chooser = dealerObject.AddComponent<PaytableChooser>();
        chooser.Paytable = parts.Paytable;
        chooser.Dealer = dealer;
        chooser.OpenButton = choose;
        chooser.TableName = runtime.Scenes.ActiveSceneName;
        chooser.ListTemplate = PaytableChoicePopupTemplate.Create;
        chooser.EditorTemplate = PaytableEditPopupTemplate.Create;
        chooser.ShippedIds = () => [.. PaytableJson.Read(PaytableConfig.Text(runtime)).Select(p => p.Id)];

        // The player's own paytables follow the shipped ones in the table's list.
        parts.Paytable.SetPlayerPaytables(chooser.Own.All.Select(p => p.ToPaytable()));

        TableKeyboard keyboard = dealerObject.AddComponent<TableKeyboard>();
        keyboard.PaytableButton = choose;
        keyboard.Dealer = dealer;
        keyboard.DealButton = controls.Deal;
        keyboard.DrawButton = controls.Draw;
        keyboard.MaxBetButton = controls.MaxBet;
        keyboard.IncrementButton = controls.BetUp;
        keyboard.DecrementButton = controls.BetDown;
        keyboard.HoldButtons = parts.HoldButtons;
        TrainerControls.Build(root, dealer, parts);
        return dealer;
    }

    /// <summary>
    /// The speed control: a round control like the switches, with the lightning lit above normal speed, three pips on
    /// its face lit up to the step and the step's name beneath.
    /// </summary>
    private static SpeedControl SpeedButton(Transform root)
    {
        EngineRuntime runtime = root.Runtime;
        Button button = IconButton(root, "Speed", SpeedControlCenter, SpeedControl.StepName(DealSpeed.Normal), "FastDeal_Off");
        Image face = (Image)button.TargetGraphic!;
        SpeedControl control = button.SceneObject.AddComponent<SpeedControl>();
        control.Face = face;
        control.OffPicture = face.Sprite;
        control.OnPicture = UiBuilder.Sprite(runtime, TableStyle.TogglePictures + "FastDeal_On");
        control.Caption = button.Transform.Find("Caption")?.SceneObject.GetComponent<Label>();
        control.PipLit = TableStyle.Gold;
        control.PipDim = new Color(1f, 1f, 1f, 0.25f);
        control.PipLitOnLitFace = TableStyle.PaytableBlue;
        control.PipDimOnLitFace = TableStyle.PaytableBlue.WithAlpha(0.3f);
        var steps = Enum.GetValues<DealSpeed>();
        var pips = new Image[steps.Length];
        for (int step = 0; step < pips.Length; step++)
        {
            pips[step] = UiBuilder.Image($"Pip{step + 1}", button.Transform, new Vector2(56f + ((step - 1) * 20f), 26f), new Vector2(14f, 7f), control.PipDim);
        }

        control.Pips = pips;
        return control;
    }

    /// <summary>A round switch with its caption beneath; its picture shows its state.</summary>
    internal static ToggleButton Switch(Transform root, string name, Vector2 center, string caption, string onPicture, string offPicture)
    {
        EngineRuntime runtime = root.Runtime;
        Button button = IconButton(root, name, center, caption, offPicture);
        Image face = (Image)button.TargetGraphic!;
        Sprite? on = UiBuilder.Sprite(runtime, TableStyle.TogglePictures + onPicture);
        Sprite? off = face.Sprite;
        ToggleButton toggle = button.SceneObject.AddComponent<ToggleButton>();
        toggle.OnToggle.AddListener(state =>
        {
            if (off is null)
            {
                face.Color = state ? TableStyle.ButtonBlue : TableStyle.ButtonGrey;
            }
            else
            {
                face.Sprite = state ? on : off;
            }
        });
        return toggle;
    }

    private static Button IconButton(Transform root, string name, Vector2 center, string caption, string picture)
    {
        EngineRuntime runtime = root.Runtime;
        Sprite? sprite = UiBuilder.Sprite(runtime, TableStyle.TogglePictures + picture);
        Button button = UiBuilder.Button(name, root, center, new Vector2(112f, 112f), sprite is null ? caption : "", sprite is null ? TableStyle.ButtonGrey : Color.White, sprite, 22f);
        UiBuilder.Label("Caption", button.Transform, new Vector2(56f, -28f), new Vector2(170f, 32f), caption, 24f, Color.White, font: UiBuilder.TextFont(runtime), shadow: true);
        return button;
    }
}
