using System.Collections;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Engine.Routines;
using Engine.UI;
using Foundation.Framework;

namespace Game.Variants;

/// <summary>
/// The result popup of the multi-hand table: counts the round's total win up on its label while sparks fly, then
/// lets the player dismiss it, tells the table the count is over and closes itself after a short pause.
/// </summary>
internal sealed class LotusWinPopup : Popup
{
    private const float WinPause = 2f;
    private const float ZeroPause = 1f;

    private float _startDelay = 0.2f;
    private float _duration = 1f;
    private Button? _dismissButton;
    private Label? _rollupText;
    private SceneObject? _foregroundObj;
    private ParticleEffect? _particleSystem;
    private IntTween? _rollupTween;

    /// <summary>Raised once, when the count-up has ended.</summary>
    public event VoidDelegate? AnimationFinished;

    /// <summary>Seconds between starting the count-up and the first update of the label.</summary>
    public float StartDelay
    {
        get => _startDelay;
        set => _startDelay = value;
    }

    /// <summary>Seconds the count-up takes.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = value;
    }

    /// <summary>Made interactive when the count-up ends; what it does is bound in the template.</summary>
    public Button? DismissButton
    {
        get => _dismissButton;
        set => _dismissButton = value;
    }

    /// <summary>Shows the counted amount.</summary>
    public Label? RollupText
    {
        get => _rollupText;
        set => _rollupText = value;
    }

    /// <summary>The foreground decoration, shown once the popup has opened.</summary>
    public SceneObject? ForegroundObj
    {
        get => _foregroundObj;
        set => _foregroundObj = value;
    }

    /// <summary>Plays during the count-up.</summary>
    public ParticleEffect? ParticleSystem
    {
        get => _particleSystem;
        set => _particleSystem = value;
    }

    /// <summary>The tween that drives the count-up; added when the popup is created.</summary>
    public IntTween? RollupTween => _rollupTween;

    /// <summary>The total win to count up to; set by the table right after the push.</summary>
    public int Amount { get; set; }

    /// <summary>Where the popup lists what each hand paid, so the total never hides which hand paid what; may be absent.</summary>
    public Label? HandsText { get; set; }

    /// <summary>Lists each hand's result, one line per hand; set by the table right after the push.</summary>
    public void ShowHands(string lines)
    {
        if (HandsText.Exists())
        {
            HandsText.Text = lines;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        _rollupTween = AddComponent<IntTween>();
    }

    protected override void Start() => StartRoutine(ProcessOpen());

    private IEnumerator ProcessOpen()
    {
        yield return new WaitForSeconds(TransitionTween.Exists() ? TransitionTween.Duration : 0f);
        if (_foregroundObj.Exists())
        {
            _foregroundObj.SetActive(true);
        }

        if (_particleSystem.Exists())
        {
            _particleSystem.Play();
        }

        yield return StartRoutine(ProcessAnimation());
    }

    private IEnumerator ProcessAnimation()
    {
        IntTween counter = _rollupTween!;
        counter.End = Amount;
        counter.Duration = _duration;
        counter.PlayForward(false);
        yield return new WaitForSeconds(_startDelay);

        while (counter.State == TweenPlaybackState.Playing)
        {
            WriteAmount(counter.Result);
            yield return null;
        }

        WriteAmount(Amount);
        if (_dismissButton.Exists())
        {
            _dismissButton.Interactable = true;
        }

        if (_particleSystem.Exists())
        {
            _particleSystem.Stop();
        }

        AnimationFinished?.Invoke();
        yield return new WaitForSeconds(Amount != 0 ? WinPause : ZeroPause);
        Dismiss();
    }

    private void WriteAmount(int amount)
    {
        if (_rollupText.Exists())
        {
            // Grouped in thousands like every other amount of the game, so a big total reads at a glance.
            _rollupText.Text = NumberText.Format(amount, NumberText.Credits);
        }
    }
}
