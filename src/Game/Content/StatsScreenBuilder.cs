/*
 * Creates the labels, buttons and charts of the statistics screen once, mostly empty, and stores
 * those that change in properties of a StatsScreen component, which the buttons call back into.
 * Build adds that component first, passes it to one helper for each area, then joins the buttons
 * the helpers return into a single key list. Positions are centres measured from the bottom left
 * corner of the parent, unless a pivot is changed. Lists are matched by index: figure values to
 * their names, table cells to line and column, so an order changed here has to change in
 * StatsScreen too.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Foundation.Framework;
using Game.Controls;
using Game.Rules;
using Game.Stats;
using Game.Table;

namespace Game.Content;

/// <summary>
/// Lays out the statistics screen on the table's felt: the title with the back and export controls, the scope
/// buttons (period, then table), the record's figures in a panel on the left, and on the right the balance
/// line above the table of one paytable: its hand frequencies, whose bars compare each hand's seen rate with optimal
/// play's on a log scale, or the misses by rule of the chart trained on.
/// </summary>
internal static class StatsScreenBuilder
{
    /// <summary>
    /// Used only where the panel picture is missing; with the picture the panel is tinted white
    /// instead.
    /// </summary>
    public static readonly Color Panel = Color.FromHex("#0C1F6B");
    /// <summary>
    /// Seen and Expected colour both the column captions and the bars, which have no other legend,
    /// so the two uses must stay together.
    /// </summary>
    public static readonly Color Seen = Color.FromHex("#FFD54A");
    public static readonly Color Expected = new(0.62f, 0.8f, 1f, 0.85f);
    public static readonly Color Dim = new(1f, 1f, 1f, 0.72f);

    /// <summary>
    /// Height of one table line. The stripes, the cells of both views, the bars and the scroll
    /// track all derive from it, so they stay level with each other when it changes.
    /// </summary>
    private const float Row = 36f;

    /// <summary>Builds the screen under <paramref name="root"/> (a full-canvas rect); <paramref name="leave"/> is the back control's action.</summary>
    public static StatsScreen Build(Transform root, Action leave)
    {
        EngineRuntime runtime = root.Runtime;
        // The felt takes touches, so a press that misses every control ends here and does not
        // reach a table lying under the screen.
        UiBuilder.FillImage("Felt", root, TableStyle.Felt, UiBuilder.Sprite(runtime, TableStyle.FeltSpritePath), raycastTarget: true);
        SceneObject holder = UiBuilder.Fill("StatsScreen", root);
        // The component is added before its properties are set because the click handlers and the
        // helpers below need the instance.
        StatsScreen screen = holder.AddComponent<StatsScreen>();
        // Read once for two uses: the shipped paytables head the screen's list, and their ids are
        // handed to the player's paytables through the callback.
        Paytable[] shipped = PaytableJson.Read(PaytableConfig.Text(runtime));

        // The player's own paytables too, so their hands carry their game's names.
        screen.Paytables = [.. shipped, .. PlayerPaytables.For(runtime, () => [.. shipped.Select(p => p.Id)]).All.Select(p => p.ToPaytable())];

        UiBuilder.Label("Title", root, new Vector2(960f, 1018f), new Vector2(900f, 90f), "STATISTICS", 66f, TableStyle.Gold, font: UiBuilder.DisplayFont(runtime), shadow: true);
        Button back = UiBuilder.PictureButton("Back", root, new Vector2(96f, 1000f), new Vector2(104f, 104f), "", TableStyle.LobbyPictures, TableStyle.ButtonBlue);
        back.SceneObject.AddComponent<GameButton>().ClickClip = TableSounds.Click(runtime);
        // The picture button has an empty caption of its own. This label hangs from it instead: 52
        // is the middle of its 104 width, and -24 lies below its lower edge.
        UiBuilder.Label("Caption", back.Transform, new Vector2(52f, -24f), new Vector2(170f, 32f), "BACK", 24f, Color.White, font: UiBuilder.TextFont(runtime), shadow: true);
        back.OnClick.AddListener(() => leave());

        // Either picture can be null. A button then takes a flat colour; with the picture it is
        // tinted white, which leaves the picture's own colours unchanged.
        Sprite? amber = UiBuilder.SlicedSprite(runtime, "Ui/Buttons/Pill_Amber_Normal", 40f);
        Sprite? royal = UiBuilder.SlicedSprite(runtime, "Ui/Buttons/Pill_Royal_Normal", 40f);
        Button export = UiBuilder.Button("Export", root, new Vector2(1760f, 1010f), new Vector2(260f, 80f), "EXPORT CSV", amber is null ? TableStyle.GoldDeep : Color.White, amber, 30f, Color.FromHex("#3A1F00"));
        export.SceneObject.AddComponent<GameButton>().ClickClip = TableSounds.Click(runtime);
        export.OnClick.AddListener(screen.Export);
        Button mistakes = UiBuilder.Button("Mistakes", root, new Vector2(1515f, 1010f), new Vector2(220f, 80f), "MISTAKES", royal is null ? TableStyle.ButtonBlue : Color.White, royal, 28f);
        mistakes.SceneObject.AddComponent<GameButton>().ClickClip = TableSounds.Click(runtime);
        mistakes.OnClick.AddListener(() => Game.Trainer.MistakeShortcut.Show(runtime));

        List<Button> scopes = BuildScopes(root, screen, amber, royal);
        BuildFigures(root, screen);
        BuildBalance(root, screen);
        List<Button> table = BuildFrequencies(root, screen, royal);

        // Every control by keys too: LEFT / RIGHT (or TAB) carry the gold frame along them, ENTER presses.
        KeyList keys = holder.AddComponent<KeyList>();
        // The list order is the path of the frame: periods, tables, the two view tabs, the
        // paytable arrows, then the controls of the top row. It must be set before Focus(0), which
        // puts the frame on THIS SESSION.
        keys.Items = [.. scopes, .. table, mistakes, export, back];
        keys.Focus(0);
        screen.Keys = keys;
        screen.Message = UiBuilder.Label("Message", root, new Vector2(960f, 26f), new Vector2(1840f, 34f), "", 24f, TableStyle.Gold, shadow: true);
        BuildCountingBar(root, screen);
        return screen;
    }

    /// <summary>The bar beside "COUNTING…" on the message line, shown while the all-time figures are counted.</summary>
    private static void BuildCountingBar(Transform root, StatsScreen screen)
    {
        var size = new Vector2(400f, 12f);
        Image track = UiBuilder.Image("CountingBar", root, new Vector2(1260f, 26f), size, new Color(1f, 1f, 1f, 0.18f));
        // The fill starts with no width at the track's left edge, halfway up. With its pivot on
        // the left, a greater width extends it to the right only; a central pivot would make it
        // grow both ways.
        Image fill = UiBuilder.Image("CountingFill", track.Transform, new Vector2(0f, size.Y / 2f), new Vector2(0f, size.Y), TableStyle.Gold);
        fill.RectTransform.Pivot = new Vector2(0f, 0.5f);
        // Hiding the track hides the fill too, as its child, so the screen has one object to
        // switch.
        track.SceneObject.SetActive(false);
        screen.CountingTrack = track;
        screen.CountingFill = fill;
        // The full width, 400, is what the screen needs to turn a share into a width: half done is
        // 200.
        screen.CountingWidth = size.X;
    }

    /// <summary>
    /// Builds the two rows of scope buttons and gives the screen each button paired with its period
    /// or table, so it can tell which ones to light. Returns the buttons from left to right for the
    /// key list.
    /// </summary>
    private static List<Button> BuildScopes(Transform root, StatsScreen screen, Sprite? lit, Sprite? unlit)
    {
        var size = new Vector2(224f, 68f);

        // PRACTICE is a scope of its own: its rounds played for no credits, never counted with the others.
        (string Caption, StatsPeriod Period)[] periods = [("THIS SESSION", StatsPeriod.Session), ("TODAY", StatsPeriod.Today), ("ALL TIME", StatsPeriod.AllTime), ("PRACTICE", StatsPeriod.Practice)];
        var periodSize = new Vector2(200f, 68f);
        var periodButtons = new List<(Button, StatsPeriod)>();
        for (int i = 0; i < periods.Length; i++)
        {
            // Centres fall at 150, 356, 562 and 768. With a width of 200 that leaves gaps of 6,
            // and the last button ends at 868.
            Button button = ScopeButton(root, "Period" + periods[i].Period, new Vector2(150f + (i * 206f), 918f), periodSize, periods[i].Caption);
            // A copy made inside the loop, because the handler runs later: a lambda reading
            // periods[i] would find i already past the end of the array.
            StatsPeriod period = periods[i].Period;
            button.OnClick.AddListener(() => screen.ShowPeriod(period));
            periodButtons.Add((button, period));
        }

        // A null table stands for all tables together, and its button is named "TableAll".
        var tables = new List<(string Caption, string? Table)> { ("ALL TABLES", null) };
        // Lobby entries without a scene name are skipped, since the scene name is the key the
        // screen filters by. The caption is the display name up to its first space, to fit the
        // button, so tables need different first words to be told apart.
        tables.AddRange(LobbyScene.Tables.Where(t => t.SceneName.Length > 0).Select(t => (t.DisplayName.Split(' ')[0], (string?)t.SceneName)));
        var tableButtons = new List<(Button, string?)>();
        for (int i = 0; i < tables.Count; i++)
        {
            // The first button spans 888 to 1112 and each next one starts 236 further on. A fourth
            // would end at 1820, a fifth at 2056.
            Button button = ScopeButton(root, "Table" + (tables[i].Table ?? "All"), new Vector2(1000f + (i * 236f), 918f), size, tables[i].Caption);
            string? table = tables[i].Table;
            button.OnClick.AddListener(() => screen.ShowTable(table));
            tableButtons.Add((button, table));
        }

        screen.PeriodButtons = periodButtons;
        screen.TableButtons = tableButtons;
        // The screen decides which button is lit; how that looks is kept here, with the pictures.
        // Each call sets picture, type, face colour, caption colour and shadow for both states, so
        // switching back leaves nothing of the other state behind.
        screen.LightButton = (button, on) =>
        {
            // Relies on the button's target graphic being an Image; a button built with another
            // graphic, or none, would throw here.
            var face = (Image)button.TargetGraphic!;
            face.Sprite = on ? lit : unlit;
            // Slicing needs a picture, so without one the face is drawn as a plain rectangle in
            // gold when lit and blue when not.
            face.Type = face.Sprite is null ? ImageType.Simple : ImageType.Sliced;
            face.Color = face.Sprite is null ? (on ? TableStyle.Gold : TableStyle.ButtonBlue) : Color.White;
            if (UiBuilder.CaptionOf(button) is { } caption)
            {
                caption.Color = on ? Color.FromHex("#3A1F00") : Color.White;
                caption.ShadowColor = on ? Color.Clear : ShellArt.Shadow;
            }
        };

        // Stands in the gap between the two groups: the periods end at 868 and the tables begin at
        // 888.
        UiBuilder.Image("ScopeRule", root, new Vector2(882f, 918f), new Vector2(3f, 56f), TableStyle.GoldDeep);
        return [.. periodButtons.Select(pair => pair.Item1), .. tableButtons.Select(pair => pair.Item1)];

        Button ScopeButton(Transform parent, string name, Vector2 center, Vector2 buttonSize, string caption)
        {
            // Starts white with the unlit picture; the lit or unlit look comes only when
            // LightButton is called for it.
            Button button = UiBuilder.Button(name, parent, center, buttonSize, caption, Color.White, unlit, 28f);
            button.SceneObject.AddComponent<GameButton>().ClickClip = TableSounds.Click(parent.Runtime);
            return button;
        }
    }

    private static Image PanelImage(Transform root, string name, Vector2 center, Vector2 size)
    {
        // Sliced, so one picture serves panels of different sizes with its borders unstretched.
        Sprite? picture = UiBuilder.SlicedSprite(root.Runtime, TableStyle.PaytablePanelPath, 44f);
        return UiBuilder.Image(name, root, center, size, picture is null ? Panel : Color.White, picture);
    }

    private static Label Heading(Transform panel, Vector2 size, string text) =>
        UiBuilder.Label("Heading", panel, new Vector2(size.X / 2f, size.Y - 42f), new Vector2(size.X - 80f, 44f), text, 34f, TableStyle.Gold, font: UiBuilder.DisplayFont(panel.Runtime), shadow: true);

    private static void BuildFigures(Transform root, StatsScreen screen)
    {
        var size = new Vector2(660f, 800f);
        Image panel = PanelImage(root, "Figures", new Vector2(370f, 460f), size);
        Transform inside = panel.Transform;
        Heading(inside, size, "YOUR RECORD");
        FontAsset? display = UiBuilder.DisplayFont(root.Runtime);
        var values = new List<Label>();
        // One row for each entry of FigureNames, with its value label at the same index in
        // FigureValues.
        for (int i = 0; i < StatsScreen.FigureNames.Length; i++)
        {
            // Rows go down from 690 in steps of 54: 690, 636, 582. The note below reaches up to
            // 122, so eleven rows fit; the eleventh, at 150, has its lower edge at 125.
            float y = size.Y - 110f - (i * 54f);
            if (i % 2 == 0)
            {
                UiBuilder.Image("Stripe" + i, inside, new Vector2(size.X / 2f, y), new Vector2(size.X - 70f, 50f), new Color(1f, 1f, 1f, 0.05f));
            }

            UiBuilder.Label("Name" + i, inside, new Vector2(215f, y), new Vector2(350f, 40f), StatsScreen.FigureNames[i], 25f, ShellArt.Cream, TextAlignment.MiddleLeft);
            // Shows the placeholder text until the screen writes a figure.
            values.Add(UiBuilder.Label("Value" + i, inside, new Vector2(450f, y), new Vector2(300f, 40f), StatsText.None, 29f, TableStyle.Gold, TextAlignment.MiddleRight, display, shadow: true));
        }

        screen.FigureValues = values;
        Label note = UiBuilder.Label("Note", inside, new Vector2(size.X / 2f, 74f), new Vector2(size.X - 90f, 96f), "", 24f, Dim);
        // The note's text varies in length while its box is fixed, so the font gives way.
        note.ShrinkToFit = true;
        screen.FiguresNote = note;
    }

    private static void BuildBalance(Transform root, StatsScreen screen)
    {
        var size = new Vector2(1160f, 330f);
        Image panel = PanelImage(root, "Balance", new Vector2(1290f, 695f), size);
        Transform inside = panel.Transform;
        UiBuilder.Label("Heading", inside, new Vector2(170f, size.Y - 42f), new Vector2(240f, 44f), "BALANCE", 34f, TableStyle.Gold, TextAlignment.MiddleLeft, UiBuilder.DisplayFont(root.Runtime), shadow: true);

        var chartCenter = new Vector2(650f, 160f);
        var chartSize = new Vector2(940f, 180f);
        // Larger than the chart by 16 each way, a margin of 8 on every side, and created first so
        // that the line is drawn over it.
        UiBuilder.Image("ChartGround", inside, chartCenter, chartSize + new Vector2(16f, 16f), new Color(0f, 0f, 0.05f, 0.35f));
        LineChart chart = UiBuilder.Rect("Chart", inside, chartCenter, chartSize).AddComponent<LineChart>();
        chart.Color = TableStyle.Gold;
        chart.FillColor = new Color(1f, 0.84f, 0.29f, 0.16f);
        chart.Thickness = 4f;
        chart.GridLines = 5;
        screen.BalanceChart = chart;

        // The chart's lower left corner, here 180 and 70, anchors the four axis labels, which
        // therefore follow when the chart is moved or resized.
        float left = chartCenter.X - (chartSize.X / 2f);
        float bottom = chartCenter.Y - (chartSize.Y / 2f);
        // The box spans 40 to 170, so its right-aligned text ends 10 short of the chart. The 14
        // keeps the label just inside the chart's upper edge.
        screen.BalanceTop = UiBuilder.Label("Top", inside, new Vector2(left - 75f, bottom + chartSize.Y - 14f), new Vector2(130f, 32f), "", 24f, ShellArt.Cream, TextAlignment.MiddleRight);
        screen.BalanceBottom = UiBuilder.Label("Bottom", inside, new Vector2(left - 75f, bottom + 14f), new Vector2(130f, 32f), "", 24f, ShellArt.Cream, TextAlignment.MiddleRight);
        // The first and last labels are 200 wide and shifted inwards by 100, so their outer edges
        // meet the chart's, at 180 and 1120.
        screen.BalanceFirst = UiBuilder.Label("First", inside, new Vector2(left + 100f, bottom - 30f), new Vector2(200f, 30f), "", 24f, Dim, TextAlignment.MiddleLeft);
        screen.BalanceLast = UiBuilder.Label("Last", inside, new Vector2(left + chartSize.X - 100f, bottom - 30f), new Vector2(200f, 30f), "", 24f, Dim, TextAlignment.MiddleRight);
        screen.BalanceEmpty = UiBuilder.Label("Empty", inside, chartCenter, new Vector2(600f, 50f), "", 32f, Dim);
    }

    /// <summary>
    /// The table of one paytable at a time: its two views (the hand frequencies with their bars, the misses by rule) as
    /// tabs in the heading, the PAYTABLE choice stepped by its two arrows beside them, and a bar at the right that shows
    /// which lines are on screen.
    /// </summary>
    private static List<Button> BuildFrequencies(Transform root, StatsScreen screen, Sprite? unlit)
    {
        var size = new Vector2(1160f, 500f);
        Image panel = PanelImage(root, "Frequencies", new Vector2(1290f, 295f), size);
        Transform inside = panel.Transform;
        float headingY = size.Y - 42f;

        Button hands = HeadingButton("ViewHands", new Vector2(165f, headingY), new Vector2(270f, 56f), "HAND FREQUENCIES", 24f);
        hands.OnClick.AddListener(() => screen.ShowRules(false));
        Button rules = HeadingButton("ViewRules", new Vector2(445f, headingY), new Vector2(270f, 56f), "MISSES BY RULE", 24f);
        rules.OnClick.AddListener(() => screen.ShowRules(true));
        Button previous = HeadingButton("PaytablePrevious", new Vector2(640f, headingY), new Vector2(64f, 56f), "<", 32f);
        previous.OnClick.AddListener(() => screen.StepPaytable(-1));
        Button next = HeadingButton("PaytableNext", new Vector2(1095f, headingY), new Vector2(64f, 56f), ">", 32f);
        next.OnClick.AddListener(() => screen.StepPaytable(1));
        foreach (Button step in new[] { previous, next })
        {
            // The display font draws no angle brackets.
            UiBuilder.CaptionOf(step)!.Font = UiBuilder.TextFont(root.Runtime);
        }

        // The caption and the name below it share the space between the arrows: 380 wide around
        // 867 is 677 to 1057, while the arrows' inner edges are at 672 and 1063.
        UiBuilder.Label("PaytableCaption", inside, new Vector2(867f, headingY + 13f), new Vector2(380f, 20f), "PAYTABLE", 17f, Dim);

        // The text font has the slash the display font draws poorly ("9/6").
        Label name = UiBuilder.Label("PaytableName", inside, new Vector2(867f, headingY - 12f), new Vector2(380f, 32f), "", 27f, TableStyle.Gold, font: UiBuilder.TextFont(root.Runtime), shadow: true);
        name.ShrinkToFit = true;
        screen.PaytableLabel = name;
        screen.HandsButton = hands;
        screen.RulesButton = rules;

        // With a panel 500 high the column captions lie at 396 and the first line at 358. Both
        // views receive these two values, so their lines fall on the same stripes.
        float headerY = size.Y - 104f;
        float firstY = headerY - 38f;
        const int lines = StatsScreen.VisibleLines;
        // The stripes belong to the panel, not to a view, so they stay when the view changes. They
        // are created before the views to lie behind the text.
        for (int line = 0; line < lines; line++)
        {
            if (line % 2 == 0)
            {
                UiBuilder.Image("Stripe" + line, inside, new Vector2((size.X / 2f) - 12f, firstY - (line * Row)), new Vector2(size.X - 84f, Row - 2f), new Color(1f, 1f, 1f, 0.05f));
            }
        }

        // Both views cover the whole panel, so a position inside a view is the same as one in the
        // panel and the helpers can use the panel's measures unchanged.
        SceneObject handsView = UiBuilder.Rect("HandsView", inside, size / 2f, size);
        SceneObject rulesView = UiBuilder.Rect("RulesView", inside, size / 2f, size);
        BuildHandLines(handsView.Transform, screen, size, headerY, firstY);
        BuildRuleLines(rulesView.Transform, screen, size, headerY, firstY);
        // The screen opens on the hand frequencies. The two views occupy the same place, so only
        // one may be active at a time.
        rulesView.SetActive(false);
        screen.HandsView = handsView;
        screen.RulesView = rulesView;

        // Its box reaches from 63 to 83, and the lines start at 376 and take 36 each, so eight
        // lines, ending at 88, are the most that stay clear of it.
        screen.ScrollLabel = UiBuilder.Label("ScrollPlace", inside, new Vector2(size.X - 250f, 73f), new Vector2(420f, 20f), "", 18f, Dim, TextAlignment.MiddleRight);

        // The scroll bar: its thumb spans the share of the lines on screen, where they lie.
        var trackSize = new Vector2(10f, lines * Row);
        // The track's top is half a line above the first line's centre, 358 + 18 = 376, so it
        // covers exactly the height of the visible lines.
        Image track = UiBuilder.Image("ScrollTrack", inside, new Vector2(size.X - 32f, firstY + (Row / 2f) - (trackSize.Y / 2f)), trackSize, new Color(1f, 1f, 1f, 0.12f));
        Image thumb = UiBuilder.Image("ScrollThumb", track.Transform, new Vector2(trackSize.X / 2f, trackSize.Y), trackSize, TableStyle.Gold);
        // Hung by its top edge from the top of the track, so a shorter thumb shrinks upwards and a
        // scroll offset is a distance down from there.
        thumb.RectTransform.Pivot = new Vector2(0.5f, 1f);
        screen.ScrollTrack = track;
        screen.ScrollThumb = thumb;
        return [hands, rules, previous, next];

        Button HeadingButton(string buttonName, Vector2 center, Vector2 buttonSize, string caption, float fontSize)
        {
            Button button = UiBuilder.Button(buttonName, inside, center, buttonSize, caption, Color.White, unlit, fontSize);
            button.SceneObject.AddComponent<GameButton>().ClickClip = TableSounds.Click(root.Runtime);
            return button;
        }
    }

    private static void BuildHandLines(Transform view, StatsScreen screen, Vector2 size, float headerY, float firstY)
    {
        // Columns: hand, count, seen, expected under optimal play, deviation, then the bars. The two rates' captions
        // are in their bars' colours, so they name the bars too.
        (float X, float Width, string Caption, TextAlignment Align, Color Color)[] columns =
        [
            (40f, 250f, "HAND", TextAlignment.MiddleLeft, Dim), (295f, 95f, "COUNT", TextAlignment.MiddleRight, Dim),
            (395f, 145f, "SEEN", TextAlignment.MiddleRight, Seen), (545f, 165f, "OPTIMAL", TextAlignment.MiddleRight, Expected),
            (715f, 120f, "DEVIATION", TextAlignment.MiddleRight, Dim),
        ];
        // X is a column's left edge, but labels are placed by their centre, hence the half width:
        // HAND at 40 with a width of 250 is centred on 165.
        foreach ((float x, float width, string caption, TextAlignment align, Color color) in columns)
        {
            UiBuilder.Label("Column" + caption, view, new Vector2(x + (width / 2f), headerY), new Vector2(width, 30f), caption, 24f, color, align);
        }

        var cells = new List<Label[]>();
        for (int line = 0; line < StatsScreen.VisibleLines; line++)
        {
            float y = firstY - (line * Row);
            var row = new Label[columns.Length];
            for (int c = 0; c < columns.Length; c++)
            {
                (float x, float width, _, TextAlignment align, _) = columns[c];
                row[c] = UiBuilder.Label($"Cell{line}_{c}", view, new Vector2(x + (width / 2f), y), new Vector2(width, Row - 6f), "", 24f, c == 0 ? ShellArt.Cream : Color.White, align);
                // Only the names shrink to fit; the figures keep one size so that they compare
                // easily down a column.
                row[c].ShrinkToFit = c == 0;
            }

            cells.Add(row);
        }

        // Read as line, then column in the order of the array above; inserting a column shifts the
        // index of those after it.
        screen.FrequencyLines = cells;

        // The bars beside the lines, on a log scale with a grid line at each power of ten.
        float barsLeft = 860f, barsWidth = 240f;
        // Starting half a line above the first centre and spanning all the lines gives each line a
        // slot of 36, which keeps its bars level with its text.
        float barsTop = firstY + (Row / 2f);
        var barsSize = new Vector2(barsWidth, StatsScreen.VisibleLines * Row);
        BarChart bars = UiBuilder.Rect("Bars", view, new Vector2(barsLeft + (barsWidth / 2f), barsTop - (barsSize.Y / 2f)), barsSize).AddComponent<BarChart>();
        // The order of the colours is the order of the series: the seen rate first, the optimal
        // one second.
        bars.SeriesColors = [Seen, Expected];
        bars.BarFill = 0.72f;
        // One more grid line than decades, to close both ends: four decades would give 0, 0.25,
        // 0.5, 0.75 and 1. Without the cast, integer division would put all but the last at 0.
        bars.GridFractions = [.. Enumerable.Range(0, StatsScreen.RateDecades + 1).Select(k => k / (float)StatsScreen.RateDecades)];
        screen.FrequencyChart = bars;
        UiBuilder.Label("ScaleRare", view, new Vector2(barsLeft + 60f, headerY), new Vector2(120f, 30f), "RARE", 24f, Dim, TextAlignment.MiddleLeft);
        UiBuilder.Label("ScaleOften", view, new Vector2(barsLeft + barsWidth - 60f, headerY), new Vector2(120f, 30f), "OFTEN", 24f, Dim, TextAlignment.MiddleRight);

        screen.FrequencyNote = UiBuilder.Label("Note", view, new Vector2(size.X / 2f, 39f), new Vector2(size.X - 80f, 52f), "", 20f, Dim);
    }

    /// <summary>
    /// Fills the other view in the same way, without bars, so the rule texts get 640 of the width.
    /// </summary>
    private static void BuildRuleLines(Transform view, StatsScreen screen, Vector2 size, float headerY, float firstY)
    {
        (float X, float Width, string Caption, TextAlignment Align)[] columns =
        [
            (40f, 640f, "RULE OF THE CHART", TextAlignment.MiddleLeft), (690f, 130f, "DEALS", TextAlignment.MiddleRight),
            (830f, 110f, "MISSES", TextAlignment.MiddleRight), (950f, 150f, "COST", TextAlignment.MiddleRight),
        ];
        foreach ((float x, float width, string caption, TextAlignment align) in columns)
        {
            // Only the first word goes into the object's name, as in "RuleColumnRULE"; the caption
            // itself stays whole.
            UiBuilder.Label("RuleColumn" + caption.Split(' ')[0], view, new Vector2(x + (width / 2f), headerY), new Vector2(width, 30f), caption, 24f, Dim, align);
        }

        var cells = new List<Label[]>();
        for (int line = 0; line < StatsScreen.VisibleLines; line++)
        {
            float y = firstY - (line * Row);
            var row = new Label[columns.Length];
            for (int c = 0; c < columns.Length; c++)
            {
                (float x, float width, _, TextAlignment align) = columns[c];
                row[c] = UiBuilder.Label($"RuleCell{line}_{c}", view, new Vector2(x + (width / 2f), y), new Vector2(width, Row - 6f), "", 23f, c == 0 ? ShellArt.Cream : Color.White, align);
                row[c].ShrinkToFit = c == 0;
            }

            cells.Add(row);
        }

        // Kept apart from the hand cells, so each view holds its own text while it is hidden.
        screen.RuleLines = cells;
        // Takes the same place as the note of the hand view; they never show together, as one view
        // is hidden.
        screen.RulesNote = UiBuilder.Label("RulesNote", view, new Vector2(size.X / 2f, 39f), new Vector2(size.X - 80f, 52f), "", 20f, Dim);
    }
}
