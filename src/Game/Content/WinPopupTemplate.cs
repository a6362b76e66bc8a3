using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Foundation.Framework;
using Game.Table;

namespace Game.Content;

/// <summary>
/// The win popup that ends every hand: over a dimmed table the paid cards fly in one after the other, spinning
/// and swelling on the way, the hand's name and the win stand in large gold type under a fountain of coins, and a
/// tap anywhere (or Space) skips to the end and closes it. A losing hand shows a calmer "TRY AGAIN".
/// </summary>
internal static class WinPopupTemplate
{
    public const string Name = "Popup_Win";

    /// <summary>Seconds of each card's flight: short, so five flights stay snappy.</summary>
    public const float FlightDuration = 0.3f;

    /// <summary>Where the paid cards land by default, centre of the middle card, in canvas units.</summary>
    public static readonly Vector2 DefaultCardRowCenter = new(960f, 500f);

    /// <summary>Distance between the landed cards' centres; with their landing size they cover a table row of 200-unit cards.</summary>
    public const float CardSpacing = 250f;

    /// <summary>The landed cards stand a little larger than the table's.</summary>
    public const float LandedScale = 1.12f;

    public static readonly Color WinTitleColor = PopupFrame.Gold;

    /// <summary>The hand's name and the win, in the display font.</summary>
    public const float TitleSize = 80f;

    /// <summary>
    /// The smallest and the largest scale a popup's type is drawn at: the opening transition starts at 0.7, swells
    /// past 1 and the title's pulse adds 1.18 to that; with room on both sides for the closing and the overshoot.
    /// </summary>
    public const float SmallestTextScale = 0.5f;

    public const float LargestTextScale = 1.25f;

    public static readonly Color LossTitleColor = Color.FromHex("#D5DEF2");

    /// <summary>The nine-slice pictures the win popups show (the frame, the bands), loaded as textures.</summary>
    private static readonly string[] SlicedPictures = [PopupFrame.PanelPicture, TableStyle.MessagePanelPath];

    /// <summary>The plain pictures the win popups show (the rays, the ribbon, the coins and sparks), loaded as sprites.</summary>
    private static readonly string[] Pictures = ["Ui/Overlays/WinRays", "Ui/Overlays/Ribbon", "Particles/Coin", "Particles/Spark"];

    /// <summary>
    /// Has the popups' pictures decoded on other threads while the table is played, as the card skin's are: the
    /// popup's opening frame at the end of the first hand then finds them ready instead of decoding them itself.
    /// </summary>
    public static void WarmUp(EngineRuntime runtime)
    {
        foreach (string picture in SlicedPictures)
        {
            if (runtime.Resources.Load<Texture>(picture) is { } texture)
            {
                runtime.Resources.WarmUp(texture);
            }
        }

        foreach (string picture in Pictures)
        {
            if (UiBuilder.Sprite(runtime, picture) is { } sprite)
            {
                runtime.Resources.WarmUp(sprite.Texture);
            }
        }

        WarmUpText(runtime, UiBuilder.DisplayFont(runtime), TitleSize);
    }

    /// <summary>Has the glyphs of a popup's label ready at every size its scales take it through.</summary>
    public static void WarmUpText(EngineRuntime runtime, FontAsset? font, float fontSize)
        => runtime.Resources.WarmUpText(font, fontSize * SmallestTextScale, fontSize * LargestTextScale);

    /// <summary>The template; the paid cards land in a row centred at <paramref name="cardRowCenter"/> (canvas units).</summary>
    public static ObjectTemplate Create(Vector2? cardRowCenter = null)
    {
        Vector2 center = cardRowCenter ?? DefaultCardRowCenter;
        return new ObjectTemplate(Name, runtime => Build(runtime, center));
    }

    public static SceneObject Build(EngineRuntime runtime) => Build(runtime, DefaultCardRowCenter);

