using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Platform;
using Engine.UI;
using Foundation.Framework;
using Game.Controls;
using Game.Rules;
using Game.Shell;
using Game.Table;

namespace Game.Content;

/// <summary>
/// "Popup_Rules": the rules in the game, for the table in focus: how a hand plays, what the table's extra bets, rows
/// or hands do, the paytable and every key. A web page on video poker is only an extra link.
/// </summary>
internal static class RulesPopupTemplate
{
    public const string Name = "Popup_Rules";

    public const string WebAddress = "https://en.wikipedia.org/wiki/Video_poker";

    public static readonly Vector2 PanelSize = new(1720f, 1000f);

    /// <summary>Canvas units of the body text: at least the size that stays legible at 1280 × 720.</summary>
    public const float BodySize = 28f;

    private const float KeyLineSpacing = 0.1f;

    public const string HandRules =
        "Choose your bet with BET + and BET -, or MAX BET, then press DEAL. " +
        "Five cards are dealt. Touch a card, or its HOLD control, to keep it; touch it again to let it go. " +
        "DRAW replaces every card you did not hold, and the final hand is paid by the paytable, " +
        "from a pair of jacks up to a royal flush. AUTO HOLD lets the game choose what to hold; the lightning control steps the speed from NORMAL to FAST and TURBO.";

    /// <summary>The keys and what they do, as the tables and the lobby read them.</summary>
    /// <summary>The key list: made from the keys the game reads, so it names every key and no other.</summary>
    public static IEnumerable<(string Key, string Meaning)> Keys => GameKeys.All.Select(binding => (binding.Caption, binding.Meaning));

    /// <summary>What the table of <paramref name="sceneName"/> adds to the hand; empty for a table without rules yet.</summary>
    public static (string Title, string Text) TableRules(string sceneName) => sceneName switch
    {
        CometPokerScene.Name => ("EXTRA BETS",
            "With the full hand bet of 5, the small cards above the hand unlock: touch one to bet 1 more credit on it. " +
            "At the draw every betting extra card is dealt too, and any of them can stand in for the hand card of its column. " +
            "The hand is paid its best combination of one card from each column; the WAYS tag counts the combinations in play."),
        OtterPokerScene.Name => ("ROWS",
            "Each row above the hand bets 5 more credits. Every column then offers its card of each row in play, " +
            "and the hand is paid its best combination of one card from each column: 1, 32, 243 or 1,024 ways for 1 to 4 rows. " +
            "Touch a WAYS tag to play exactly that many rows."),
        LotusPokerScene.Name => ("HANDS",
            "Your bet plays every hand: 3, 5 or 10, as HANDS (or N) sets between hands, so the total bet is the bet times the hands. The cards you hold show in every hand; " +
            "at the draw each hand is completed from a deck of its own and paid on its own, and the round pays the total."),
        _ => ("", ""),
    };

    public static ObjectTemplate Create(LobbyTable? table) => new(Name, runtime => Build(runtime, table));

