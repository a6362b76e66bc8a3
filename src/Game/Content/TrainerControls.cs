using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Foundation.Framework;
using Game.Table;
using Game.Trainer;

namespace Game.Content;

/// <summary>
/// The strategy tools of every table: the hold coach on the round controller, the HINT and TRAINER switches
/// under the sound and skin switches, the automatic hold's mode (the pattern rule or the best hold) beneath
/// them, the hint panel over the area above the hand, and the best-hold marks on the hand cards. The TRAINER switch and
/// the automatic hold's mode are kept per table in the settings.
/// </summary>
internal static class TrainerControls
{
    public static readonly Vector2 HintSwitchCenter = new(1680f, 340f);
    public static readonly Vector2 TrainerSwitchCenter = new(1830f, 340f);
    /// <summary>
    /// Centred under the pair of switches: 1755 is midway between 1680 and 1830.
    /// </summary>
    public static readonly Vector2 AutoHoldModeCenter = new(1755f, 200f);

    /// <summary>The hint panel: over the extra rows, clear of the raised hand cards and of the paytable.</summary>
    public static readonly Vector2 PanelCenter = new(960f, 708f);
    /// <summary>
    /// Around PanelCenter this covers x 570 to 1350 and y 570 to 846. The title, note and row
    /// positions are derived from this size, so a change here moves them too.
    /// </summary>
    public static readonly Vector2 PanelSize = new(780f, 276f);

    public static readonly Vector2 CheckModeCenter = new(160f, 746f);

    public const string ByValueMode = "CHECK: BY VALUE";
    public const string ByChartMode = "CHECK: BY CHART";

    /// <summary>The setting that keeps whether a table's trainer checks by the chart: "TrainerByChart." and the table's scene name.</summary>
    public static string ByChartSettingKey(string table) => ByChartSharedSettingKey + "." + table;

    /// <summary>The one setting all tables shared before the check was kept per table; a table with no setting of its own starts from it.</summary>
    public const string ByChartSharedSettingKey = "TrainerByChart";

    public const string BestHoldMode = "AUTO HOLD: BEST";
    public const string PatternMode = "AUTO HOLD: RULE";

    private const float LineHeight = 32f;
    /// <summary>
    /// Distance between the centres of neighbouring card plates; a plate is 6 units narrower, which
    /// leaves the gap.
    /// </summary>
    private const float PlateStep = 58f;