    public static SceneObject Build(EngineRuntime runtime, Vector2 cardRowCenter)
    {
        PopupFrame.Parts<WinPopup> frame = PopupFrame.Build<WinPopup>(runtime, Name, 0.62f);
        SceneObject root = frame.Root;
        WinPopup popup = frame.Popup;

        // The copy of the table's cards sits here, dimmed too, under the flights.
        SceneObject table = UiBuilder.Fill("Table", root.Transform);
        table.Transform.SetSiblingIndex(1);
        Image tableDim = UiBuilder.FillImage("TableDim", root.Transform, new Color(0f, 0.01f, 0.04f, 0f), raycastTarget: true);
        tableDim.Transform.SetSiblingIndex(2);
        PopupFrame.FadeWith(frame.Transition, tableDim, 0.45f);
        popup.DealerContainer = table.Transform;

        Transform content = frame.Content;
        BuildCalmBand(content);
        popup.WinDecor = BuildWinDecor(content);
        popup.ParticleSystem = BuildSparks(content);

        Label title = UiBuilder.Label("Title", content, new Vector2(960f, 838f), new Vector2(1100f, 200f), "", TitleSize, WinTitleColor, font: UiBuilder.DisplayFont(runtime), shadow: true);
        title.LineSpacing = 0f;
        ScaleTween pulse = title.SceneObject.AddComponent<ScaleTween>();
        pulse.Begin = Vector3.One;
        pulse.End = new Vector3(1.18f, 1.18f, 1f);
        pulse.Duration = 0.4f;
        pulse.Curve = new EasingCurve(new EasingCurve.Key(0f, 0f, 0f, 4f), new EasingCurve.Key(0.35f, 1f), new EasingCurve.Key(1f, 0f));
        popup.TitleLabel = title;
        popup.WinTitleColor = WinTitleColor;
        popup.LossTitleColor = LossTitleColor;

        // Not under the content: the flights start over the table cards, which the transition's scale must not move.
        SceneObject flights = UiBuilder.Fill("Flights", root.Transform);
        var cardTweens = new PositionTween[5];
        for (int i = 0; i < cardTweens.Length; i++)
        {
            cardTweens[i] = BuildFlight(flights.Transform, cardRowCenter, i);
        }

        popup.CardTweens = cardTweens;
        popup.Duration = FlightDuration;

        Image tapArea = UiBuilder.FillImage("TapToContinue", root.Transform, Color.Clear, raycastTarget: true);
        Button dismiss = tapArea.SceneObject.AddComponent<Button>();
        dismiss.OnClick.AddListener(popup.Dismiss);
        tapArea.SceneObject.AddComponent<SkipKey>();
        popup.DismissButton = dismiss;

        // One chime per group of hands, growing with the hand: a list of one always plays its clip.
        popup.OpenClip = UiBuilder.Sound(runtime, ShellArt.PopupOpen);
        popup.FinishClip = UiBuilder.Sound(runtime, "Audio/Click");
        popup.WinClips = Clips(runtime, "Audio/WinSmall");
        popup.FourOfAKindClips = Clips(runtime, "Audio/WinMedium");
        popup.StraightFlushClips = Clips(runtime, "Audio/WinBig");
        popup.RoyalClips = Clips(runtime, "Audio/WinJackpot");
        return root;
    }

    private static PositionTween BuildFlight(Transform parent, Vector2 rowCenter, int column)
    {
        Vector2 size = CardBuilder.TableCardSize;
        Vector2 landing = rowCenter + new Vector2((column - 2) * CardSpacing, 0f);
        SceneObject flight = UiBuilder.Rect("Flight" + column, parent, landing, size);

        CardBuilder.Build("Card", flight.Transform, size / 2f, size, shown: true, highlighted: true);

        PositionTween move = flight.AddComponent<PositionTween>();
        move.End = new Vector3(landing, 0f);
        move.Curve = EasingCurve.EaseOut();

        // One full turn on the way, and a swell that overshoots and lands a little larger than the table's cards.
        RotationTween spin = flight.AddComponent<RotationTween>();
        spin.RotationModeZ = RotationTweenMode.Farthest;
        spin.Begin = Vector3.Zero;
        spin.End = Vector3.Zero;
        spin.Curve = EasingCurve.EaseOut();

        ScaleTween swell = flight.AddComponent<ScaleTween>();
        swell.Begin = Vector3.One;
        swell.End = new Vector3(LandedScale, LandedScale, 1f);
        swell.Curve = new EasingCurve(new EasingCurve.Key(0f, 0f, 0f, 3f), new EasingCurve.Key(0.5f, 2.2f), new EasingCurve.Key(1f, 1f));

        move.TweenPlayed.AddListener(_ =>
        {
            spin.PlayForward(true);
            swell.PlayForward(true);
        });
        return move;
    }

