using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.UI;
using Foundation.Framework;
using Game.Rules;

namespace Game.Table;

/// <summary>
/// One card on screen: a card position of a table row, a card of a history entry or of the win popup. It carries
/// the card's identity and play flags, draws itself from the selected card skin, and animates its flips, discards,
/// holds and highlight pulse with tweens. A touch raises <see cref="OnClick"/>, but only while it is clickable.
/// </summary>
public class Card : Component, IPointerClickHandler
{
    private const float FaceUpPop = 1.2f;
    private const float FaceDownPop = 0.8f;
    private const float SelectPulse = 1.1f;
    private const float SelectDuration = 0.1f;
    private const float Dimmed = 0.5f;

    private CardID _id;
    private bool _lockSkin;
    private bool _plainFace;
    private bool _betting;
    private bool _shown;
    private bool _highlighted;
    private float _scaleDuration = 0.15f;
    private bool _held;
    private Vector3 _initialScale = Vector3.One;
    private PositionTween? _positionTween;
    private ScaleTween? _scaleTween;
    private CardSkinService? _skinService;

    // Flags set by the scene configuration before the card is created are only stored; the card draws and
    // animates itself from its creation on.
    private bool _created;

    /// <summary>The card's identity; setting it redraws the card.</summary>
    public CardID ID
    {
        get => _id;
        set
        {
            _id = value;
            RefreshIfCreated();
        }
    }

    /// <summary>Face up or down; every set redraws the card, plays its flip and clears <see cref="Discarded"/>.</summary>
    public bool Shown
    {
        get => _shown;
        set
        {
            _shown = value;
            if (!_created)
            {
                return;
            }

            Refresh();
            if (_scaleTween.Exists())
            {
                // The card pops from 120 % (or 80 %) of its size back to its size.
                _scaleTween.Begin = _scaleTween.End * (value ? FaceUpPop : FaceDownPop);
                Play(_scaleTween, forward: true, reset: true);
            }

            Discarded = false;
        }
    }

    /// <summary>Held for the draw: a held card rises (and shows its held mark), a released one comes down.</summary>
    public bool Held
    {
        get => _held;
        set
        {
            _held = value;
            if (HeldMark.Exists())
            {
                HeldMark.SetActive(value);
            }

            if (_created && _positionTween.Exists())
            {
                // Without a reset, so a quick change turns back from where the card is.
                Play(_positionTween, forward: value, reset: false);
            }
        }
    }

    /// <summary>The position is part of the bet.</summary>
    public bool Betting
    {
        get => _betting;
        set
        {
            _betting = value;
            RefreshIfCreated();
        }
    }

    /// <summary>Full brightness when set, dimmed to half when clear.</summary>
    public bool Highlighted
    {
        get => _highlighted;
        set
        {
            _highlighted = value;
            RefreshIfCreated();
        }
    }

    /// <summary>Only while set does a touch raise <see cref="OnClick"/>.</summary>
    public bool Clickable { get; set; }

    /// <summary>Duration of the flip and discard animation in seconds; never below 0.01.</summary>
    public float ScaleDuration
    {
        get => _scaleDuration;
        set
        {
            _scaleDuration = MathF.Max(0.01f, value);
            if (_scaleTween.Exists())
            {
                // The tween keeps its progress as a fraction of the new duration.
                _scaleTween.Duration = _scaleDuration;
            }
        }
    }

    /// <summary>Raised by a touch while the card is clickable.</summary>
    public SceneEvent OnClick { get; } = new();

    /// <summary>Raised by every touch, clickable or not: a touch while the table deals or draws hurries it.</summary>
    public SceneEvent OnTouch { get; } = new();

    /// <summary>The highlight pulse: to 110 % of the card's size in 0.1 s.</summary>
    public ScaleTween? SelectTween { get; private set; }

    /// <summary>The card has been shrunk away for this hand; cleared when it is shown again or reset.</summary>
    public bool Discarded { get; private set; }

