using System.Globalization;
using Engine;

namespace Game.Session;

/// <summary>
/// The free-credit timer: while the balance is low, every minute that runs to its end adds 100 credits. The due time
/// of the running minute is the record's "nextTime", on the wall clock, which is read when the game starts and when a
/// due time is stored; while the game runs the countdown follows the monotonic clock, so a clock put back or
/// forward during play neither stalls the grants nor hurries them. A due time more than a minute ahead is always
/// one minute away. Whatever shows the countdown listens to <see cref="CountdownChanged"/>.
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

    // The running free-credit minute: its due time on the wall clock (what the record keeps) and the moment it ends
    // on the monotonic clock (what the countdown goes by).
    private DateTimeOffset? _due;
    private long _endsAt;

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

    /// <summary>
    /// The time left of the running minute as "mm:ss" ("00:00" once it is due): by the monotonic clock while the
    /// countdown runs, else by the stored due time, never more than a minute.
    /// </summary>
    public string GameTime()
    {
        if (IsRunning)
        {
            // A due time stored by other means (a synchronisation not yet followed) is the one the countdown goes by.
            if (ReadDueTime() is { } stored && stored != _due)
            {
                Follow(stored);
            }

            return TimeLeftText(Left);
        }

        DateTimeOffset now = _time.GetLocalNow();
        return TimeLeftText(AtMostAPeriod((ReadDueTime() ?? now) - now));
    }

    /// <summary>Tells the listeners the time left again.</summary>
    public void UpdateTimer() => SetText(GameTime());

    /// <summary>
    /// Shows the timer and starts the countdown to the stored due time unless one is running; a due time that is
    /// missing or already past starts a fresh minute (the minutes while the timer was hidden earn nothing).
    /// </summary>
    public void StartTimer()
    {
        if (IsRunning)
        {
            Log.Info("start timer seconds: " + SecondsLeft(Left).ToString(CultureInfo.InvariantCulture));
            Show(true);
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
        if (IsRunning && DueTimeText.TryParse(stored, out DateTimeOffset storedDue) && storedDue != _due)
        {
            Follow(storedDue);
        }

        if (string.IsNullOrEmpty(stored))
        {
            _book.TryWrite("the free-credit time", () => _playerInfo.PutDefault(NextTimeKey, DueTimeText.ToText(OneMinuteFromNow())));
        }
    }

    /// <summary>
    /// Moves the countdown on by the monotonic clock, neither the game's (a faster game clock speeds the animations,
    /// never the grants) nor the wall clock (which the player or the system may set while the game runs).
    /// </summary>
    public void Tick()
    {
        if (!IsRunning)
        {
            return;
        }

        TimeSpan left = Left;
        if (left > TimeSpan.Zero)
        {
            SetText(TimeLeftText(left));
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
        if (IsRunning)
        {
            Log.Info("start timer seconds: " + SecondsLeft(Left).ToString(CultureInfo.InvariantCulture));
            Show(true);
            return;
        }

        // A due time more than a minute ahead (the clock was put back, or the record came from a device whose
        // clock is ahead) is one minute away, and stored so.
        DateTimeOffset now = _time.GetLocalNow();
        if (due - now > Period)
        {
            due = now + Period;
            _book.TryWrite("the free-credit time", () => _playerInfo.Put(NextTimeKey, DueTimeText.ToText(due)));
        }

        Log.Info("start timer seconds: " + SecondsLeft(due, now).ToString(CultureInfo.InvariantCulture));
        Show(true);
        IsRunning = true;
        Follow(due);
        SetText(TimeLeftText(Left));
    }

    /// <summary>The minute of the countdown ends at <paramref name="due"/>, as the wall clock reads now, and at most a minute from now.</summary>
    private void Follow(DateTimeOffset due)
    {
        TimeSpan left = AtMostAPeriod(due - _time.GetUtcNow());
        _due = due;
        _endsAt = _time.GetTimestamp() + (long)Math.Ceiling(left.TotalSeconds * _time.TimestampFrequency);
    }

    /// <summary>What is left of the running minute by the monotonic clock.</summary>
    private TimeSpan Left
    {
        get
        {
            long ticks = _endsAt - _time.GetTimestamp();
            return ticks <= 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(ticks / (double)_time.TimestampFrequency);
        }
    }

    private static readonly TimeSpan Period = TimeSpan.FromMinutes(PeriodMinutes);

    private static TimeSpan AtMostAPeriod(TimeSpan left) => left < TimeSpan.Zero ? TimeSpan.Zero : left > Period ? Period : left;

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
            Follow(due);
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

    private static int SecondsLeft(DateTimeOffset due, DateTimeOffset now) => SecondsLeft(AtMostAPeriod(due - now));

    private static int SecondsLeft(TimeSpan left) => (int)Math.Ceiling(Math.Max(0, left.TotalSeconds));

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