    /// <summary>Builds the tools for <paramref name="dealer"/> and returns its coach.</summary>
    public static HoldCoach Build(Transform root, Dealer dealer, TableParts parts)
    {
        EngineRuntime runtime = root.Runtime;
        HoldCoach coach = dealer.SceneObject.AddComponent<HoldCoach>();
        coach.Dealer = dealer;

        ToggleButton hint = TableSceneBuilder.Switch(root, "Hint", HintSwitchCenter, "HINT", "Hint_On", "Hint_Off");

        // The TRAINER switch stands on the verdict's layer, over the popups: a win shown over the table does not
        // swallow its touch, and it steps back with the verdict under the screens opened over the table.
        SceneObject verdictLayer = UiBuilder.Canvas(runtime, "Verdict", VerdictSortOrder);
        ToggleButton trainerSwitch = TableSceneBuilder.Switch(verdictLayer.Transform, "Trainer", TrainerSwitchCenter, "TRAINER", "Trainer_On", "Trainer_Off");
        StrategyTrainer trainer = dealer.SceneObject.AddComponent<StrategyTrainer>();
        trainer.Coach = coach;
        trainer.Message = parts.Message;
        trainerSwitch.OnToggle.AddListener(on => trainer.IsOn = on);
        string table = runtime.Scenes.ActiveSceneName;
        Keep(trainerSwitch, TrainerSettingKey(table));

        ToggleButton modeToggle = PillSwitch(root, "AutoHoldMode", AutoHoldModeCenter, new Vector2(290f, 60f), PatternMode, BestHoldMode, 24f);
        modeToggle.OnToggle.AddListener(best => dealer.UseBestHold = best);
        Keep(modeToggle, AutoHoldModeSettingKey(table));

        // The trainer checks a hold by its value or by the chart of the paytable; the choice is kept.
        ToggleButton checkToggle = PillSwitch(root, "CheckMode", CheckModeCenter, new Vector2(280f, 44f), ByValueMode, ByChartMode, 22f);
        checkToggle.OnToggle.AddListener(byChart => trainer.ByChart = byChart);
        Keep(checkToggle, ByChartSettingKey(table), ByChartSharedSettingKey);

        HintPanel panel = dealer.SceneObject.AddComponent<HintPanel>();
        panel.Coach = coach;
        panel.Switch = hint;
        hint.OnToggle.AddListener(panel.SetOpen);
        BuildPanel(root, panel);
        panel.BestMarks = [.. parts.HandRow.Cards.Select(card => BestMark(card!))];

        VerdictPanel verdict = dealer.SceneObject.AddComponent<VerdictPanel>();
        verdict.Coach = coach;
        verdict.Trainer = trainer;
        BuildVerdict(runtime, verdict, verdictLayer);

        // WARN BEFORE DRAW: a draw with a mistake asks once before it is committed. A lesson's check comes first: in a
        // lesson only the hold to take draws, so the warning has nothing left to ask.
        DrawWarning warning = dealer.SceneObject.AddComponent<DrawWarning>();
        warning.Coach = coach;
        warning.Message = parts.Message;
        Lesson lesson = dealer.SceneObject.AddComponent<Lesson>();
        lesson.Coach = coach;
        lesson.Trainer = trainer;
        lesson.Message = parts.Message;
        lesson.Dealer = dealer;
        panel.ShownHold = () => lesson.ShownHold;
        BuildLesson(root, lesson);
        dealer.DrawCheck = held => lesson.MayDraw(held) && warning.MayDraw(held);
        ToggleButton warnToggle = PillSwitch(root, "WarnBeforeDraw", WarnCenter, new Vector2(280f, 44f), WarnOff, WarnOn, 20f);
        warnToggle.OnToggle.AddListener(on => warning.IsOn = on);
        Keep(warnToggle, WarnSettingKey(table));

        // The trainer's MISTAKES control, under its verdict, and the X key.
        MistakeShortcut mistakes = dealer.SceneObject.AddComponent<MistakeShortcut>();
        Button log = UiBuilder.PictureButton("Mistakes", root, MistakesCenter, new Vector2(280f, 56f), "MISTAKES", "Ui/Buttons/Pill_Royal", TableStyle.ButtonBlue, 24f);
        log.SceneObject.AddComponent<GameButton>().ClickClip = TableSounds.Click(runtime);
        log.OnClick.AddListener(mistakes.Open);
        KeyCap.Add(log.Transform, new Vector2(300f, 28f), "X");

        // The table's mode under the trainer's switches, and its T key: practice and lessons deal from the practice deck.
        PracticeDeck deck = dealer.SceneObject.AddComponent<PracticeDeck>();
        deck.Dealer = dealer;
        deck.Coach = coach;
        deck.Trainer = trainer;
        deck.Message = parts.Message;
        Button modeButton = UiBuilder.PictureButton("TableMode", root, TableModeCenter, new Vector2(280f, 44f), TableModeSwitch.CaptionOf(TableMode.Play), "Ui/Buttons/Pill_Royal", TableStyle.ButtonBlue, 24f);
        modeButton.SceneObject.AddComponent<GameButton>().ClickClip = TableSounds.Click(runtime);
        TableModeSwitch modeSwitch = modeButton.SceneObject.AddComponent<TableModeSwitch>();
        modeSwitch.Dealer = dealer;
        modeSwitch.Caption = UiBuilder.CaptionOf(modeButton);
        modeSwitch.Key = TableModeSettingKey(table);
        modeButton.OnClick.AddListener(modeSwitch.Next);
        KeyCap.Add(modeButton.Transform, new Vector2(300f, 22f), "T");
        return coach;
    }

    public static readonly Vector2 TableModeCenter = new(160f, 650f);

    /// <summary>The setting of a table's mode (PLAY 0, PRACTICE 1, LESSON 2): "TableMode." and the table's scene name.</summary>
    public static string TableModeSettingKey(string table) => "TableMode." + table;

    /// <summary>The setting of a table's TRAINER switch: "Trainer." and the table's scene name.</summary>
    public static string TrainerSettingKey(string table) => "Trainer." + table;

    /// <summary>The setting of a table's automatic hold mode (on for the best hold): "AutoHoldMode." and the table's scene name.</summary>
    public static string AutoHoldModeSettingKey(string table) => "AutoHoldMode." + table;

