using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.Routines;
using Engine.UI;
using Foundation.Framework;
using Game.Rules;

namespace Game.Table;

/// <summary>
/// The popup that ends every hand of a single-hand table. For a win it titles the hand and the amount, plays a
/// celebration and a sound chosen by the hand, and flies copies of the paid cards from their places on the table
/// into the popup; for a loss it shows "TRY AGAIN". It then tells its owner the animation is over and closes.
/// A tap (or Space) at any moment skips the rest: the cards land, the owner is told, and the popup closes. In turbo
/// the cards fly together and the pauses are short.
/// </summary>
internal sealed class WinPopup : Popup
{
    private const string LossTitle = "TRY AGAIN";
    private const float WinPause = 2f;
    private const float LossPause = 1f;
    private const float FastWinPause = 1f;
    private const float FastLossPause = 0.5f;
    private const float TurboWinPause = 0.3f;
    private const float TurboLossPause = 0.25f;
    private float _duration = 1f;
    private readonly List<Card> _cards = [];
    private bool _finished;
    private bool _won;

    /// <summary>Raised once the animation is over, before the pause that precedes the close.</summary>
    public event VoidDelegate? AnimationFinished;

    /// <summary>Raised when the player skips the popup, before it closes; the owner shows the end at once.</summary>
    public event VoidDelegate? Skipped;

    /// <summary>The table's speed: in turbo the cards fly together and the pauses are short. Set before <see cref="Setup"/>.</summary>
    public DealSpeed Speed { get; set; }

    /// <summary>Extra wait after the popup's transition, and again after the card flights, in seconds.</summary>
    public float StartDelay { get; set; } = 0.2f;

    /// <summary>
    /// Seconds of each card's flight, never below 0; also how long the round controller waits before crediting
    /// a win. Given to the card tweens and to the rotation and scale tweens beside them.
    /// </summary>
    public float Duration
    {
        get => _duration;
        set
        {
            _duration = MathF.Max(0f, value);
            if (CardTweens is not { Length: >= 2 })
            {
                return;
            }

            foreach (PositionTween? tween in CardTweens)
            {
                if (!tween.Exists())
                {
                    continue;
                }

                tween.Duration = _duration;
                if (tween.GetComponent<RotationTween>() is { } rotation)
                {
                    rotation.Duration = _duration;
                }

                if (tween.GetComponent<ScaleTween>() is { } scale)
                {
                    scale.Duration = _duration;
                }
            }
        }
    }

    /// <summary>The dismiss control, which skips the rest of the popup and closes it; may be absent.</summary>
    public Button? DismissButton { get; set; }

    /// <summary>Played when the dismiss control is pressed.</summary>
    public AudioClip? FinishClip { get; set; }

    /// <summary>Parent of the copy of the table's card container that keeps the table in view behind the popup.</summary>
    public Transform? DealerContainer { get; set; }

    /// <summary>The title; the scale tween on it is the title's pulse.</summary>
    public Label? TitleLabel { get; set; }

    /// <summary>The celebration played for a win.</summary>
    public ParticleEffect? ParticleSystem { get; set; }

    /// <summary>One flight per popup card (five); each tween's object has the popup card as its first child.</summary>
    public PositionTween[]? CardTweens { get; set; }

    public AudioClip[]? RoyalClips { get; set; }

    public AudioClip[]? StraightFlushClips { get; set; }

    public AudioClip[]? FourOfAKindClips { get; set; }

    /// <summary>Win sounds for every winning hand below four of a kind.</summary>
    public AudioClip[]? WinClips { get; set; }

    /// <summary>Colour of the title for a win; the label keeps its own when unset.</summary>
    public Color? WinTitleColor { get; set; }

    /// <summary>Colour of the calmer "TRY AGAIN" title; the label keeps its own when unset.</summary>
    public Color? LossTitleColor { get; set; }

    /// <summary>Shown only for a win (rays behind the title), so that "TRY AGAIN" stays calm; may be absent.</summary>
    public SceneObject? WinDecor { get; set; }

    /// <summary>The popup's cards, in the order of the card tweens.</summary>
    public IReadOnlyList<Card> Cards => _cards;

    /// <summary>The title's pulse, found on the title label when the popup is created.</summary>
    public ScaleTween? LabelTween { get; private set; }

    /// <summary>
    /// Fills the popup for the hand and starts the animation, at the end of which the popup closes itself. The cards
    /// fly from <paramref name="paidCards"/>, the table's cards of the paid combination in column order.
    /// </summary>
    public void Setup(SceneObject cardContainer, HandResult result, IReadOnlyList<Card> paidCards)
    {
        ArgumentNullException.ThrowIfNull(cardContainer);
        ArgumentNullException.ThrowIfNull(result);
        ArgumentNullException.ThrowIfNull(paidCards);
        if (paidCards.Count != CardRow.HandSize)
        {
            throw new ArgumentException("The paid combination lies on one card per column.", nameof(paidCards));
        }

        bool won = result.WinType != WinningHandType.None;
        if (WinDecor.Exists())
        {
            WinDecor.SetActive(won);
        }

        if (TitleLabel.Exists())
        {
            if (won)
            {
                TitleLabel.Text = result.WinName + "\n" + result.WinAmount.ToString(CultureInfo.InvariantCulture);
                ApplyTitleColor(WinTitleColor);
                if (ParticleSystem.Exists())
                {
                    ParticleSystem.Play();
                }

                PlayWinSound(result.WinType);
            }
            else
            {
                TitleLabel.Text = LossTitle;
                ApplyTitleColor(LossTitleColor);
            }
        }

        if (_cards.Count != CardRow.HandSize)
        {
            throw new InvalidOperationException("Invalid number of startPositions. Required length: " + _cards.Count);
        }

        for (int i = 0; i < CardRow.HandSize; i++)
        {
            Card tableCard = paidCards[i];
            Card popupCard = _cards[i];
            popupCard.ID = result.Combination[i];
            popupCard.Highlighted = true;
            popupCard.Shown = true;

            // The flight starts exactly over the table card; its end, the card's place in the popup, is configured.
            PositionTween flight = CardTweens![i];
            Transform flying = flight.Transform;
            flying.Position = tableCard.Transform.Position;
            flying.LocalRotation = Quaternion.Identity;
            RectTransform? rect = flying as RectTransform;
            flight.Begin = rect is not null ? new Vector3(rect.AnchoredPosition, rect.LocalPosition.Z) : flying.LocalPosition;
        }

        if (DismissButton.Exists())
        {
            DismissButton.Interactable = true;
        }

        if (DealerContainer.Exists())
        {
            // The table's cards stay in view behind the popup.
            SceneObject copy = SceneObject.Instantiate(cardContainer, DealerContainer);
            copy.Transform.Position = cardContainer.Transform.Position;
            copy.Transform.LocalScale = cardContainer.Transform.LocalScale;
        }

        StartRoutine(ProcessAnimation(result.WinType));
    }