    /// <summary>Draw with the default skin instead of the selected one.</summary>
    public bool LockSkin
    {
        get => _lockSkin;
        set
        {
            _lockSkin = value;
            RefreshIfCreated();
        }
    }

    /// <summary>
    /// Draw the skin's plain front with the card's own value and suit symbols, never a finished face: for small cards
    /// (the hand history), whose finished faces would shrink their corner values past reading.
    /// </summary>
    public bool PlainFace
    {
        get => _plainFace;
        set
        {
            _plainFace = value;
            RefreshIfCreated();
        }
    }

    /// <summary>The card face or back; may be absent.</summary>
    public Image? CardImage { get; set; }

    /// <summary>The suit symbol; may be absent.</summary>
    public Image? IconImage { get; set; }

    /// <summary>The value in one corner; may be absent.</summary>
    public Label? TopNumberText { get; set; }

    /// <summary>The value in the other corner; may be absent.</summary>
    public Label? BottomNumberText { get; set; }

    /// <summary>A button the scene may attach; the card's own logic does not use it.</summary>
    public Button? Button { get; set; }

    /// <summary>Shown while the card is held (a "HELD" tag that rises with it); may be absent.</summary>
    public SceneObject? HeldMark { get; set; }

    /// <summary>The face picture drawn while face up, taken from the skin at every redraw.</summary>
    public Sprite? FrontSprite { get; private set; }

    /// <summary>The back picture drawn while face down, taken from the skin at every redraw.</summary>
    public Sprite? BackSprite { get; private set; }

    /// <summary>The suit tint of the current skin.</summary>
    public Color CardColor { get; private set; } = Color.White;

    /// <summary>The text of a value in the card's corners: "2" to "10", then "J", "Q", "K" and "A"; the joker's "JK".</summary>
    public static string GetLabelForValue(CardValue value) => value switch
    {
        CardValue.Joker => "JK",
        CardValue.Jack => "J",
        CardValue.Queen => "Q",
        CardValue.King => "K",
        CardValue.Ace => "A",
        _ => ((int)value).ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    public void OnPointerClick(PointerEvent pointer)
    {
        OnTouch.Invoke();
        if (Clickable)
        {
            OnClick.Invoke();
        }
    }

    /// <summary>Shrinks the card to nothing for this hand.</summary>
    public void Discard()
    {
        if (_scaleTween.Exists())
        {
            _scaleTween.End = Vector3.Zero;
            Play(_scaleTween, forward: true, reset: true);
        }

        Discarded = true;
    }

    /// <summary>
    /// The end of a hand for a card that is face up: it comes down and stops pulsing but keeps its face and its
    /// brightness (lit where it won, dimmed where it did not), so the final hand can be looked at until the next deal.
    /// </summary>
    public void KeepFace()
    {
        if (_positionTween.Exists())
        {
            _positionTween.ResetToBegin();
        }

        if (SelectTween.Exists())
        {
            SelectTween.ResetToBegin();
        }

        Held = false;
        Clickable = false;
        RefreshIfCreated();
    }

    /// <summary>Back to a blank, face-down card: not held, not betting, not highlighted, not clickable, not discarded.</summary>
    public void Reset()
    {
        if (_positionTween.Exists())
        {
            _positionTween.ResetToBegin();
        }

        if (SelectTween.Exists())
        {
            SelectTween.ResetToBegin();
        }

        if (_scaleTween.Exists())
        {
            _scaleTween.End = _initialScale;
            _scaleTween.Begin = _initialScale;
            _scaleTween.ResetToBegin();
        }

        Held = false;
        Shown = false;
        _betting = false;
        Discarded = false;
        _highlighted = false;
        Clickable = false;
        RefreshIfCreated();
    }

    protected override void Awake()
    {
        _initialScale = Transform.LocalScale;

        _positionTween = GetComponent<PositionTween>();
        if (_positionTween.Exists())
        {
            // The tween writes the anchored position of a rect transform, so that is where the card rests.
            RectTransform? rect = SceneObject.RectTransform;
            _positionTween.Begin = rect is not null ? new Vector3(rect.AnchoredPosition, rect.LocalPosition.Z) : Transform.LocalPosition;
        }

        // A copy of a live card (the win popup copies the table's cards) brings its own tweens along.
        _scaleTween = OwnTween(_scaleTween) ?? AddComponent<ScaleTween>();
        _scaleTween.End = _initialScale;
        _scaleTween.Begin = _initialScale;
        _scaleTween.Duration = _scaleDuration;

        SelectTween = OwnTween(SelectTween) ?? AddComponent<ScaleTween>();
        SelectTween.Begin = _initialScale;
        SelectTween.End = _initialScale * SelectPulse;
        SelectTween.Duration = SelectDuration;

        _created = true;
    }

    protected override void OnEnable()
    {
        _skinService = Services.Get<CardSkinService>(Runtime);
        if (_skinService.Exists())
        {
            _skinService.OnSkinChanged += Refresh;
        }

        // The skin may have changed while the card was out of view.
        RefreshIfCreated();
    }

    protected override void Start()
    {
        Held = false;
        Shown = _shown;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_skinService.Exists())
        {
            _skinService.OnSkinChanged -= Refresh;
        }
    }

