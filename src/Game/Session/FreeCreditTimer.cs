using System.Globalization;
using Engine;

namespace Game.Session;

/// <summary>
/// The free-credit timer: while the balance is low, every minute that runs to its end on the wall clock adds 100
/// credits. The due time of the running minute is the record's "nextTime". Whatever shows the countdown listens to
/// <see cref="CountdownChanged"/>.
/// </summary>
internal sealed class FreeCreditTimer
{
    /// <summary>The timer's period in minutes: a due time is always set to now plus this.</summary>
    public const int PeriodMinutes = 1;

    public const int FreeCredits = 100;

    /// <summary>A finished minute grants only while the balance stays at or below this.</summary>
    public const int FreeCreditsCeiling = 5000;

    internal const string NextTimeKey = "nextTime";

    private const int SecondsPerMinute = 60;

    private readonly Dataset _playerInfo;
    private readonly BalanceBook _book;
    private readonly TimeProvider _time;
    private readonly Action _askForSync;

    // The due time of the running free-credit minute, on the wall clock.
    private DateTimeOffset? _due;

    public FreeCreditTimer(Dataset playerInfo, BalanceBook book, TimeProvider time, Action askForSync)
    {
        ArgumentNullException.ThrowIfNull(playerInfo);
        ArgumentNullException.ThrowIfNull(book);
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(askForSync);
        _playerInfo = playerInfo;
        _book = book;
        _time = time;
        _askForSync = askForSync;
        book.DebitAttempted += StartWhenLow;
    }

    /// <summary>Raised when the countdown's text or its visibility changes.</summary>
    public event Action<FreeCreditCountdown>? CountdownChanged;

    public bool IsRunning { get; private set; }

    /// <summary>A finished minute's grant waits for the cloud to say whether another device granted it already.</summary>
    public bool IsClaiming { get; private set; }

    /// <summary>
    /// Asks, when the record is synchronised, whether this device may grant the minute that ended (the next due time is
    /// given), and answers through the callback; null grants at once. Two devices whose minutes end together grant once.
    /// </summary>
    public Action<DateTimeOffset, Action<bool>>? ClaimMinute { get; set; }

    /// <summary>The countdown as it is shown now: whether the timer is visible and the time left it reads.</summary>
    public FreeCreditCountdown Countdown { get; private set; } = new(false, "");

    /// <summary>Starts the countdown when it is due and returns its length in seconds, or 0 when the timer is hidden.</summary>
    public double CheckTime()
    {
        DateTimeOffset now = _time.GetLocalNow();
        if (ReadDueTime() is { } due && now < due)
        {
            // A due time is never set more than one period ahead; one that is (the clock was put
            // back, or it was written on a device whose clock is ahead) starts a fresh period
            // rather than granting credits at once.
            if ((due - now).TotalMinutes >= PeriodMinutes)
            {
                due = OneMinuteFromNow();
                PutDueTime(due);
            }

            Start(due);
            return SecondsLeft(due, now);
        }

        if ((long)_book.Balance + FreeCredits > 4999)
        {
            Show(false);
            return 0;
        }

        DateTimeOffset next = OneMinuteFromNow();
        PutDueTime(next);
        Start(next);
        return SecondsPerMinute;
    }

    /// <summary>The time left of the running minute as "mm:ss", by the wall clock; "00:00" once it is due.</summary>
    public string GameTime()
    {
        DateTimeOffset now = _time.GetLocalNow();
        return TimeLeftText((ReadDueTime() ?? now) - now);
    }

    /// <summary>Tells the listeners the time left again.</summary>
    public void UpdateTimer() => SetText(GameTime());

    /// <summary>
    /// Shows the timer and starts the countdown to the stored due time unless one is running; a due time that is
    /// missing or already past starts a fresh minute (the minutes while the timer was hidden earn nothing).
    /// </summary>
    public void StartTimer()
    {
        if (IsRunning && _due is { } running)
        {
            Start(running);
            return;
        }

        DateTimeOffset now = _time.GetLocalNow();
        if (ReadDueTime() is not { } due || due <= now)
        {
            due = OneMinuteFromNow();
            PutDueTime(due);
        }

        Start(due);
    }

    /// <summary>Starts a new free-credit minute from now.</summary>
    public void SetTime()
    {
        PutDueTime(OneMinuteFromNow());
        _askForSync();
    }