    public static SceneObject Build(EngineRuntime runtime, LobbyTable? table)
    {
        PopupFrame.Parts<Popup> frame = PopupFrame.Build<Popup>(runtime, Name, 0.7f);
        Image panel = PopupFrame.CenteredPanel(frame, PanelSize);
        Transform inside = panel.Transform;
        Popup popup = frame.Popup;
        popup.OpenClip = UiBuilder.Sound(runtime, ShellArt.PopupOpen);

        string heading = table is { DisplayName.Length: > 0 } ? "HOW TO PLAY · " + table.DisplayName : "HOW TO PLAY";
        UiBuilder.Label("Title", inside, new Vector2(PanelSize.X / 2f, 912f), new Vector2(1500f, 80f), heading, 60f, PopupFrame.Gold, font: UiBuilder.DisplayFont(runtime), shadow: true);

        var left = new StringBuilder();
        left.Append("THE HAND\n").Append(UiBuilder.Wrap(HandRules, 56));
        (string tableTitle, string tableText) = TableRules(table?.SceneName ?? "");
        if (tableTitle.Length > 0)
        {
            left.Append("\n\n").Append(tableTitle).Append('\n').Append(UiBuilder.Wrap(tableText, 56));
        }

        string autoHold = AutoHoldRules(PaytableJson.Read(PaytableConfig.Text(runtime)).FirstOrDefault());
        if (autoHold.Length > 0)
        {
            left.Append("\n\nAUTO HOLD\n").Append(UiBuilder.Wrap(autoHold, 56));
        }

        Body(inside, "HowToPlay", new Vector2(90f, 860f), new Vector2(860f, 700f), left.ToString());

        // The pays of the single hand, per credit bet; the ways of the extra bets and rows have their own, shown at the table.
        float right = 1020f;
        Body(inside, "PaysTitle", new Vector2(right, 860f), new Vector2(620f, 40f), "PAYS PER CREDIT");
        (string names, string pays) = Pays(runtime);
        Body(inside, "PayNames", new Vector2(right, 820f), new Vector2(420f, 340f), names);
        Label payValues = Body(inside, "PayValues", new Vector2(right + 420f, 820f), new Vector2(200f, 340f), pays);
        payValues.Alignment = TextAlignment.UpperRight;

        // One line a key, the meanings short enough never to wrap, so each stays beside its key.
        Body(inside, "KeysTitle", new Vector2(right, 505f), new Vector2(620f, 40f), "KEYS");
        Body(inside, "KeyNames", new Vector2(right, 465f), new Vector2(230f, 375f), string.Join('\n', Keys.Select(key => key.Key))).LineSpacing = KeyLineSpacing;
        Body(inside, "KeyMeanings", new Vector2(right + 235f, 465f), new Vector2(440f, 375f), string.Join('\n', Keys.Select(key => key.Meaning))).LineSpacing = KeyLineSpacing;

        Engine.Rendering.Sprite? pill = UiBuilder.SlicedSprite(runtime, "Ui/Buttons/Pill_Amber_Normal", 45f);
        Button close = UiBuilder.Button("Close", inside, new Vector2(PanelSize.X / 2f, 80f), new Vector2(320f, 100f), "CLOSE", pill is null ? PopupFrame.GoldRim : Color.White, pill, fontSize: 40f);
        KeyCap.Add(close.Transform, new Vector2(370f, 50f), "ESC");
        close.OnClick.AddListener(popup.Dismiss);

        Button web = UiBuilder.Button("Web", inside, new Vector2(PanelSize.X - 250f, 60f), new Vector2(320f, 64f), "MORE ON THE WEB", new Color(1f, 1f, 1f, 0.12f), fontSize: 26f);
        URLButton link = web.SceneObject.AddComponent<URLButton>();
        link.Url = WebAddress;
        link.Notice = UiBuilder.Label("WebNotice", inside, new Vector2(330f, 80f), new Vector2(580f, 80f), "", BodySize, ShellArt.Cream);

        // By keys: the gold frame starts on CLOSE, so ENTER closes; RIGHT (or TAB) frames MORE ON THE WEB.
        KeyList keys = panel.SceneObject.AddComponent<KeyList>();
        keys.Items = [close, web];
        keys.Focus(close);
        return frame.Root;
    }

    /// <summary>
    /// What the automatic hold does and returns beside best play on one hand of <paramref name="paytable"/>; empty
    /// without a paytable or its figures.
    /// </summary>
    public static string AutoHoldRules(Paytable? paytable)
    {
        // A player's paytable has no sampled figure of the rule to tell.
        if (paytable?.Ways.FirstOrDefault(way => way.Id == 1)?.Returns is not { RuleUnsampled: false } returns)
        {
            return "";
        }

        CultureInfo c = CultureInfo.InvariantCulture;
        string rule = paytable.Game == PokerGame.JacksOrBetter
            ? "RULE follows a fixed rule of card patterns, which never holds a straight draw"
            : "RULE takes the best hold of one hand";
        return rule + ": on one hand of " + paytable.Id.ToUpper(CultureInfo.CurrentCulture) + " it returns " +
            (returns.Rule * 100).ToString("0.00", c) + " %, best play " + (returns.BestPlayLow * 100).ToString("0.00", c) +
            " %. BEST takes the best hold. The paytable list gives both on every way.";
    }

    /// <summary>The hand names and the single hand's pays of the first paytable, best hand first.</summary>
    public static (string Names, string Pays) Pays(EngineRuntime runtime)
    {
        Paytable[] tables = PaytableJson.Read(PaytableConfig.Text(runtime));
        Paytable? first = tables.FirstOrDefault();
        Way? way = first?.Ways.FirstOrDefault(candidate => candidate.Id == 1);
        if (first is null || way is null)
        {
            return ("", "");
        }

        // The game's own lines, in its order and by its names.
        GameDefinition game = GameDefinition.Of(first.Game);
        WinningHandType[] types = [.. game.Types.Where(way.HasWinningHand)];
        return (
            string.Join('\n', types.Select(type => game.NameOf(type).ToUpper(CultureInfo.CurrentCulture))),
            string.Join('\n', types.Select(type => NumberText.Format(way.GetValue(type), NumberText.Credits))));
    }

    /// <summary>A block of body text whose top left corner is at <paramref name="topLeft"/>.</summary>
    private static Label Body(Transform parent, string name, Vector2 topLeft, Vector2 size, string text)
    {
        Label label = UiBuilder.Label(name, parent, topLeft + new Vector2(size.X / 2f, -size.Y / 2f), size, text, BodySize, Color.White, TextAlignment.UpperLeft);
        label.ShrinkToFit = false;
        label.LineSpacing = 0.2f;
        return label;
    }
}
