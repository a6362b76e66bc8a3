/*
 * Builds the lobby screen once, as a tree of UI objects under one canvas, and wires the components
 * that run it afterwards. Build calls the private builders in an order set by what each hands to
 * the next: the title and description labels go into the strip, the strip yields the GameSelect
 * that navigation, the waiting hand and the rules need, and the hint needs both the strip's tap
 * spot and the "Next" arrow. The Tables array drives the number of cards, the width of the strip
 * and the lookups by index. Art that cannot be found comes back as a null sprite, and most
 * builders then fall back to a plain colour or text.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Foundation.Framework;
using Game.Session;
using Game.Shell;
using Game.Trainer;

namespace Game.Content;

/// <summary>
/// "0_Lobby": a strip of large table cards over a drifting night sky, the focused table enlarged and glowing
/// with its title and description above, arrows and keys to browse, the player panel in the top left corner
/// and the sound, music and help switches in the top right.
/// </summary>
internal static class LobbyScene
{
    public const string Name = "0_Lobby";

    /// <summary>Distance between the centres of neighbouring tables on the strip.</summary>
    public const float ItemSpacing = 560f;

    /// <summary>Scale of a table card that is not focused; the focused one is at 1.</summary>
    public const float RestingScale = 0.8f;

    /// <summary>
    /// The full size, reached only in focus. At RestingScale a card covers 360 by 480, so beside a
    /// focused card the gap is 560 - 225 - 180 = 155 units; raising the size or the resting scale
    /// eats into it.
    /// </summary>
    public static readonly Vector2 ItemSize = new(450f, 600f);

    /// <summary>The tables in strip order. A table whose scene is not part of the game yet shows as coming soon.</summary>
    public static readonly LobbyTable[] Tables =
    [
        new("CometPoker", "COMET POKER", "Bet the full hand and the extra rows light up:\nevery extra card multiplies your ways to win.", "Lobby/Table_ExtraBet"),
        new("OtterPoker", "OTTER POKER", "Choose how many rows to play:\neach row of cards combines with your hand.", "Lobby/Table_RowSelect"),
        new("LotusPoker", "LOTUS POKER", "Hold once, play many: your held cards bloom\ninto extra hands, each dealt from its own deck.", "Lobby/Table_MultiHand"),
        new("", "HIGH ROLLER", "A new table is on its way.\nCheck back soon!", "Lobby/Table_Locked"),
    ];

    /// <summary>The middle of the strip, where the focused table sits once the strip has glided to it.</summary>
    public static readonly Vector2 StripCenter = new(960f, 400f);

    /// <summary>
    /// Taller than a card by 100, which leaves 50 units above and below a focused card. The content
    /// has the same height, so the strip has room to scroll sideways only.
    /// </summary>
    private const float StripHeight = 700f;

    /// <summary>The free-credit timer's type, and the ceiling's note in its place (which shrinks to fit from this size).</summary>
    public const float TimerSize = 30f;

    /// <summary>
    /// Used both for the ceiling label and for its text warm-up in BuildPlayerPanel, so a change
    /// here keeps the two in step.
    /// </summary>
    public const float CeilingSize = 24f;

    /// <summary>
    /// Steps that take a value from an earlier one cannot move above it: the labels come before the
    /// strip, the strip before everything that takes the GameSelect, and the hint before the
    /// switches, because the help button holds it.
    /// </summary>
    public static void Build(EngineRuntime runtime)
    {
        SceneObject canvas = UiBuilder.Canvas(runtime, Name);
        Transform root = canvas.Transform;
        // White leaves the picture untinted. With no picture the same full-screen image is painted
        // a plain violet, so the light text still has a dark ground.
        UiBuilder.FillImage("Background", root, Color.White, UiBuilder.Sprite(runtime, ShellArt.LobbyBackground)).Color =
            UiBuilder.Sprite(runtime, ShellArt.LobbyBackground) is null ? Color.FromHex("#2A1C5C") : Color.White;
        BuildClouds(root);

        // Title and description start empty; BuildStrip hands both labels to GameSelect, which
        // holds the reference to each table's text.
        Label title = UiBuilder.Label("Title", root, new Vector2(960f, 905f), new Vector2(900f, 100f), "", 80f, ShellArt.Gold, font: UiBuilder.DisplayFont(runtime), shadow: true);
        Label description = UiBuilder.Label("Description", root, new Vector2(960f, 800f), new Vector2(1000f, 100f), "", 34f, ShellArt.Cream, shadow: true);
        GameSelect select = BuildStrip(root, title, description, out Transform focusedSpot);
        PointToWaitingHand(root, select);

        LobbyNavigation navigation = canvas.AddComponent<LobbyNavigation>();
        navigation.Select = select;
        // Only this arrow is kept in a variable, because the hint uses its transform as the second
        // place to tap.
        Button next = Arrow(root, "Next", new Vector2(1830f, StripCenter.Y), pointsRight: true, navigation.FocusNext);
        Arrow(root, "Previous", new Vector2(90f, StripCenter.Y), pointsRight: false, navigation.FocusPrevious);
        BuildKeyCaps(root);

        BuildPlayerPanel(root);
        TutorialHelper hint = BuildHint(root, focusedSpot, next.Transform);
        BuildSwitches(root, hint, select);
        BuildRulesButton(root, select);
        StatsControlBuilder.Add(root, new Vector2(1575f, 55f), table: null);

        canvas.AddComponent<BackgroundMusic>().Clip = UiBuilder.Sound(runtime, ShellArt.Music);
    }

    /// <summary>A hand dealt before the game ended waits at its table: the lobby says where and brings that table to the front.</summary>
    private static void PointToWaitingHand(Transform root, GameSelect select)
    {
        // The candidates are scene names, the same keys the cards carry, so a table renamed on
        // screen still matches its waiting hand. For "OtterPoker" the index is 1 and the notice
        // uses the display name "OTTER POKER".
        string? waiting = WaitingHand.TableOf(root.Runtime, Tables.Select(table => table.SceneName));
        int index = Array.FindIndex(Tables, table => table.SceneName == waiting);
        // With no waiting hand the search compares against null and gives -1. The index test also
        // covers a name that is not on the strip, which would otherwise index Tables out of range.
        if (waiting is null || index < 0)
        {
            return;
        }

        UiBuilder.Label("WaitingHand", root, new Vector2(960f, 1025f), new Vector2(1100f, 56f), WaitingHand.Notice(Tables[index].DisplayName), 40f, ShellArt.Gold, shadow: true);
        // GameSelect gets the scene name and not the index, the same value each GameItem holds in
        // SceneName.
        select.WaitingTable = waiting;
    }

    /// <summary>The lobby's keys on small caps: the arrows beside the arrow controls, Enter under the table in focus, Escape to quit.</summary>
    private static void BuildKeyCaps(Transform root)
    {
        // The arrow is turned on its side, so it reaches 52.5 below its centre; a cap 105 below,
        // itself 34 high, leaves a gap of 35.5 between them.
        KeyCap.Add(root, new Vector2(90f, StripCenter.Y - 105f), "LEFT");
        KeyCap.Add(root, new Vector2(1830f, StripCenter.Y - 105f), "RIGHT");
        // Five letters make the cap 20 + 5 * 15 = 95 wide, so it ends at 1007.5 and the caption's
        // box starts at 1020. A longer key text here would run into "PLAY".
        KeyCap.Add(root, new Vector2(960f, 58f), "ENTER");
        UiBuilder.Label("EnterCaption", root, new Vector2(1090f, 58f), new Vector2(140f, 34f), "PLAY", 26f, ShellArt.Cream, TextAlignment.MiddleLeft, shadow: true);
        KeyCap.Add(root, new Vector2(70f, 55f), "ESC");
        UiBuilder.Label("QuitCaption", root, new Vector2(170f, 55f), new Vector2(120f, 34f), "QUIT", 26f, ShellArt.Cream, TextAlignment.MiddleLeft, shadow: true);
    }

    /// <summary>
    /// Each layer is a height, a size factor and an opacity. Pictures are taken in turn and start
    /// over when there are fewer of them than layers.
    /// </summary>
    private static void BuildClouds(Transform root)
    {
        EngineRuntime runtime = root.Runtime;
        (float Y, float Scale, float Alpha)[] layers = [(930f, 0.9f, 0.22f), (620f, 1.2f, 0.14f), (250f, 0.8f, 0.18f)];
        for (int i = 0; i < layers.Length; i++)
        {
            Sprite? sprite = UiBuilder.Sprite(runtime, ShellArt.Clouds[i % ShellArt.Clouds.Length]);
            // The image takes its size from the sprite, so a layer without a picture is left out
            // instead of shown as a plain block.
            if (sprite is null)
            {
                continue;
            }

            (float y, float scale, float alpha) = layers[i];
            Image image = UiBuilder.Image("Cloud" + (i + 1), root, new Vector2(0f, y), sprite.Size * scale, new Color(1f, 1f, 1f, alpha), sprite);
            PositionTween drift = image.SceneObject.AddComponent<PositionTween>();
            // The path starts and ends 450 units outside the reference width, so the jump back at
            // each loop stays out of sight while a scaled cloud is at most 900 wide. At scale 1.2
            // that allows a picture 750 wide.
            drift.Begin = new Vector3(-450f, y, 0f);
            drift.End = new Vector3(Canvas.ReferenceWidth + 450f, y, 0f);
            drift.LoopMode = TweenLoopMode.Looping;
            drift.State = TweenPlaybackState.Playing;
            // The drift tween gets no duration here; the range of 70 to 130 goes to the Cloud
            // component on the same object.
            Cloud cloud = image.SceneObject.AddComponent<Cloud>();
            cloud.MinDuration = 70f;
            cloud.MaxDuration = 130f;
        }
    }

    /// <summary>
    /// Returns the strip's GameSelect and, through focusedSpot, a one-unit marker at (960, 280).
    /// The marker hangs on the root and not on the scrolling content, so it stays put while the
    /// cards move past it.
    /// </summary>
    private static GameSelect BuildStrip(Transform root, Label title, Label description, out Transform focusedSpot)
    {
        SceneObject strip = UiBuilder.Rect("Strip", root, StripCenter, new Vector2(Canvas.ReferenceWidth, StripHeight));
        ScrollView scroll = strip.AddComponent<ScrollView>();
        // One screen width plus one spacing for each table after the first: four tables add 3 *
        // 560 = 1680. That leaves half a screen before the first card and after the last, so both
        // can reach the middle.
        SceneObject content = UiBuilder.Rect("Content", strip.Transform, new Vector2(0f, StripHeight / 2f), new Vector2(Canvas.ReferenceWidth + ((Tables.Length - 1) * ItemSpacing), StripHeight));
        RectTransform contentRect = content.RectTransform!;
        // With the pivot on the left edge, the position (0, 350) places the content's left end at
        // the strip's left end. A centred pivot would push half of the content out to the left.
        contentRect.Pivot = new Vector2(0f, 0.5f);
        scroll.Content = contentRect;

        for (int i = 0; i < Tables.Length; i++)
        {
            // Card i lies i * 560 to the right of the middle, so moving the content left by that
            // amount centres it: 1120 for the third table.
            BuildItem(content.Transform, Tables[i], new Vector2((Canvas.ReferenceWidth / 2f) + (i * ItemSpacing), StripHeight / 2f));
        }

        GameSelect select = strip.AddComponent<GameSelect>();
        select.TitleText = title;
        select.DescriptionText = description;

        // A drag of the strip, released, glides on to the nearest table.
        foreach (GameItem item in content.GetComponentsInChildren<GameItem>())
        {
            // The items are found by searching the content, so this has to run after all cards are
            // built; a card added later would not glide to a stop.
            item.OnDragEnd.AddListener(select.FocusOnNearestItem);
        }

        // Where the focused table sits once the strip has glided to it: the hint taps there.
        focusedSpot = UiBuilder.Rect("FocusedSpot", root, StripCenter - new Vector2(0f, 120f), Vector2.One).Transform;
        return select;
    }

    /// <summary>
    /// Builds one card at its resting look: the glow invisible, the scale at RestingScale. Playing
    /// the scale tween forward brings it into focus, and playing it backward returns it to rest.
    /// </summary>
    private static void BuildItem(Transform content, LobbyTable table, Vector2 center)
    {
        EngineRuntime runtime = content.Runtime;
        SceneObject itemObject = UiBuilder.Rect(string.IsNullOrEmpty(table.SceneName) ? "ComingSoon" : table.SceneName, content, center, ItemSize);
        // An empty scene name settles the answer before the scene list is asked. A named table
        // becomes available by itself once its scene is registered under exactly that name.
        bool available = table.SceneName.Length > 0 && runtime.Scenes.Contains(table.SceneName);

        Image glow = UiBuilder.Image("Glow", itemObject.Transform, ItemSize / 2f, ItemSize * 1.17f, new Color(1f, 1f, 1f, 0f), UiBuilder.Sprite(runtime, ShellArt.FocusGlow));
        Sprite? art = UiBuilder.Sprite(runtime, table.Art);
        // The card is the one image of the item that asks for raycasts, so touches and drags land
        // on it and not on the larger glow around it.
        Image card = UiBuilder.Image("Card", itemObject.Transform, ItemSize / 2f, ItemSize, art is null ? Color.FromHex("#3A4452") : Color.White, art, raycastTarget: true);
        card.PreserveAspect = true;
        if (!available)
        {
            UiBuilder.Image("Ribbon", card.Transform, new Vector2(ItemSize.X / 2f, 90f), new Vector2(420f, 97.5f), Color.White, UiBuilder.Sprite(runtime, ShellArt.ComingSoonRibbon));
        }

        GameItem item = itemObject.AddComponent<GameItem>();
        item.Available = available;
        item.DisplayName = table.DisplayName;
        // Three cases: an open table shows its own text, a table with no scene name also does,
        // since that text already says it is on its way, and a named table whose scene is absent
        // gets the notice instead of a description of play.
        item.Description = available || table.SceneName.Length == 0 ? table.Description : "This table opens soon.\nCheck back after the next update!";
        item.SceneName = table.SceneName;

        ScaleTween select = itemObject.AddComponent<ScaleTween>();
        select.Begin = new Vector3(RestingScale, RestingScale, 1f);
        select.End = Vector3.One;
        select.Curve = EasingCurve.EaseOut();
        // Set by hand because the tween has not played yet; without it each card would first
        // appear at full size.
        itemObject.Transform.LocalScale = select.Begin;

        // The glow lights up with the enlargement and fades with it.
        AlphaTween glowFade = itemObject.AddComponent<AlphaTween>();
        glowFade.TargetGraphic = glow;
        glowFade.Begin = 0f;
        glowFade.End = 1f;
        // The fade takes its duration and direction from the scale tween at every play, so the two
        // stay together even if the duration changes between plays.
        select.TweenPlayed.AddListener(played =>
        {
            glowFade.Duration = played.Duration;
            glowFade.Play(played.PlayingForward, false);
        });
    }

    /// <summary>
    /// The size is given before the turn, so 105 by 135 ends up 135 wide and 105 high. Turning a
    /// downward arrow by +90 degrees points it right, and by -90 degrees left.
    /// </summary>
    private static Button Arrow(Transform root, string name, Vector2 center, bool pointsRight, Action onClick)
    {
        EngineRuntime runtime = root.Runtime;
        Sprite? sprite = UiBuilder.Sprite(runtime, ShellArt.Arrow);
        Button button = UiBuilder.Button(name, root, center, new Vector2(105f, 135f), sprite is null ? (pointsRight ? ">" : "<") : "", Color.White, sprite, 60f);

        // The picture points down; a quarter turn makes it point along the strip.
        button.Transform.LocalEulerAngles = new Vector3(0f, 0f, pointsRight ? 90f : -90f);
        button.OnClick.AddListener(onClick);
        button.SceneObject.AddComponent<GameButton>().ClickClip = UiBuilder.Sound(runtime, ShellArt.Click);
        return button;
    }

    /// <summary>The player info panel: the objects the session fills by name, and the login and logout buttons.</summary>
    private static void BuildPlayerPanel(Transform root)
    {
        EngineRuntime runtime = root.Runtime;
        Vector2 size = new(580f, 180f);
        Image panel = UiBuilder.Image("PlayerPanel", root, new Vector2(330f, 975f), size, Color.White, UiBuilder.Sprite(runtime, ShellArt.PlayerPanel));
        // The panel is created white for its picture; without one, white would hide the pale text,
        // so it turns dark and slightly transparent.
        if (panel.Sprite is null)
        {
            panel.Color = new Color(0.04f, 0.05f, 0.12f, 0.85f);
        }

        Transform inside = panel.Transform;
        Vector2 avatarCenter = new(92f, 90f);
        UiBuilder.Image("Avatar", inside, avatarCenter, new Vector2(128f, 128f), Color.White, UiBuilder.Sprite(runtime, ShellArt.Avatar));
        Image picture = UiBuilder.Image("Image_Player", inside, avatarCenter, new Vector2(118f, 118f), Color.White);
        // Off at first, so the stock avatar in the same place is what a guest sees.
        picture.Enabled = false;
        UiBuilder.Image("AvatarFrame", inside, avatarCenter, new Vector2(140f, 140f), Color.White, UiBuilder.Sprite(runtime, ShellArt.AvatarFrame));

        UiBuilder.Label("Name_Player", inside, new Vector2(378f, 140f), new Vector2(360f, 46f), FacebookClient.GuestName, 38f, Color.White, TextAlignment.MiddleLeft, UiBuilder.DisplayFont(runtime), shadow: true);
        UiBuilder.Image("CoinIcon", inside, new Vector2(220f, 88f), new Vector2(44f, 44f), Color.White, UiBuilder.Sprite(runtime, ShellArt.CoinIcon));
        Label credits = UiBuilder.Label("Credits_Player", inside, new Vector2(420f, 88f), new Vector2(320f, 44f), "", 38f, ShellArt.Gold, TextAlignment.MiddleLeft, UiBuilder.DisplayFont(runtime), shadow: true);
        UiBuilder.Image("TimerIcon", inside, new Vector2(220f, 38f), new Vector2(40f, 40f), Color.White, UiBuilder.Sprite(runtime, ShellArt.TimerIcon));
        Label timer = UiBuilder.Label("Game_Timer", inside, new Vector2(420f, 38f), new Vector2(320f, 40f), "", TimerSize, ShellArt.Cream, TextAlignment.MiddleLeft);

        // The timer shows only while it runs: its first minute would otherwise rasterise its size in that frame.
        runtime.Resources.WarmUpText(null, TimerSize, TimerSize);
        runtime.Resources.WarmUpText(null, CeilingSize, CeilingSize);

        // Shares the timer's place: both boxes begin at x = 260 (405 - 145 and 420 - 160), so the
        // texts start at the same point. It begins disabled to keep the two from overlapping.
        Label ceiling = UiBuilder.Label("Game_TimerCeiling", inside, new Vector2(405f, 38f), new Vector2(290f, 40f), "", CeilingSize, ShellArt.Cream, TextAlignment.MiddleLeft);
        ceiling.ShrinkToFit = true;
        ceiling.Enabled = false;

        InfoUI info = panel.SceneObject.AddComponent<InfoUI>();
        info.CreditsLabel = credits;
        info.TimerLabel = timer;
        info.CeilingLabel = ceiling;

        Button login = LoginButton(root, "Login_Facebook", "LOG IN", ShellArt.LoginButton, new Vector2(240f, 840f), new Vector2(262f, 80f));
        login.OnClick.AddListener(() =>
        {
            // Without an online login in this copy, the player is told so instead of the touch doing nothing.
            FacebookClient? client = Services.Get<FacebookClient>(runtime);
            // The client is looked up at each press, not while building. The pattern fails both
            // when there is no client and when its login is unavailable, so both cases lead to the
            // popup.
            if (client is { LoginAvailable: true })
            {
                client.Login();
            }
            else
            {
                Services.Get<PopupService>(runtime)?.PushPopup<Popup>(LoginUnavailablePopupTemplate.Name, true);
            }
        });
        Button logout = LoginButton(root, "Logout_Facebook", "LOG OUT", ShellArt.LogoutButton, new Vector2(520f, 840f), new Vector2(189f, 80f));
        logout.OnClick.AddListener(() => Services.Get<FacebookClient>(runtime)?.Logout());
        LoginButtons state = panel.SceneObject.AddComponent<LoginButtons>();
        // The casts rely on each button's target graphic being an Image; another kind of graphic
        // would throw while the lobby is being built.
        state.Login = (Image)login.TargetGraphic!;
        state.Logout = (Image)logout.TargetGraphic!;

        // The strategy trainer's count of this run, under the login buttons.
        Sprite? plateLook = UiBuilder.SlicedSprite(runtime, "Ui/Panels/Message", 24f);
        Image plate = UiBuilder.Image("TrainerPlate", root, new Vector2(330f, 762f), new Vector2(580f, 52f), plateLook is null ? new Color(0.04f, 0.05f, 0.12f, 0.85f) : Color.White, plateLook);
        Label count = UiBuilder.Label("TrainerCount", plate.Transform, new Vector2(290f, 24f), new Vector2(560f, 44f), "", 24f, ShellArt.Cream, font: UiBuilder.TextFont(runtime));
        // The component sits on the player panel and not on the plate it controls, so switching
        // the plate off does not switch off its holder.
        TrainerSummary summary = panel.SceneObject.AddComponent<TrainerSummary>();
        summary.Text = count;
        summary.Plate = plate.SceneObject;
        plate.SceneObject.SetActive(false);
    }

    private static Button LoginButton(Transform root, string name, string caption, string picture, Vector2 center, Vector2 size)
    {
        EngineRuntime runtime = root.Runtime;
        Sprite? sprite = UiBuilder.Sprite(runtime, picture);
        Button button = UiBuilder.Button(name, root, center, size, caption, sprite is null ? Color.FromHex("#2563C9") : Color.White, sprite, 30f);
        button.SceneObject.AddComponent<GameButton>().ClickClip = UiBuilder.Sound(runtime, ShellArt.Click);

        // The session switches these buttons by their images; the captions follow.
        if (UiBuilder.CaptionOf(button) is { } label)
        {
            label.SceneObject.AddComponent<ShownWithImage>().Image = (Image)button.TargetGraphic!;
            // Matches on the object name, so renaming the login button must be done here too. The
            // plain fallback has no icon, and its caption stays centred.
            if (sprite is not null && name == "Login_Facebook")
            {
                // The picture carries a person icon on its left; the caption sits right of it.
                label.RectTransform.AnchoredPosition += new Vector2(30f, 0f);
            }
        }

        return button;
    }

    private static TutorialHelper BuildHint(Transform root, Transform focusedSpot, Transform nextArrow)
    {
        EngineRuntime runtime = root.Runtime;
        // Frames that cannot be loaded are dropped and the rest keep their order, so the array may
        // be shorter than HandFrames, or empty, but holds no nulls.
        Sprite[] frames = [.. ShellArt.HandFrames.Select(path => UiBuilder.Sprite(runtime, path)).OfType<Sprite>()];
        // At 200 by 300, the pivot set below lies 80 from the left and 15 under the top edge.
        Image image = UiBuilder.Image("Hint", root, StripCenter, new Vector2(200f, 300f), Color.White);

        // The fingertip is near the top of the picture: that point goes to each spot.
        image.RectTransform.Pivot = new Vector2(0.4f, 0.95f);
        AlphaTween fade = image.SceneObject.AddComponent<AlphaTween>();
        fade.TargetGraphic = image;
        fade.Begin = 1f;
        fade.End = 0f;
        fade.Duration = 0.3f;
        fade.Curve = EasingCurve.EaseIn();
        TutorialHelper hint = image.SceneObject.AddComponent<TutorialHelper>();
        hint.Sprites = frames;
        // Order matters: first the focused card, then the arrow to the next one. Transforms are
        // passed, not fixed points, so the hint follows if either is moved in the layout.
        hint.Positions = [focusedSpot, nextArrow];
        hint.Interval = 0.6f;
        hint.FinishDelay = 0.4f;
        return hint;
    }

    private static void BuildSwitches(Transform root, TutorialHelper hint, GameSelect select)
    {
        EngineRuntime runtime = root.Runtime;
        MuteSwitch(root, "Sound", new Vector2(1580f, 985f), music: false);
        MuteSwitch(root, "Music", new Vector2(1710f, 985f), music: true);

        (Button button, Image face) = Switch(root, "Help", new Vector2(1840f, 985f), "HELP");
        HelpButton help = button.SceneObject.AddComponent<HelpButton>();
        help.Hint = hint;
        help.Face = face;
        help.LitSprite = UiBuilder.Sprite(runtime, ShellArt.Toggle("Help", true));
        help.UnlitSprite = UiBuilder.Sprite(runtime, ShellArt.Toggle("Help", false));
        // The lambda keeps the GameSelect, not an index, so the rules are those of the table in
        // focus when they are opened.
        help.OpenRules = () => OpenRules(runtime, select);
    }

    /// <summary>The rules of the table in focus (the general rules for a table not open yet).</summary>
    public static void OpenRules(EngineRuntime runtime, GameSelect select)
    {
        ArgumentNullException.ThrowIfNull(select);
        int index = select.FocusedIndex;
        // An index outside the strip gives null instead of throwing. A listed table that is
        // closed, such as index 3, is still passed on, and RulesPopupTemplate.Create decides what
        // to show for it.
        LobbyTable? table = index >= 0 && index < Tables.Length ? Tables[index] : null;
        Services.Get<PopupService>(runtime)?.PushPopup<Popup>(RulesPopupTemplate.Create(table), true);
    }

    /// <summary>
    /// One name serves as object name, picture key and caption. The invariant upper case keeps
    /// "Music" as "MUSIC" on a Turkish system, which would otherwise put a dot on the I.
    /// </summary>
    private static void MuteSwitch(Transform root, string name, Vector2 center, bool music)
    {
        EngineRuntime runtime = root.Runtime;
        (Button button, _) = Switch(root, name, center, name.ToUpperInvariant());
        button.SceneObject.AddComponent<ToggleButton>();
        MuteToggle mute = button.SceneObject.AddComponent<MuteToggle>();
        mute.Music = music;
        mute.OnSprite = UiBuilder.Sprite(runtime, ShellArt.Toggle(name, true));
        mute.MutedSprite = UiBuilder.Sprite(runtime, ShellArt.Toggle(name, false));
    }

    private static (Button Button, Image Face) Switch(Transform root, string name, Vector2 center, string caption)
    {
        EngineRuntime runtime = root.Runtime;
        Sprite? sprite = UiBuilder.Sprite(runtime, ShellArt.Toggle(name, true));
        // Without a picture the face shows the caption's first letter, so the caption must not be
        // empty: taking one character of an empty string throws.
        Button button = UiBuilder.Button(name, root, center, new Vector2(104f, 104f), sprite is null ? caption[..1] : "", sprite is null ? Color.FromHex("#3A4452") : Color.White, sprite, 40f);
        // A negative height puts the caption below the button's lower edge, from -40 to -8, while
        // it still moves with the button as its child.
        UiBuilder.Label("Caption", button.Transform, new Vector2(52f, -24f), new Vector2(150f, 32f), caption, 26f, Color.White, shadow: true);
        button.SceneObject.AddComponent<GameButton>().ClickClip = UiBuilder.Sound(runtime, ShellArt.Click);
        return (button, (Image)button.TargetGraphic!);
    }

    /// <summary>
    /// Opens the same popup as the help switch, through OpenRules, so a change there affects both.
    /// </summary>
    private static void BuildRulesButton(Transform root, GameSelect select)
    {
        EngineRuntime runtime = root.Runtime;
        Sprite? sprite = UiBuilder.Sprite(runtime, ShellArt.LinkButton);
        Button button = UiBuilder.Button("Rules", root, new Vector2(1800f, 55f), new Vector2(208f, 80f), "RULES", sprite is null ? Color.FromHex("#C8961E") : Color.White, sprite, 30f, Color.FromHex("#3A1F00"));
        button.SceneObject.AddComponent<GameButton>().ClickClip = UiBuilder.Sound(runtime, ShellArt.Click);
        button.OnClick.AddListener(() => OpenRules(runtime, select));
    }
}