    protected override void Awake()
    {
        base.Awake();
        Duration = _duration;

        foreach (PositionTween? flight in CardTweens ?? [])
        {
            if (!flight.Exists())
            {
                continue;
            }

            if (flight.Transform.ChildCount > 0 && flight.Transform.GetChild(0).SceneObject.GetComponent<Card>() is { } card)
            {
                _cards.Add(card);
            }

            flight.SceneObject.SetActive(false);
        }

        if (TitleLabel.Exists())
        {
            LabelTween = TitleLabel.GetComponent<ScaleTween>();
        }

        if (DismissButton.Exists())
        {
            DismissButton.OnClick.AddListener(OnDismissPressed);
        }
    }

    private void OnDismissPressed()
    {
        // Ends the animation at once; the close itself is the dismiss control's own binding.
        StopAllRoutines();
        if (!_finished)
        {
            foreach (PositionTween? flight in _won ? CardTweens ?? [] : [])
            {
                if (flight.Exists())
                {
                    flight.SceneObject.SetActive(true);
                    LandAtOnce(flight);
                }
            }

            if (ParticleSystem.Exists())
            {
                ParticleSystem.Stop();
            }

            Finish();
        }

        Skipped?.Invoke();
        AudioService.PlayOnce(Runtime, FinishClip);
    }

    private static void LandAtOnce(PositionTween flight)
    {
        flight.ResetToEnd();
        flight.GetComponent<RotationTween>()?.ResetToEnd();
        flight.GetComponent<ScaleTween>()?.ResetToEnd();
    }

    private void Finish()
    {
        _finished = true;
        AnimationFinished?.Invoke();
    }

    private void ApplyTitleColor(Color? color)
    {
        if (color is { } titleColor && TitleLabel.Exists())
        {
            TitleLabel.Color = titleColor;
        }
    }

    private void PlayWinSound(WinningHandType type)
    {
        AudioClip[]? clips = type switch
        {
            WinningHandType.RoyalFlush or WinningHandType.FourDeuces => RoyalClips,
            WinningHandType.StraightFlush or WinningHandType.WildRoyalFlush or WinningHandType.FiveOfAKind => StraightFlushClips,
            WinningHandType.FourOfAKind or WinningHandType.FourAces or WinningHandType.FourTwosToFours
                or WinningHandType.FourAcesWithTwoToFour or WinningHandType.FourTwosToFoursWithAceToFour => FourOfAKindClips,
            _ => WinClips,
        };
        if (clips is not { Length: > 0 })
        {
            Log.Warning($"No win sound for {type}");
            return;
        }

        // The pick runs from 0 to count − 2: the last clip of a list of two or more is kept for other uses.
        int index = Runtime.Random.Range(0, Math.Max(1, clips.Length - 1));
        AudioService.PlayOnce(Runtime, clips[index]);
    }

    private IEnumerator ProcessAnimation(WinningHandType type)
    {
        bool won = type != WinningHandType.None;
        _won = won;
        bool turbo = Speed == DealSpeed.Turbo;
        float transition = TransitionTween.Exists() ? TransitionTween.Duration : 0f;
        yield return new WaitForSeconds(transition + (turbo ? 0f : StartDelay));

        if (won && CardTweens is { Length: >= 2 })
        {
            foreach (PositionTween? flight in CardTweens)
            {
                if (!flight.Exists())
                {
                    continue;
                }

                flight.SceneObject.SetActive(true);
                Routine flying = flight.PlayForward(true);

                // In turbo the cards fly together: only the last flight is waited for.
                if (!turbo || flight == CardTweens[^1])
                {
                    yield return flying;
                }
            }

            if (!turbo)
            {
                yield return new WaitForSeconds(StartDelay);
            }
        }

        if (LabelTween.Exists() && LabelTween.SceneObject.ActiveInHierarchy)
        {
            LabelTween.PlayForward(false);
        }

        if (!turbo)
        {
            yield return new WaitForSeconds(LabelTween.Exists() ? LabelTween.Duration : 0f);
        }

        if (ParticleSystem.Exists())
        {
            ParticleSystem.Stop();
        }

        Finish();
        yield return new WaitForSeconds(Speed switch
        {
            DealSpeed.Turbo => won ? TurboWinPause : TurboLossPause,
            DealSpeed.Fast => won ? FastWinPause : FastLossPause,
            _ => won ? WinPause : LossPause,
        });
        Dismiss();
    }
}