    /// <summary>
    /// Plays one of the card's tweens. A card that is not in view (a popup card before its flight, a history
    /// entry before it is pushed) cannot run a routine, so it takes the end of the move at once; it plays its
    /// flip when it first comes into view.
    /// </summary>
    private void Play(Tween tween, bool forward, bool reset)
    {
        if (SceneObject.ActiveInHierarchy)
        {
            tween.Play(forward, reset);
        }
        else if (forward)
        {
            tween.ResetToEnd();
        }
        else
        {
            tween.ResetToBegin();
        }
    }

    private ScaleTween? OwnTween(ScaleTween? tween) => tween.Exists() && tween.SceneObject == SceneObject ? tween : null;

    private void RefreshIfCreated()
    {
        if (_created)
        {
            Refresh();
        }
    }

    /// <summary>Draws the card from the skin: face or back, brightness, suit icon and value labels.</summary>
    private void Refresh()
    {
        CardSkinService? service = _skinService.Exists() ? _skinService : Services.Get<CardSkinService>(Runtime);
        CardSkin? skin = _lockSkin ? service?.DefaultSkin : service?.SelectedSkin;
        if (skin is null)
        {
            return; // nothing to draw with until the skins are set up
        }

        Suit suit = skin.SuitOf(_id.Suit);
        Sprite? finishedFace = _plainFace ? null : skin.FaceFor(_id);
        FrontSprite = finishedFace ?? skin.Front;
        BackSprite = skin.Back;
        CardColor = suit.Tint;

        float brightness = _highlighted ? 1f : Dimmed;
        var symbolColor = new Color(suit.Color.R * brightness, suit.Color.G * brightness, suit.Color.B * brightness, 1f);

        // A finished face already shows its value and suit.
        bool symbolsShown = _shown && finishedFace is null;

        if (CardImage.Exists())
        {
            if (_shown)
            {
                CardImage.Color = new Color(CardColor.R * brightness, CardColor.G * brightness, CardColor.B * brightness, 1f);
                CardImage.Sprite = FrontSprite;
            }
            else
            {
                CardImage.Color = _highlighted ? Color.White : new Color(Dimmed, Dimmed, Dimmed, 1f);
                CardImage.Sprite = BackSprite;
            }
        }

        if (IconImage.Exists())
        {
            IconImage.Color = symbolColor;
            IconImage.Sprite = suit.Icon;
            // The joker has no suit: its plain face shows its corner text alone.
            IconImage.Enabled = symbolsShown && suit.Icon is not null && _id.Value != CardValue.Joker;
        }

        string valueText = GetLabelForValue(_id.Value);
        foreach (Label? label in (Label?[])[TopNumberText, BottomNumberText])
        {
            if (label.Exists())
            {
                label.Color = symbolColor;
                label.Enabled = symbolsShown;
                label.Text = valueText;
            }
        }
    }
}