    /// <summary>A pill control that switches between two captions, with the table's click sound.</summary>
    private static ToggleButton PillSwitch(Transform root, string name, Vector2 center, Vector2 size, string off, string on, float fontSize)
    {
        Button button = UiBuilder.PictureButton(name, root, center, size, off, "Ui/Buttons/Pill_Royal", TableStyle.ButtonBlue, fontSize);
        button.SceneObject.AddComponent<GameButton>().ClickClip = TableSounds.Click(root.Runtime);
        ToggleButton toggle = button.SceneObject.AddComponent<ToggleButton>();
        toggle.DefaultLabelText = off;
        toggle.ToggledLabelText = on;
        toggle.ButtonLabel = UiBuilder.CaptionOf(button);
        return toggle;
    }

    /// <summary>Keeps <paramref name="toggle"/> as the player left it at this table, across tables and launches.</summary>
    private static void Keep(ToggleButton toggle, string key, string formerKey = "")
    {
        StoredSwitch stored = toggle.SceneObject.AddComponent<StoredSwitch>();
        stored.Key = key;
        stored.FormerKey = formerKey;
        stored.Toggle = toggle;
    }

    /// <summary>The verdict's canvas draws over the popups' (sort order 100), so no popup hides it.</summary>
    public const int VerdictSortOrder = 110;

    /// <summary>The verdict panel: left of the hand, under the chart's check switch and clear of the win banner.</summary>
    public static readonly Vector2 VerdictCenter = new(172f, 405f);
    public static readonly Vector2 VerdictSize = new(320f, 410f);

    public static readonly Vector2 MistakesCenter = new(160f, 160f);

    public static readonly Vector2 WarnCenter = new(160f, 698f);

    public const string WarnOn = "WARN BEFORE DRAW: ON";
    public const string WarnOff = "WARN BEFORE DRAW: OFF";

    /// <summary>The setting of a table's WARN BEFORE DRAW switch.</summary>
    public static string WarnSettingKey(string table) => "WarnBeforeDraw." + table;

    private static void BuildVerdict(EngineRuntime runtime, VerdictPanel verdict, SceneObject canvas)
    {
        verdict.Layer = canvas;
        verdict.ResultPopups = [WinPopupTemplate.Name, LotusWinPopupTemplate.Name, TryAgainPopupTemplate.Name];
        Transform root = canvas.Transform;
        Sprite? frame = UiBuilder.SlicedSprite(runtime, TableStyle.PaytablePanelPath, 44f);
        Button panel = UiBuilder.Button("VerdictPanel", root, VerdictCenter, VerdictSize, "", frame is null ? TableStyle.PaytableBlue : Color.White, frame);
        panel.OnClick.AddListener(() => verdict.SetListOpen(!verdict.IsListOpen));
        Transform inside = panel.Transform;
        float width = VerdictSize.X - 36f;
        float x = VerdictSize.X / 2f;
        Label Line(string name, float y, float size, Color color, FontAsset? font = null)
        {
            Label label = UiBuilder.Label(name, inside, new Vector2(x, y), new Vector2(width, size + 8f), "", size, color, font: font ?? UiBuilder.TextFont(runtime));
            label.RaycastTarget = false;
            return label;
        }

        verdict.Title = Line("Title", 370f, 36f, TableStyle.Gold, UiBuilder.DisplayFont(runtime));
        verdict.Best = Line("Best", 312f, 24f, Color.White);
        verdict.BestValue = Line("BestValue", 278f, 30f, TableStyle.Gold, UiBuilder.DisplayFont(runtime));
        verdict.Yours = Line("Yours", 226f, 24f, Color.White);
        verdict.YoursValue = Line("YoursValue", 192f, 30f, TableStyle.Gold, UiBuilder.DisplayFont(runtime));
        verdict.Cost = Line("Cost", 140f, 30f, Color.White, UiBuilder.DisplayFont(runtime));
        verdict.Rule = Line("Rule", 90f, 22f, TableStyle.TextDim);
        verdict.HeldRule = Line("HeldRule", 60f, 22f, TableStyle.TextDim);
        Line("Keys", 26f, 22f, TableStyle.TextDim).Text = "TOUCH OR V: ALL 32 HOLDS";
        verdict.Panel = panel.SceneObject;

        // The list of every hold: two columns of sixteen over the middle of the table; a touch closes it.
        var listSize = new Vector2(1400f, 700f);
        Button list = UiBuilder.Button("VerdictList", root, new Vector2(1010f, 560f), listSize, "", frame is null ? TableStyle.PaytableBlue : Color.White, frame);
        list.OnClick.AddListener(() => verdict.SetListOpen(false));
        UiBuilder.Label("Title", list.Transform, new Vector2(listSize.X / 2f, listSize.Y - 40f), new Vector2(900f, 40f), "EVERY HOLD OF THE HAND · CREDITS AT ITS BET", 30f, TableStyle.Gold, font: UiBuilder.DisplayFont(runtime)).RaycastTarget = false;
        var lines = new Label[VerdictPanel.HoldCount];
        for (int line = 0; line < lines.Length; line++)
        {
            int column = line / 16, row = line % 16;
            lines[line] = UiBuilder.Label($"Hold{line + 1}", list.Transform, new Vector2(360f + (column * 680f), listSize.Y - 90f - (row * 36f)), new Vector2(660f, 34f), "", 24f, Color.White, TextAlignment.MiddleLeft, UiBuilder.TextFont(runtime));
            lines[line].RaycastTarget = false;
        }

        verdict.List = list.SceneObject;
        verdict.ListLines = lines;
    }

