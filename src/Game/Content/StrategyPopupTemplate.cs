/*
 * Builds the strategy chart popup as a tree of scene objects and connects it to the ChartScreen
 * component that runs it. Create wraps Build in a template under the popup's shared name, and
 * Build makes the frame and panel, then places every label and button on the panel. Labels and
 * plates that change are handed to ChartScreen through its properties, while fixed captions are
 * written once here. Button clicks go back to that component to choose a tier or turn a page, and
 * CLOSE goes to the popup itself.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Controls;
using Foundation.Framework;
using Game.Rules.Strategy;
using Game.Shell;
using Game.Table;
using Game.Trainer;

namespace Game.Content;

/// <summary>
/// "Popup_Strategy": the STRATEGY screen (<see cref="ChartScreen"/>): the tier buttons, the chart's return beside
/// best play's, twenty chart lines a page with their share of the deals and their cost, and the page and close controls.
/// </summary>
internal static class StrategyPopupTemplate
{
    /// <summary>
    /// Centred items follow this width, but the columns, heights and page buttons use fixed
    /// numbers, so a new size means moving those too.
    /// </summary>
    public static readonly Vector2 PanelSize = new(1800f, 1040f);

    /// <summary>Canvas units of a chart line: 17 pixels at 1280 × 720, legible.</summary>
    public const float LineSize = 26f;

    /// <summary>
    /// Row centres go down from FirstLineY by this step: with twenty lines the last sits at 740 -
    /// 19 × 31 = 151, just above the footnote at 112.
    /// </summary>
    private const float LineStep = 31f;
    private const float FirstLineY = 740f;

    public static readonly Color TierOn = PopupFrame.Gold;
    /// <summary>
    /// Also the plate colour of the page buttons, so changing it affects more than the tiers.
    /// </summary>
    public static readonly Color TierOff = new(1f, 1f, 1f, 0.14f);

    public static ObjectTemplate Create() => new(ChartShortcut.PopupName, Build);

    public static SceneObject Build(EngineRuntime runtime)
    {
        PopupFrame.Parts<Popup> frame = PopupFrame.Build<Popup>(runtime, ChartShortcut.PopupName, 0.7f);
        Vector2 center = PopupFrame.ScreenCenter;
        Image panel = PopupFrame.CenteredPanel(frame, PanelSize);
        Transform inside = panel.Transform;
        Popup popup = frame.Popup;
        popup.OpenClip = UiBuilder.Sound(runtime, ShellArt.PopupOpen);
        ChartScreen screen = panel.SceneObject.AddComponent<ChartScreen>();
        screen.Lit = TierOn;
        screen.Unlit = TierOff;

        screen.Title = UiBuilder.Label("Title", inside, new Vector2(PanelSize.X / 2f, 985f), new Vector2(1600f, 64f), "STRATEGY", 50f, PopupFrame.Gold, font: UiBuilder.DisplayFont(runtime), shadow: true);

        // The values come in enum order, which sets both the buttons' order from left to right and
        // the index of each plate.
        StrategyTier[] tiers = Enum.GetValues<StrategyTier>();
        screen.TierPlates = new Image[tiers.Length];
        var tierButtons = new List<Button>();
        for (int t = 0; t < tiers.Length; t++)
        {
            // Each listener needs its own copy: a lambda using t would see the loop's final value,
            // tiers.Length, when clicked.
            StrategyTier tier = tiers[t];
            // The offset t - 1 centres a row of three, at x 570, 900 and 1230; a 310 wide button
            // leaves a gap of 20.
            Button button = UiBuilder.Button("Tier" + tier.Name(), inside, new Vector2((PanelSize.X / 2f) + ((t - 1) * 330f), 915f), new Vector2(310f, 60f), tier.Name(), TierOff, fontSize: 30f);
            button.SceneObject.AddComponent<GameButton>().ClickClip = UiBuilder.Sound(runtime, ShellArt.Click);
            button.OnClick.AddListener(() => screen.ChooseTier(tier));
            screen.TierPlates[t] = (Image)button.TargetGraphic!;
            tierButtons.Add(button);
        }

        screen.Summary = Text(inside, "Summary", new Vector2(PanelSize.X / 2f, 858f), 1700f, 30f, Color.White, TextAlignment.MiddleCenter);
        screen.Note = Text(inside, "Note", new Vector2(PanelSize.X / 2f, 818f), 1700f, 24f, PopupFrame.Gold, TextAlignment.MiddleCenter);

        // numberX is a centre, ruleX a left edge and the other three right edges. Labels are
        // placed by their centre, so half the width is added or taken off: YOU MISSED, 200 wide,
        // centres on 1330 - 100 = 1230. The headings and the rows repeat these offsets and must
        // change together.
        float numberX = 95f, ruleX = 140f, missRight = 1330f, shareRight = 1540f, costRight = 1730f;
        Text(inside, "RuleHeading", new Vector2(ruleX + 520f, 778f), 1040f, LineSize, PopupFrame.Gold, TextAlignment.MiddleLeft).Text = "HOLD";
        Text(inside, "MissHeading", new Vector2(missRight - 100f, 778f), 200f, LineSize, PopupFrame.Gold, TextAlignment.MiddleRight).Text = "YOU MISSED";
        Text(inside, "ShareHeading", new Vector2(shareRight - 110f, 778f), 220f, LineSize, PopupFrame.Gold, TextAlignment.MiddleRight).Text = "DECIDES";
        Text(inside, "CostHeading", new Vector2(costRight - 90f, 778f), 180f, LineSize, PopupFrame.Gold, TextAlignment.MiddleRight).Text = "COSTS";

        // These five arrays run in parallel: one index is one chart line across all columns.
        screen.Numbers = new Label[ChartScreen.LinesPerPage];
        screen.Rules = new Label[ChartScreen.LinesPerPage];
        screen.Shares = new Label[ChartScreen.LinesPerPage];
        screen.Costs = new Label[ChartScreen.LinesPerPage];
        screen.Misses = new Label[ChartScreen.LinesPerPage];
        for (int row = 0; row < ChartScreen.LinesPerPage; row++)
        {
            float y = FirstLineY - (row * LineStep);
            if (row % 2 == 0)
            {
                // Made before the row's labels so that the band lies beneath their text.
                UiBuilder.Image("Band" + (row + 1), inside, new Vector2(PanelSize.X / 2f, y), new Vector2(1680f, LineStep - 2f), new Color(1f, 1f, 1f, 0.05f));
            }

            screen.Numbers[row] = Text(inside, "Number" + (row + 1), new Vector2(numberX, y), 70f, LineSize, PopupFrame.Gold, TextAlignment.MiddleRight);
            screen.Rules[row] = Text(inside, "Rule" + (row + 1), new Vector2(ruleX + 520f, y), 1040f, LineSize, Color.White, TextAlignment.MiddleLeft);
            screen.Misses[row] = Text(inside, "Missed" + (row + 1), new Vector2(missRight - 100f, y), 200f, LineSize, ShellArt.Cream, TextAlignment.MiddleRight);
            screen.Shares[row] = Text(inside, "Share" + (row + 1), new Vector2(shareRight - 110f, y), 220f, LineSize, Color.White, TextAlignment.MiddleRight);
            screen.Costs[row] = Text(inside, "Cost" + (row + 1), new Vector2(costRight - 90f, y), 180f, LineSize, Color.White, TextAlignment.MiddleRight);
        }

        Text(inside, "Footnote", new Vector2(PanelSize.X / 2f, 112f), 1700f, 22f, ShellArt.Cream, TextAlignment.MiddleCenter).Text = ChartScreen.Footnote;

        Button previous = UiBuilder.Button("PreviousPage", inside, new Vector2(260f, 55f), new Vector2(200f, 64f), "PREVIOUS", TierOff, fontSize: 28f);
        previous.OnClick.AddListener(() => screen.Turn(-1));
        KeyCap.Add(previous.Transform, new Vector2(100f, -20f), "LEFT");
        Button next = UiBuilder.Button("NextPage", inside, new Vector2(620f, 55f), new Vector2(200f, 64f), "NEXT", TierOff, fontSize: 28f);
        next.OnClick.AddListener(() => screen.Turn(1));
        KeyCap.Add(next.Transform, new Vector2(100f, -20f), "RIGHT");
        // Exactly fills the space between the two page buttons, from 360 to 520.
        screen.PageLabel = Text(inside, "Page", new Vector2(440f, 55f), 160f, 24f, Color.White, TextAlignment.MiddleCenter);

        Engine.Rendering.Sprite? pill = UiBuilder.SlicedSprite(runtime, "Ui/Buttons/Pill_Amber_Normal", 45f);
        Button close = UiBuilder.Button("Close", inside, new Vector2(PanelSize.X - 260f, 55f), new Vector2(300f, 80f), "CLOSE", pill is null ? PopupFrame.GoldRim : Color.White, pill, fontSize: 36f);
        KeyCap.Add(close.Transform, new Vector2(350f, 40f), "ESC");
        close.OnClick.AddListener(popup.Dismiss);

        // TAB carries the gold frame through the tiers and controls and ENTER presses the framed one: CLOSE at first,
        // so ENTER closes the screen until another is framed. LEFT / RIGHT turn the pages, so they leave the frame be.
        KeyList keys = panel.SceneObject.AddComponent<KeyList>();
        keys.ArrowsMove = false;
        // TAB order follows this list, so the list is set before one of its buttons is framed.
        keys.Items = [.. tierButtons, previous, next, close];
        keys.Focus(close);
        KeyCap.Add(tierButtons[0].Transform, new Vector2(-90f, 30f), "TAB, ENTER");
        return frame.Root;
    }

    /// <summary>
    /// Makes an empty label six units taller than its type; callers with fixed wording set Text on
    /// the result.
    /// </summary>
    private static Label Text(Transform parent, string name, Vector2 center, float width, float size, Color color, TextAlignment alignment)
    {
        Label label = UiBuilder.Label(name, parent, center, new Vector2(width, size + 6f), "", size, color, alignment);
        return label;
    }
}