    /// <summary>The dark band behind the title; for a win the ribbon covers it.</summary>
    private static void BuildCalmBand(Transform parent)
    {
        EngineRuntime runtime = parent.Runtime;
        Vector2 center = new(960f, 830f);
        Vector2 size = new(1100f, 150f);
        if (UiBuilder.SlicedSprite(runtime, TableStyle.MessagePanelPath, 44f) is { } band)
        {
            UiBuilder.Image("Band", parent, center, size, Color.White, band);
            return;
        }

        UiBuilder.Image("Band", parent, center, size, new Color(0.02f, 0.05f, 0.2f, 0.8f));
        UiBuilder.Image("BandRimTop", parent, center + new Vector2(0f, size.Y / 2f), new Vector2(size.X, 5f), PopupFrame.GoldRim);
        UiBuilder.Image("BandRimBottom", parent, center - new Vector2(0f, size.Y / 2f), new Vector2(size.X, 5f), PopupFrame.GoldRim);
    }

    /// <summary>What only a win shows: slowly turning rays of light and the red ribbon behind the title.</summary>
    internal static SceneObject BuildWinDecor(Transform parent)
    {
        EngineRuntime runtime = parent.Runtime;
        SceneObject decor = UiBuilder.Fill("WinDecor", parent);
        if (UiBuilder.Sprite(runtime, "Ui/Overlays/WinRays") is { } rays)
        {
            Image image = UiBuilder.Image("Rays", decor.Transform, new Vector2(960f, 800f), new Vector2(1150f, 1150f), new Color(1f, 0.9f, 0.55f, 0.55f), rays);
            RotationTween turn = image.SceneObject.AddComponent<RotationTween>();
            turn.RotationModeZ = RotationTweenMode.Farthest;
            turn.Begin = Vector3.Zero;
            turn.End = Vector3.Zero;
            turn.Duration = 14f;
            turn.LoopMode = TweenLoopMode.Looping;
            turn.State = TweenPlaybackState.Playing;
        }

        if (UiBuilder.Sprite(runtime, "Ui/Overlays/Ribbon") is { } ribbon)
        {
            UiBuilder.Image("Ribbon", decor.Transform, new Vector2(960f, 830f), new Vector2(1450f, 275f), Color.White, ribbon);
        }

        return decor;
    }

    /// <summary>A fountain of gold coins over the title.</summary>
    internal static ParticleEffect BuildSparks(Transform parent)
    {
        EngineRuntime runtime = parent.Runtime;
        SceneObject emitter = UiBuilder.Rect("Coins", parent, new Vector2(960f, 780f), new Vector2(10f, 10f));
        ParticleEffect coins = emitter.AddComponent<ParticleEffect>();
        coins.Sprite = UiBuilder.Sprite(runtime, "Particles/Coin") ?? UiBuilder.Sprite(runtime, "Particles/Spark");
        coins.Burst = 90;
        coins.RatePerSecond = 30f;
        coins.Duration = 3f;
        coins.Lifetime = new Vector2(1.2f, 2.2f);
        coins.Speed = new Vector2(500f, 1150f);
        coins.AngleRange = new Vector2(20f, 160f);
        coins.Gravity = -1400f;
        coins.StartSize = new Vector2(40f, 70f);
        coins.EndSizeFactor = 0.85f;
        coins.StartColor = Color.White;
        coins.EndColor = Color.White.WithAlpha(0f);
        coins.SpinDegreesPerSecond = 240f;
        coins.EmitArea = new Vector2(1100f, 80f);
        return coins;
    }

    private static AudioClip[] Clips(EngineRuntime runtime, params string[] paths)
        => [.. paths.Select(path => UiBuilder.Sound(runtime, path)).OfType<AudioClip>()];
}
