using System.Collections;
using Engine;
using Engine.Platform;
using Engine.Rendering;
using Engine.Routines;
using Engine.UI;
using Foundation.Framework;
using Game.Table;

namespace Game.Variants;

/// <summary>
/// The result popup of the multi-hand table: counts the round's total win up on its label while sparks fly, then
/// tells the table the count is over and closes itself after a short pause. A tap (or Space) at any moment skips the
/// rest: the total stands at once, the table is told, and the popup closes. In turbo the count and the pause are short.
/// </summary>
internal sealed class LotusWinPopup : Popup
{
    private const float WinPause = 2f;
    private const float ZeroPause = 1f;
    private const float TurboCount = 0.3f;
    private const float TurboPause = 0.5f;
    private bool _finished;

    /// <summary>Raised once, when the count-up has ended.</summary>
    public event VoidDelegate? AnimationFinished;

    /// <summary>Raised when the player skips the popup, before it closes; the table shows the end at once.</summary>
    public event VoidDelegate? Skipped;

    /// <summary>The table's speed: in turbo the count and the pause are short. Set right after the push.</summary>
    public DealSpeed Speed { get; set; }

    /// <summary>Seconds between starting the count-up and the first update of the label.</summary>
    public float StartDelay { get; set; } = 0.2f;

    /// <summary>Seconds the count-up takes.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>The tap that skips the rest of the popup; the close itself is bound in the template.</summary>
    public Button? DismissButton { get; set; }

    /// <summary>Shows the counted amount.</summary>
    public Label? RollupText { get; set; }

    /// <summary>The foreground decoration, shown once the popup has opened.</summary>
    public SceneObject? ForegroundObj { get; set; }

    /// <summary>Plays during the count-up.</summary>
    public ParticleEffect? ParticleSystem { get; set; }

    /// <summary>The tween that drives the count-up; added when the popup is created.</summary>
    public IntTween? RollupTween { get; private set; }

    /// <summary>The total win to count up to; set by the table right after the push.</summary>
    public int Amount { get; set; }

    /// <summary>The most hands listed in one column; a longer list is shown in two.</summary>
    public const int LinesInOneColumn = 3;

    /// <summary>
    /// Where the popup lists what each hand paid, so the total never hides which hand paid what; may be absent. It holds
    /// the whole list, and shows it while the list fits one column.
    /// </summary>
    public Label? HandsText { get; set; }

    /// <summary>The two columns a longer list is shown in, first the upper hands; may be absent, and the list then stays in one.</summary>
    public (Label Left, Label Right)? HandsColumns { get; set; }

    /// <summary>Lists each hand's result, one line per hand; set by the table right after the push.</summary>
    public void ShowHands(string lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        string[] all = lines.Split('\n');
        bool split = all.Length > LinesInOneColumn && HandsColumns is { } columns && columns.Left.Exists() && columns.Right.Exists();
        if (HandsText.Exists())
        {
            HandsText.Text = lines;
            Panel(HandsText).SetActive(!split);
        }

        if (HandsColumns is { } two && two.Left.Exists() && two.Right.Exists())
        {
            int left = (all.Length + 1) / 2;
            two.Left.Text = split ? string.Join('\n', all.Take(left)) : "";
            two.Right.Text = split ? string.Join('\n', all.Skip(left)) : "";
            Panel(two.Left).SetActive(split);
        }
    }

    /// <summary>The plate a list label stands on: its parent, shown and hidden with it.</summary>
    private static SceneObject Panel(Label label) => label.Transform.Parent?.SceneObject ?? label.SceneObject;

    protected override void Awake()
    {
        base.Awake();
        RollupTween = AddComponent<IntTween>();
        if (DismissButton.Exists())
        {
            DismissButton.Interactable = true;
            DismissButton.OnClick.AddListener(Skip);
        }
    }

    /// <summary>Shows the end at once: the total stands, the sparks stop and the table is told.</summary>
    private void Skip()
    {
        StopAllRoutines();
        if (!_finished)
        {
            if (ForegroundObj.Exists())
            {
                ForegroundObj.SetActive(true);
            }

            if (ParticleSystem.Exists())
            {
                ParticleSystem.Stop();
            }

            RollupTween?.Stop();
            WriteAmount(Amount);
            _finished = true;
            AnimationFinished?.Invoke();
        }

        Skipped?.Invoke();
    }

    protected override void Start() => StartRoutine(ProcessOpen());

    private IEnumerator ProcessOpen()
    {
        yield return new WaitForSeconds(TransitionTween.Exists() ? TransitionTween.Duration : 0f);
        if (ForegroundObj.Exists())
        {
            ForegroundObj.SetActive(true);
        }

        if (ParticleSystem.Exists())
        {
            ParticleSystem.Play();
        }

        yield return StartRoutine(ProcessAnimation());
    }

    private IEnumerator ProcessAnimation()
    {
        bool turbo = Speed == DealSpeed.Turbo;
        IntTween counter = RollupTween!;
        counter.End = Amount;
        counter.Duration = turbo ? MathF.Min(Duration, TurboCount) : Duration;
        counter.PlayForward(false);
        if (!turbo)
        {
            yield return new WaitForSeconds(StartDelay);
        }

        while (counter.State == TweenPlaybackState.Playing)
        {
            WriteAmount(counter.Result);
            yield return null;
        }

        WriteAmount(Amount);
        if (ParticleSystem.Exists())
        {
            ParticleSystem.Stop();
        }

        _finished = true;
        AnimationFinished?.Invoke();
        yield return new WaitForSeconds(turbo ? TurboPause : Amount != 0 ? WinPause : ZeroPause);
        Dismiss();
    }

    private void WriteAmount(int amount)
    {
        if (RollupText.Exists())
        {
            // Grouped in thousands like every other amount of the game, so a big total reads at a glance.
            RollupText.Text = NumberText.Format(amount, NumberText.Credits);
        }
    }
}