    /// <summary>
    /// Follows the record after it was read: a due time changed by a synchronisation is the one the running countdown
    /// goes by, and a record without one gets one a minute ahead.
    /// </summary>
    public void FollowRecord()
    {
        string? stored = _playerInfo.Get(NextTimeKey);
        if (IsRunning && DueTimeText.TryParse(stored, out DateTimeOffset storedDue))
        {
            _due = storedDue;
        }

        if (string.IsNullOrEmpty(stored))
        {
            _book.TryWrite("the free-credit time", () => _playerInfo.PutDefault(NextTimeKey, DueTimeText.ToText(OneMinuteFromNow())));
        }
    }

    /// <summary>Moves the countdown on by the wall clock, not the game's: a faster game clock speeds the animations, never the grants.</summary>
    public void Tick()
    {
        if (!IsRunning || _due is not { } due)
        {
            return;
        }

        DateTimeOffset now = _time.GetLocalNow();
        if (now < due)
        {
            SetText(TimeLeftText(due - now));
            return;
        }

        IsRunning = false;
        _due = null;
        SetText("00:00");
        FinishMinute();
    }

    /// <summary>A balance that a minute's grant would leave under 2500 runs the free-credit timer.</summary>
    private void StartWhenLow()
    {
        if ((long)_book.Balance + FreeCredits < 2500)
        {
            StartTimer();
        }
    }

    private void Start(DateTimeOffset due)
    {
        Log.Info("start timer seconds: " + SecondsLeft(due, _time.GetLocalNow()).ToString(CultureInfo.InvariantCulture));
        Show(true);
        if (!IsRunning)
        {
            IsRunning = true;
            _due = due;
            SetText(TimeLeftText(due - _time.GetLocalNow()));
        }
    }

    /// <summary>The minute is over: its credits, unless the balance is high enough, then the next minute or a hidden timer.</summary>
    private void FinishMinute()
    {
        if ((long)_book.Balance + FreeCredits <= FreeCreditsCeiling)
        {
            if (ClaimMinute is { } claim)
            {
                // The next minute is written first, and the grant waits for the cloud's word on it.
                DateTimeOffset next = OneMinuteFromNow();
                PutDueTime(next);
                IsClaiming = true;
                claim(next, granted =>
                {
                    IsClaiming = false;
                    if (granted)
                    {
                        _book.GrantFree(FreeCredits);
                    }
                    else
                    {
                        Log.Info("Another device has granted this minute's free credits.");
                    }

                    GoOn();
                });
                return;
            }

            _book.GrantFree(FreeCredits);
        }

        GoOn();
    }

    /// <summary>After a minute: the next one, or a hidden timer when the balance is too high for free credits.</summary>
    private void GoOn()
    {
        if ((long)_book.Balance + FreeCredits > FreeCreditsCeiling)
        {
            Show(false);
        }
        else
        {
            CheckTime();
        }
    }

    private void PutDueTime(DateTimeOffset due)
    {
        if (IsRunning)
        {
            _due = due;
        }

        _book.TryWrite("the free-credit time", () => _playerInfo.Put(NextTimeKey, DueTimeText.ToText(due)));
    }

    private void Show(bool visible)
    {
        Log.Info("Show Timer: " + (visible ? "True" : "False"));
        // The timer is hidden only when the balance has reached the free credits' ceiling.
        Countdown = Countdown with { Shown = visible, AtCeiling = !visible };
        CountdownChanged?.Invoke(Countdown);
    }

    private void SetText(string text)
    {
        if (text == Countdown.Text)
        {
            return;
        }

        Countdown = Countdown with { Text = text };
        CountdownChanged?.Invoke(Countdown);
    }

    /// <summary>The due time, or null when the record has none or holds a text this game did not write.</summary>
    private DateTimeOffset? ReadDueTime()
    {
        string? text = _playerInfo.Get(NextTimeKey);
        if (DueTimeText.TryParse(text, out DateTimeOffset due))
        {
            return due;
        }

        if (!string.IsNullOrEmpty(text))
        {
            Log.Warning($"The stored free-credit time \"{text}\" is not a time this game wrote; the time counts as due now.");
        }

        return null;
    }

    private DateTimeOffset OneMinuteFromNow() => _time.GetLocalNow().AddMinutes(PeriodMinutes);

    private static int SecondsLeft(DateTimeOffset due, DateTimeOffset now) => (int)Math.Ceiling(Math.Max(0, (due - now).TotalSeconds));

    private static string TimeLeftText(TimeSpan left)
    {
        if (left < TimeSpan.Zero)
        {
            left = TimeSpan.Zero;
        }

        return ((int)left.TotalMinutes).ToString("00", CultureInfo.InvariantCulture) + ":"
               + left.Seconds.ToString("00", CultureInfo.InvariantCulture);
    }
}
