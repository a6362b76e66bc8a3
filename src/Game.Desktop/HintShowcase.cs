using Engine;
using Engine.UI;
using Game.Table;
using Game.Trainer;

namespace Game.Desktop;

/// <summary>
/// For pictures of the strategy help (--show-hint): at the first table it finds, bets one credit or the
/// maximum, deals one hand with fast dealing and opens the hint panel as the hold phase starts. With
/// "trainer" it also switches the trainer on and draws holding nothing, so the message names the mistake;
/// with "lobby" it then leaves for the lobby, whose player panel shows the count; with "verdict" it plays at TURBO
/// with the trainer on and no hint open, so the trainer's verdict panel stands after the draw; with "mistakes" it plays
/// three such hands holding nothing and opens the MISTAKES screen; with "lesson" it deals a hand in the LESSON mode and
/// tries to draw a wrong hold three times, so the lesson shows the hold to enter.
/// </summary>
internal sealed class HintShowcase : Component
{
    private Dealer? _dealer;
    private bool _dealt;
    private bool _drawn;
    private bool _left;

    private int _played;
    private int _lessonTries;

    /// <summary>"one", "max", "trainer", "lobby", "verdict", "mistakes" or "lesson".</summary>
    public string Mode { get; set; } = "one";

    protected override void Awake() => SceneObject.SurviveSceneLoads();

    protected override void Update()
    {
        if (_left)
        {
            return;
        }

        _dealer ??= Runtime.FindComponent<Dealer>();
        if (!_dealer.Exists())
        {
            return;
        }

        if (!_dealt && Ready(_dealer.DealButton))
        {
            _dealer.Speed = Mode == "verdict" ? Game.Table.DealSpeed.Turbo : Game.Table.DealSpeed.Fast;
            if (Mode == "max" && Ready(_dealer.MaxButton))
            {
                _dealer.MaxButton.OnClick.Invoke();
            }

            if (Mode is "trainer" or "lobby" or "verdict" or "mistakes" && _dealer.SceneObject.GetComponent<StrategyTrainer>() is { } trainer)
            {
                trainer.IsOn = true;
            }

            if (Mode == "lesson")
            {
                _dealer.Mode = TableMode.Lesson;
            }

            _dealer.DealButton.OnClick.Invoke();
            _dealt = true;
            return;
        }

        if (Mode == "lesson")
        {
            TryWrongHolds();
            return;
        }

        if (_dealt && !_drawn && Ready(_dealer.DrawButton) && _dealer.SceneObject.GetComponent<HintPanel>() is { } panel)
        {
            if (Mode is "verdict" or "mistakes")
            {
                if (_dealer.SceneObject.GetComponent<HoldCoach>()?.Advice is not null)
                {
                    _dealer.DrawButton.OnClick.Invoke();
                    _drawn = true;
                }
            }
            else if (!panel.IsOpen)
            {
                panel.SetOpen(true);
            }
            else if (Mode is "trainer" or "lobby" && _dealer.SceneObject.GetComponent<HoldCoach>()?.Advice is not null)
            {
                _dealer.DrawButton.OnClick.Invoke();
                _drawn = true;
            }
        }

        if (_drawn && Mode == "mistakes" && Ready(_dealer.DealButton) && !_dealer.IsHandInProgress)
        {
            if (++_played < 3)
            {
                _dealt = _drawn = false;
            }
            else
            {
                _dealer.SceneObject.GetComponent<MistakeShortcut>()?.Open();
                _left = true;
            }
        }

        if (_drawn && Mode == "lobby" && Ready(_dealer.DealButton) && !_dealer.IsHandInProgress)
        {
            _dealer.LeaveTable();
            _left = true;
        }
    }

    /// <summary>The lesson: a hold that is not the best (nothing, or the first card when nothing is best) drawn three times, a frame apart.</summary>
    private void TryWrongHolds()
    {
        if (!_dealt || _lessonTries >= 3 || !Ready(_dealer!.DrawButton) || _dealer.SceneObject.GetComponent<HoldCoach>()?.Advice is not { } advice)
        {
            return;
        }

        if (advice.Best.Hold == 0 && _dealer.HoldButtons is { Length: > 0 } toggles && !toggles[0].State)
        {
            toggles[0].State = true;
        }

        _dealer.DrawButton.OnClick.Invoke();
        _lessonTries++;
    }

    private static bool Ready([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Button? button) => button.Exists() && button.SceneObject.ActiveInHierarchy && button.Interactable;
}