    /// <summary>The lesson's panel: where the verdict stands after a draw, left of the cards, during a lesson's hold.</summary>
    private static void BuildLesson(Transform root, Lesson lesson)
    {
        EngineRuntime runtime = root.Runtime;
        Sprite? frame = UiBuilder.SlicedSprite(runtime, TableStyle.PaytablePanelPath, 44f);
        Image panel = UiBuilder.Image("LessonPanel", root, VerdictCenter, VerdictSize, frame is null ? TableStyle.PaytableBlue : Color.White, frame);
        Transform inside = panel.Transform;
        float x = VerdictSize.X / 2f, width = VerdictSize.X - 36f;
        UiBuilder.Label("Title", inside, new Vector2(x, 370f), new Vector2(width, 44f), "LESSON", 36f, TableStyle.Gold, font: UiBuilder.DisplayFont(runtime));
        (float Y, float Height, Color Color)[] lines = [(312f, 34f, Color.White), (252f, 34f, TableStyle.TextDim), (172f, 90f, TableStyle.TextDim), (84f, 60f, TableStyle.Gold)];
        lesson.Steps = [.. lines.Select((line, step) => UiBuilder.Label($"Step{step}", inside, new Vector2(x, line.Y), new Vector2(width, line.Height), "", 24f, line.Color, font: UiBuilder.TextFont(runtime)))];
        lesson.Panel = panel.SceneObject;
        panel.SceneObject.SetActive(false);
    }

    private static void BuildPanel(Transform root, HintPanel hint)
    {
        EngineRuntime runtime = root.Runtime;
        // Without the picture the panel is a plain blue rectangle; with it the tint is white,
        // which leaves the picture's own colours unchanged.
        Sprite? frame = UiBuilder.SlicedSprite(runtime, TableStyle.PaytablePanelPath, 44f);
        Image panel = UiBuilder.Image("HintPanel", root, PanelCenter, PanelSize, frame is null ? TableStyle.PaytableBlue : Color.White, frame);
        Transform inside = panel.Transform;
        // Height of the header line, measured from the panel's lower edge: 276 - 36 = 240.
        float top = PanelSize.Y - 36f;
        UiBuilder.Label("Title", inside, new Vector2(176f, top), new Vector2(280f, 34f), "BEST HOLDS", 30f, TableStyle.Gold, TextAlignment.MiddleLeft, UiBuilder.DisplayFont(runtime), shadow: true);
        hint.Note = UiBuilder.Label("Note", inside, new Vector2(PanelSize.X - 290f, top), new Vector2(500f, 32f), "", 24f, TableStyle.TextDim, TextAlignment.MiddleRight);

        var rows = new HintRowView[HintPanel.BestLines + 1];
        for (int line = 0; line < rows.Length; line++)
        {
            // Rows run downwards because y points up: the first is centred at 204, the second at
            // 172, the third at 140.
            rows[line] = Line(inside, line, top - 36f - (line * LineHeight));
        }

        hint.Rows = rows;
        hint.Panel = panel.SceneObject;
        // Only the picture's object is switched off. The HintPanel component sits on the dealer's
        // object, so it stays active while the panel is hidden.
        panel.SceneObject.SetActive(false);
    }

