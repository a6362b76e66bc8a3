using System.Globalization;
using Engine;
using Engine.Platform;
using Engine.UI;
using Foundation.Framework;
using Game.Session;

namespace Game.Shell;

/// <summary>
/// The player info panel: when its scene starts it brings the session and the social login up and fills the panel.
/// The balance and the free-credit countdown it shows follow the session's events from the moment the panel is
/// created until it is destroyed, so it never shows a figure the record has left.
/// </summary>
internal sealed class InfoUI : Component
{
    private FacebookClient? _sessionFacebookClientService;
    private SyncClient? _sessionSyncClientService;
    private SyncClient? _listened;
    private Label? _creditsLabel;
    private Label? _timerLabel;
    private Label? _ceilingLabel;

    /// <summary>Shows the balance; set by the scene.</summary>
    public Label? CreditsLabel
    {
        get => _creditsLabel;
        set
        {
            _creditsLabel = value;
            ShowNow();
        }
    }

    /// <summary>Shows the time left of the free-credit minute, and only while the timer runs; set by the scene.</summary>
    public Label? TimerLabel
    {
        get => _timerLabel;
        set
        {
            _timerLabel = value;
            ShowNow();
        }
    }

    /// <summary>In the timer's place, says that free credits stop while the balance is at their ceiling; set by the scene.</summary>
    public Label? CeilingLabel
    {
        get => _ceilingLabel;
        set
        {
            _ceilingLabel = value;
            ShowNow();
        }
    }

    private FacebookClient FacebookClientSession
    {
        get
        {
            if (!_sessionFacebookClientService.Exists())
            {
                _sessionFacebookClientService = Services.Require<FacebookClient>(Runtime, "No FacebookClient service found.");
            }

            return _sessionFacebookClientService;
        }
    }

    private SyncClient SyncClientSession
    {
        get
        {
            if (!_sessionSyncClientService.Exists())
            {
                _sessionSyncClientService = Services.Require<SyncClient>(Runtime, "No SyncClient service found.");
            }

            return _sessionSyncClientService;
        }
    }

    protected override void Awake() => Listen();

    protected override void Start()
    {
        SyncClientSession.Initialize();
        FacebookClientSession.Initialize();
        FacebookClientSession.UpdateFacebookInfo();
        SyncClientSession.UpdateInformation();
        SyncClientSession.CheckTime();
        ShowNow();
    }

    protected override void OnDestroy()
    {
        if (_listened is null)
        {
            return;
        }

        _listened.BalanceChanged -= ShowBalance;
        _listened.Timer.CountdownChanged -= ShowCountdown;
        _listened = null;
    }

    /// <summary>The session outlives the panel: the panel listens from its creation and shows what the session holds now.</summary>
    private void Listen()
    {
        _listened = SyncClientSession;
        _listened.BalanceChanged += ShowBalance;
        _listened.Timer.CountdownChanged += ShowCountdown;
        ShowNow();
    }

    private void ShowNow()
    {
        if (_listened is not null)
        {
            ShowBalance(null);
            ShowCountdown(_listened.Timer.Countdown);
        }
    }

    private void ShowBalance(BalanceChange? change)
    {
        if (CreditsLabel.Exists())
        {
            int balance = change?.After ?? _listened?.NumCredits ?? 0;
            CreditsLabel.Text = NumberText.Format(balance, NumberText.Credits);
        }
    }

    private void ShowCountdown(FreeCreditCountdown countdown)
    {
        if (!TimerLabel.Exists())
        {
            return;
        }

        TimerLabel.Enabled = countdown.Shown;
        TimerLabel.Text = countdown.Text;
        if (CeilingLabel.Exists())
        {
            CeilingLabel.Enabled = countdown.AtCeiling;
            CeilingLabel.Text = FreeCreditCountdown.CeilingText;
        }
    }
}
