/*
 * Plays the free-credit countdown against a stored balance and due time: a finished minute adds
 * 100 credits up to a ceiling, and start-up or a debit can set the countdown going. A test that
 * needs an earlier record seeds the folder first, then StartWorld builds a SessionWorld on it and
 * brings its session up. From there Play, or the clock and the runtime stepped by hand, moves time
 * on, and the test reads the balance, the stored record, the labels and the log. The seed has to
 * come before the world, because start-up decides from what is stored.
 */
using Engine;
using Game.Session;

namespace Game.Tests.Session;

public sealed class FreeCreditTimerTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private SessionWorld? _world;

    /// <summary>
    /// The world goes before the folder it was built on. It is null when a test fails before
    /// building one.
    /// </summary>
    public void Dispose()
    {
        _world?.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The stored due time has no fraction of a second. Started at 17:05:09.250, the minute is due
    /// at 17:06:09.250 but stored as 17:06:09, so 59.75 s are left and the label, which drops the
    /// fraction, reads 00:59.
    /// </summary>
    [Theory]
    [InlineData(0, "01:00")]
    [InlineData(250, "00:59")]
    public void AFirstStartStores2000CreditsAndADueTimeAMinuteAheadAndCountsDown(int startMilliseconds, string firstLabel)
    {
        SessionWorld world = StartWorld(SessionWorld.Start.AddMilliseconds(startMilliseconds));

        Assert.Equal(2000, world.Session.NumCredits);
        Assert.Equal("2000", world.Record.Get("credits"));
        Assert.Equal(DueTimeText.ToText(world.Now.AddMinutes(1)), world.Record.Get("nextTime"));
        Assert.Equal("2025-03-04T17:06:09+02:00", world.Record.Get("nextTime"));
        Assert.Equal("2,000", world.CreditsLabel.Text);
        Assert.True(world.Session.IsCountdownRunning);
        Assert.True(world.TimerLabel.Enabled);
        Assert.Equal(firstLabel, world.TimerLabel.Text);
    }

    [Fact]
    public void AFinishedMinuteAdds100CreditsAndStartsTheNextOne()
    {
        SessionWorld world = StartWorld();

        // One second short of the minute must leave the balance alone, which pins the grant to the
        // 60th second and not to an earlier one.
        world.Play(59);
        Assert.Equal(2000, world.Session.NumCredits);
        Assert.Equal("00:01", world.TimerLabel.Text);

        world.Play(1);

        Assert.Equal(2100, world.Session.NumCredits);
        Assert.Equal("2100", world.Record.Get("credits"));
        Assert.Equal("2,100", world.CreditsLabel.Text);
        Assert.True(world.Session.IsCountdownRunning);
        Assert.Contains("Credit Add Amount: 100", world.InfoLines);
    }

    /// <summary>
    /// The balance after the grant decides whether another minute starts: 4799 becomes 4899 and
    /// goes on, 4800 becomes 4900 and stops. 4900 can still take the whole 100, to exactly 5000,
    /// while 4950 gets nothing because 5050 would pass the ceiling; there is no partial grant.
    /// </summary>
    [Theory]
    [InlineData(4799, 4899, true)]
    [InlineData(4800, 4900, false)]
    [InlineData(4900, 5000, false)]
    [InlineData(4950, 4950, false)]
    public void AFinishedMinuteGrantsOnlyUpTo5000AndGoesOnOnlyBelow4900(int balance, int after, bool goesOn)
    {
        SessionWorld world = StartWorld();
        world.Session.SetCredit((uint)balance);

        world.Play(60);

        Assert.Equal(after, world.Session.NumCredits);
        Assert.Equal(goesOn, world.Session.IsCountdownRunning);
        Assert.Equal(goesOn, world.TimerLabel.Enabled);

        // Where the countdown stops, its place says why and when it comes back.
        Assert.Equal(!goesOn, world.CeilingLabel.Enabled);
        if (!goesOn)
        {
            Assert.Equal("FREE CREDITS RESUME BELOW 5,000", world.CeilingLabel.Text);
        }
    }

    /// <summary>
    /// A passed due time starts a full minute at 4899 but none at 4900. A due time 30 s ahead is
    /// counted down even at a balance of 9000. One 90 s or 180 s ahead is cut to a fresh minute. In
    /// none of these cases does start-up itself change the balance.
    /// </summary>
    [Theory]
    [InlineData(-5, 4899, 60, true)]
    [InlineData(-5, 4900, 0, false)]
    [InlineData(30, 9000, 30, true)]
    [InlineData(90, 2000, 60, true)]
    [InlineData(180, 2000, 60, true)]
    public void AStartUpRunsTheTimerByTheStoredDueTimeAndBalance(
        int dueInSeconds, int balance, int countdown, bool shown)
    {
        string due = DueTimeText.ToText(SessionWorld.Start.AddSeconds(dueInSeconds));
        SessionWorld.Seed(_folder.Path, ("credits", $"{balance}"), ("nextTime", due));

        SessionWorld world = StartWorld();

        Assert.Equal(balance, world.Session.NumCredits);
        Assert.Equal(shown, world.TimerLabel.Enabled);
        Assert.Equal(countdown > 0, world.Session.IsCountdownRunning);
        Assert.Equal(countdown > 0, world.InfoLines.Contains($"start timer seconds: {countdown}"));
        // The stored due time is rewritten just where a fresh minute begins. With -5 s and 4900
        // credits no countdown starts, so the old text stays; with 30 s ahead the countdown takes
        // up the stored time and keeps it.
        string expectedDue = dueInSeconds is < 0 or >= 60 && countdown > 0
            ? DueTimeText.ToText(world.Now.AddMinutes(1))
            : due;
        Assert.Equal(expectedDue, world.Record.Get("nextTime"));
    }

    [Fact]
    public void AHighBalanceAtStartUpWithADueTimeAheadCountsDownButGrantsNothing()
    {
        SessionWorld.Seed(_folder.Path, ("credits", "9000"), ("nextTime", DueTimeText.ToText(SessionWorld.Start.AddSeconds(30))));
        SessionWorld world = StartWorld();

        // Start-up takes up the 30 s that are left, so 60 s of play goes well past its end; the
        // balance is above the ceiling, so nothing is added and no new minute follows.
        world.Play(60);

        Assert.Equal(9000, world.Session.NumCredits);
        Assert.False(world.Session.IsCountdownRunning);
        Assert.False(world.TimerLabel.Enabled);
    }

    [Fact]
    public void ADueTimeMoreThanAMinuteAheadStartsAFreshMinuteInsteadOfGrantingAtOnce()
    {
        SessionWorld.Seed(_folder.Path, ("credits", "2000"), ("nextTime", DueTimeText.ToText(SessionWorld.Start.AddSeconds(90))));

        SessionWorld world = StartWorld();

        Assert.Equal(2000, world.Session.NumCredits);
        Assert.Equal("01:00", world.TimerLabel.Text);
        world.Play(60);
        Assert.Equal(2100, world.Session.NumCredits);
    }

    /// <summary>
    /// The balance left after the debit is what counts: 2409 less 10 is 2399 and starts the timer,
    /// 2410 less 10 is 2400 and does not. A refused debit is judged by the unchanged balance, so 5
    /// starts it and 2405 does not.
    /// </summary>
    [Theory]
    [InlineData(2409u, 10u, true, true)]
    [InlineData(2410u, 10u, true, false)]
    [InlineData(5u, 10u, false, true)]
    [InlineData(2405u, 10u, false, false)]
    public void ADebitThatLeavesLessThan2400StartsTheTimer(uint balance, uint amount, bool taken, bool starts)
    {
        // A balance of 4950 with a passed due time brings the session up with no countdown, so one
        // that runs later must come from the steps below.
        SessionWorld.Seed(_folder.Path, ("credits", "4950"), ("nextTime", DueTimeText.ToText(SessionWorld.Start.AddSeconds(-5))));
        SessionWorld world = StartWorld();
        Assert.False(world.Session.IsCountdownRunning);
        world.Session.SetCredit(balance);
        if (!taken)
        {
            // One credit more than the balance makes the debit fail, replacing the amount given in
            // the case.
            amount = balance + 1;
        }

        Assert.Equal(taken, world.Session.Debit(amount));

        Assert.Equal(starts, world.Session.IsCountdownRunning);
        Assert.Equal(starts, world.TimerLabel.Enabled);
    }

    [Fact]
    public void StartingTheTimerWhileACountdownRunsShowsItAndChangesNothingElse()
    {
        SessionWorld world = StartWorld();
        world.Play(20);
        // The routine count shows whether StartTimer adds a second countdown beside the running
        // one, which could grant the same minute twice. The label is hidden and the log cleared so
        // that the effects of this one call stand out.
        int routines = world.Runtime.RoutineCount;
        world.TimerLabel.Enabled = false;
        world.Log.Clear();

        world.Session.StartTimer();

        Assert.Equal(["start timer seconds: 40", "Show Timer: True"], world.InfoLines);
        Assert.True(world.TimerLabel.Enabled);
        Assert.Equal(routines, world.Runtime.RoutineCount);
        world.Play(40);
        Assert.Equal(2100, world.Session.NumCredits);
    }

    [Theory]
    [InlineData(65, "01:00")] // more than a minute ahead is one minute away
    [InlineData(60, "01:00")]
    [InlineData(59, "00:59")]
    [InlineData(9, "00:09")]
    [InlineData(0, "00:00")]
    public void TheTimeLeftPadsMinutesAndSecondsToTwoDigits(int secondsLeft, string text)
    {
        SessionWorld world = StartWorld();
        // The due time is replaced in the record after start-up, and GameTime answers from it: the
        // text follows the stored value, not the countdown already running.
        world.Record.Put("nextTime", DueTimeText.ToText(world.Now.AddSeconds(secondsLeft)));

        Assert.Equal(text, world.Session.GameTime());
    }

    [Fact]
    public void APassedDueTimeReadsAsNoTimeLeftAndReadingItChangesNothing()
    {
        SessionWorld world = StartWorld();
        string passed = DueTimeText.ToText(world.Now.AddSeconds(-30));
        world.Record.Put("nextTime", passed);

        Assert.Equal("00:00", world.Session.GameTime());
        Assert.Equal(passed, world.Record.Get("nextTime"));
    }

    /// <summary>
    /// By the frame lengths alone, 599 frames would come to 599 s, about 21 s or about 10 s before
    /// any time scale, while the wall clock moves 59.9 s in each case. The grant has to follow the
    /// latter.
    /// </summary>
    [Theory]
    [InlineData(1000f, 1f)]
    [InlineData(1f, 1f / 28f)]
    [InlineData(0.5f, 1f / 60f)]
    public void TheMinuteIsAMinuteOfTheWallClockWhateverTheGameClockDoes(float timeScale, float frameTime)
    {
        SessionWorld world = StartWorld();
        world.Runtime.Clock.TimeScale = timeScale;

        // 59.9 s on the wall clock in frames of the game's own length: no grant however far the game clock ran.
        var step = TimeSpan.FromSeconds(0.1);
        for (int i = 0; i < 599; i++)
        {
            // The clock moves before the step, so the frame already sees the new time; the 600th
            // pair reaches the full minute.
            world.Time.Advance(step);
            world.Runtime.Step(frameTime);
        }

        Assert.Equal(2000, world.Session.NumCredits);
        Assert.Equal("00:00", world.TimerLabel.Text);

        world.Time.Advance(step);
        world.Runtime.Step(frameTime);

        Assert.Equal(2100, world.Session.NumCredits);
        Assert.Equal("01:00", world.TimerLabel.Text);
    }

    /// <summary>
    /// Adding 100 to either of the two larger balances would pass int.MaxValue, and to the third
    /// would reach it exactly. All are far above the ceiling, so the first minute ends without a
    /// grant, and a debit of 10 leaves far more than 2400.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MaxValue - 50)]
    [InlineData(int.MaxValue - 100)]
    public void NearTheLargestBalanceNoMinuteRunsAndNothingOverflows(int balance)
    {
        SessionWorld world = StartWorld();
        world.Session.SetCredit((uint)balance);
        world.Play(60);

        Assert.Equal(balance, world.Session.NumCredits);
        Assert.Equal(0, world.Session.CheckTime());
        Assert.False(world.TimerLabel.Enabled);
        Assert.True(world.Session.Debit(10));
        Assert.False(world.Session.IsCountdownRunning);
        Assert.False(world.TimerLabel.Enabled);
        Assert.DoesNotContain(world.Log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// Text in another form than DueTimeText writes is not fatal: it is treated as a time already
    /// reached, a fresh minute is stored over it, and a warning quotes the old text.
    /// </summary>
    [Fact]
    public void ADueTimeThatDoesNotReadCountsAsDueNowAndIsWrittenAfresh()
    {
        SessionWorld.Seed(_folder.Path, ("credits", "2000"), ("nextTime", "3/4/2025 5:06:09 PM"));

        SessionWorld world = StartWorld();

        Assert.True(world.Session.IsCountdownRunning);
        Assert.Equal(DueTimeText.ToText(world.Now.AddMinutes(1)), world.Record.Get("nextTime"));
        Assert.Contains(
            world.Log.Lines,
            l => l.Level == LogLevel.Warning && l.Message.Contains("\"3/4/2025 5:06:09 PM\" is not a time this game wrote", StringComparison.Ordinal));
    }

    /// <summary>
    /// The wall clock set back an hour or a day, or forward five minutes every ten seconds, while the game runs: the
    /// next 100 credits come within 61 s, the countdown never reads more than a minute, and only one minute's credits
    /// come per minute played.
    /// </summary>
    [Theory]
    [InlineData("back an hour", -60, 0)]
    [InlineData("back a day", -1440, 0)]
    [InlineData("forward five minutes every ten seconds", 5, 10)]
    public void AClockSetDuringPlayNeitherStallsNorHurriesTheFreeCredits(string change, int minutes, int everySeconds)
    {
        var clock = new SettableWallClock(SessionWorld.Start);
        _world = new SessionWorld(_folder.Path, time: clock);
        SessionWorld world = _world;
        world.Session.SetCredit(1000);
        world.Play(20);

        clock.SetWallBy(TimeSpan.FromMinutes(minutes));
        var readings = new List<string>();
        // Zero means that no grant has been seen yet; the loop counts from 1, so it cannot be
        // mistaken for a real second.
        int grantedAfter = 0;
        for (int second = 1; second <= 121; second++)
        {
            if (everySeconds > 0 && second % everySeconds == 0)
            {
                clock.SetWallBy(TimeSpan.FromMinutes(minutes));
            }

            world.Play(1);
            readings.Add(world.TimerLabel.Text);
            if (grantedAfter == 0 && world.Session.NumCredits > 1000)
            {
                grantedAfter = second;
            }
        }

        Assert.True(grantedAfter is > 0 and <= 61, $"{change}: the first 100 credits came after {grantedAfter} s.");
        // 20 s and then 121 s are played, 141 s in all, which holds two full minutes whether the
        // first goes on or begins again at the change: 1000 + 2 × 100. Credits given at each of
        // the 13 forward jumps would come to far more.
        Assert.Equal(1200, world.Session.NumCredits);
        // Ordinal comparison orders these texts by time because minutes and seconds are padded to
        // two digits: 00:59 comes before 01:00, and 01:01 after it.
        Assert.All(readings, text => Assert.True(string.CompareOrdinal(text, "01:00") <= 0, $"{change}: the countdown read {text}."));
    }

    private SessionWorld StartWorld(DateTimeOffset? start = null)
    {
        _world = new SessionWorld(_folder.Path, start: start);
        // The getter is read for its effect: the session is brought up here, so a test can look at
        // the labels and the record at once.
        _ = _world.Session;
        return _world;
    }
}