    private static HintRowView Line(Transform panel, int line, float y)
    {
        EngineRuntime runtime = panel.Runtime;
        // The row is 720 by 30, leaving 2 units between rows. Positions below are measured from
        // the row's own lower-left corner, not the panel's.
        SceneObject root = UiBuilder.Rect($"Line{line + 1}", panel, new Vector2(PanelSize.X / 2f, y), new Vector2(PanelSize.X - 60f, LineHeight - 2f));
        Vector2 size = root.RectTransform!.SizeDelta;
        Image band = UiBuilder.Image("Band", root.Transform, size / 2f, size, new Color(1f, 1f, 1f, 0.04f));
        Label rank = UiBuilder.Label("Rank", root.Transform, new Vector2(26f, size.Y / 2f), new Vector2(40f, size.Y), "", 26f, TableStyle.Gold, font: UiBuilder.DisplayFont(runtime));
        var plates = new Image[CardRow.HandSize];
        var cards = new Label[CardRow.HandSize];
        for (int slot = 0; slot < plates.Length; slot++)
        {
            // Slot 0 is centred at x 90, slot 1 at 148, slot 2 at 206.
            var at = new Vector2(90f + (slot * PlateStep), size.Y / 2f);
            plates[slot] = UiBuilder.Image($"Plate{slot + 1}", root.Transform, at, new Vector2(PlateStep - 6f, size.Y - 2f), Color.White);
            // The label is the plate's child, so its centre is half the plate's size, (26, 14),
            // rather than a position in the row.
            cards[slot] = UiBuilder.Label($"Card{slot + 1}", plates[slot].Transform, new Vector2((PlateStep - 6f) / 2f, (size.Y - 2f) / 2f), new Vector2(PlateStep - 8f, size.Y - 2f), "", 24f, CardNames.Black, font: UiBuilder.TextFont(runtime));
        }

        Image yours = UiBuilder.Image("Yours", root.Transform, new Vector2(440f, size.Y / 2f), new Vector2(150f, size.Y - 4f), TableStyle.Gold);
        UiBuilder.Label("Text", yours.Transform, new Vector2(75f, (size.Y - 4f) / 2f), new Vector2(140f, size.Y - 4f), "YOUR HOLD", 24f, TableStyle.PaytableBlue, font: UiBuilder.TextFont(runtime));
        // Each row gets its own tag, hidden at first, and hands its object to the row view so that
        // it can be shown per row.
        yours.SceneObject.SetActive(false);
        Label value = UiBuilder.Label("Value", root.Transform, new Vector2(size.X - 110f, size.Y / 2f), new Vector2(200f, size.Y), "", 26f, TableStyle.Gold, TextAlignment.MiddleRight, UiBuilder.DisplayFont(runtime), shadow: true);
        return new HintRowView(root, band, rank, plates, cards, value, yours.SceneObject);
    }

    /// <summary>A gold frame round the card and a "BEST" tag across its lower edge; it rises with the card.</summary>
    private static SceneObject BestMark(Card card)
    {
        EngineRuntime runtime = card.Runtime;
        Vector2 size = card.SceneObject.RectTransform!.SizeDelta;
        SceneObject mark = UiBuilder.Rect("BestMark", card.Transform, size / 2f, size);
        Sprite? glow = UiBuilder.SlicedSprite(runtime, TableStyle.GlowFramePath, 64f);
        // Reaches 22 units beyond the card on each side; without the picture a translucent gold
        // rectangle takes its place.
        UiBuilder.Image("Glow", mark.Transform, size / 2f, size + new Vector2(44f, 44f), glow is null ? TableStyle.Gold.WithAlpha(0.35f) : Color.White, glow);
        // The width is capped for wide cards and scales down on narrow ones: a 200-unit card gets
        // 120, a 150-unit card 105.
        var tag = new Vector2(MathF.Min(120f, size.X * 0.7f), 34f);
        // Centred 4 units above the card's lower edge and 34 high, so it straddles that edge from
        // -13 to 21.
        Image pill = UiBuilder.Image("Tag", mark.Transform, new Vector2(size.X / 2f, 4f), tag, TableStyle.Gold);
        UiBuilder.Label("Text", pill.Transform, tag / 2f, tag, "BEST", 24f, TableStyle.PaytableBlue, font: UiBuilder.DisplayFont(runtime));
        mark.SetActive(false);
        return mark;
    }
}
