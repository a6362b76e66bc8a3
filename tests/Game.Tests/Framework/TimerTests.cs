/*
 * Checks Timer by stepping a simulated engine in fixed frame times and comparing what the timer's
 * events leave in the lists and counters below. The helper Timer steps one frame, creates the
 * timer and attaches the recorders; a test then calls Play and steps on. An undelayed Play adds
 * the time of the frame already stepped at once, so a first value is recorded before the test
 * steps again. xUnit builds a new instance for each test case, which resets the runtime and the
 * recorders.
 */
using System.Globalization;
using Engine;
using Foundation.Framework;
using Timer = Foundation.Framework.Timer;

namespace Game.Tests.Framework;

public sealed class TimerTests
{
    private readonly EngineRuntime _runtime = EngineRuntime.Reset();
    private readonly List<float> _times = [];
    private readonly List<float> _progress = [];
    private int _plays;
    private int _finishes;
    private int _iterations;

    private Timer Timer(float frame, float duration = 1f, bool looping = false)
    {
        // Must come before Play, because Play's first update uses the time of the latest frame:
        // with 0.25 here, Play(0f) records 0.25 straight away.
        _runtime.Step(frame);
        Timer timer = new SceneObject("Timer").AddComponent<Timer>();
        timer.Duration = duration;
        timer.IsLooping = looping;
        timer.OnUpdate.AddListener(_times.Add);
        timer.OnProgress.AddListener(_progress.Add);
        timer.OnPlay.AddListener(() => _plays++);
        timer.OnFinish.AddListener(() => _finishes++);
        timer.OnIterate.AddListener(() => _iterations++);
        return timer;
    }

    /// <summary>
    /// The invariant culture keeps "0.4" readable on machines whose decimal separator is a comma.
    /// </summary>
    private static float[] Floats(string text) => [.. text.Split(' ').Select(f => float.Parse(f, CultureInfo.InvariantCulture))];

    /// <summary>
    /// A looping timer carries the excess over: 0.8 + 0.4 = 1.2 becomes 0.2, and reaching 1 exactly
    /// becomes 0, which also counts as an iteration. A timer that does not loop is cut to its
    /// duration instead, so one frame of 1 with a duration of 0.5 records 0.5.
    /// </summary>
    [Theory]
    [InlineData(false, 0.4f, 1f, "0.4 0.8 1", 1, 0)]
    [InlineData(true, 0.4f, 1f, "0.4 0.8 0.2 0.6 0 0.4", 0, 2)]
    [InlineData(false, 0.25f, 1f, "0.25 0.5 0.75 1", 1, 0)]
    [InlineData(false, 1f, 0.5f, "0.5", 1, 0)]
    [InlineData(true, 0.3f, 0.5f, "0.3 0.1 0.4 0.2", 0, 2)]
    public void StepsAddTheFrameTimeAndWrapOrStopAtTheEnd(bool looping, float frame, float duration, string times, int finishes, int iterations)
    {
        Timer timer = Timer(frame, duration, looping);
        float[] expected = Floats(times);

        timer.Play(0f);
        while (_times.Count < expected.Length)
        {
            _runtime.Step(frame);
        }

        Assert.Equal(expected, _times, (a, b) => MathF.Abs(a - b) < 1e-5f);
        Assert.Equal(expected.Select(t => t / duration), _progress, (a, b) => MathF.Abs(a - b) < 1e-5f);
        Assert.Equal(finishes, _finishes);
        Assert.Equal(iterations, _iterations);
        Assert.Equal(1, _plays);
    }

    [Fact]
    public void ADurationCutBelowTheTimePlayedFinishesTheTimerAtItsNewEnd()
    {
        // Play and one step bring the time to 0.8, already past the new duration of 0.3. The next
        // step pulls it back to 0.3 and finishes; the last one lets the routine end without a
        // second finish.
        Timer timer = Timer(0.4f, duration: 1f);
        timer.Play(0f);
        _runtime.Step(0.4f);

        timer.Duration = 0.3f;
        _runtime.Step(0.4f);
        _runtime.Step(0.4f);

        Assert.Equal(1, _finishes);
        Assert.False(timer.IsPlaying);
        Assert.Equal(0.3f, _times[^1], 5);
    }

    [Fact]
    public void AFinishedRunEndsItsRoutineInTheFollowingFrame()
    {
        Timer timer = Timer(0.4f);
        timer.Play(0f);
        _runtime.Step(0.4f);
        _runtime.Step(0.4f);
        Assert.Equal(1, _finishes);
        // The third update reaches the end and raises the finish, yet the routine still waits for
        // one more frame. That frame only clears IsPlaying and records no fourth time.
        Assert.True(timer.IsPlaying);

        _runtime.Step(0.4f);

        Assert.False(timer.IsPlaying);
        Assert.Equal(3, _times.Count);
        Assert.Equal(1f, timer.Progress);
    }

    [Fact]
    public void DelayPassesBeforeThePlayBegins()
    {
        // IsPlaying is already true during the delay, although OnPlay has not been raised. The
        // second step raises OnPlay and makes the first update together, hence the single time
        // 0.25.
        Timer timer = Timer(0.25f);

        timer.Play(0.5f);
        Assert.True(timer.IsPlaying);
        _runtime.Step(0.25f);
        Assert.Equal(0, _plays);
        _runtime.Step(0.25f);

        Assert.Equal(1, _plays);
        Assert.Equal([0.25f], _times);
    }

    [Fact]
    public void PlayOnAPlayingTimerDoesNotRestartIt()
    {
        Timer timer = Timer(0.25f);
        timer.Play(0f);
        _runtime.Step(0.25f);

        timer.Play(0f);

        // A restart would have raised OnPlay twice, and an extra update in the second Play would
        // have left a third time in the list.
        Assert.Equal(1, _plays);
        Assert.Equal([0.25f, 0.5f], _times);
    }

    [Fact]
    public void StopOfAnIdleTimerReportsZeroButNoFinish()
    {
        Timer timer = Timer(0.25f);

        timer.Stop();

        Assert.Equal(0, _finishes);
        Assert.Equal([0f], _times);
        Assert.Equal([0f], _progress);
    }

    [Fact]
    public void StopOfAPlayingTimerFinishesItAndGoesBackToTheStart()
    {
        Timer timer = Timer(0.25f);
        timer.Play(0f);

        // Stop raises the finish itself and moves the time to zero; the step afterwards shows that
        // no routine is left to move it again.
        timer.Stop();
        _runtime.Step(0.25f);

        Assert.Equal(1, _finishes);
        Assert.False(timer.IsPlaying);
        Assert.Equal(0f, timer.Progress);
    }

    [Fact]
    public void PauseKeepsTheTimeAndPlayGoesOnFromIt()
    {
        Timer timer = Timer(0.25f);
        timer.Play(0f);

        timer.Pause();
        _runtime.Step(0.25f);
        Assert.False(timer.IsPlaying);
        Assert.Equal(0.25f, timer.Progress);

        timer.Play(0f);
        // Play continues from the kept 0.25 and adds a frame at once, giving 0.5. Resuming counts
        // as a new play, so OnPlay has been raised twice.
        Assert.Equal(0.5f, timer.Progress);
        Assert.Equal(2, _plays);
    }

    [Fact]
    public void PlayingAFinishedTimerAnnouncesThePlayAndEndsAtOnce()
    {
        Timer timer = Timer(1f);
        timer.Play(0f);
        _runtime.Step(1f);

        // The time still stands at the end, so this play is announced but leaves nothing running.
        // Reset takes the time back, after which Play has a run to make and IsPlaying holds until
        // the following frame.
        timer.Play(0f);

        Assert.Equal(2, _plays);
        Assert.False(timer.IsPlaying);
        timer.Reset();
        timer.Play(0f);
        Assert.True(timer.IsPlaying);
    }

    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-1f, 0f)]
    public void ProgressWriteClampsMovesTheTimeAndReportsIt(float written, float progress)
    {
        Timer timer = Timer(0.25f, duration: 2f);

        timer.Progress = written;

        Assert.Equal(progress, timer.Progress);
        // With a duration of 2 a written 0.25 moves the time to 0.5, while 1.5 is cut to 1 and
        // gives 2.
        Assert.Equal([progress * 2f], _times);
        Assert.Equal([progress], _progress);
    }

    [Fact]
    public void TimerConfiguredToPlayOnAwakeStartsWhenCreated()
    {
        _runtime.Step(0.25f);
        var template = new ObjectTemplate("Countdown", () =>
        {
            var root = new SceneObject("Countdown");
            // Set inside the factory so that the flag is in place when Instantiate creates the
            // timer; the progress of 0.25 shows that the first update was made during creation.
            root.AddComponent<Timer>().PlayOnAwake = true;
            return root;
        });

        Timer timer = template.Instantiate().GetComponent<Timer>()!;

        Assert.True(timer.IsPlaying);
        Assert.Equal(0.25f, timer.Progress);
    }

    [Fact]
    public void DeactivatingTheObjectStopsTheTimer()
    {
        Timer timer = Timer(0.25f);
        timer.Play(0f);

        timer.SceneObject.SetActive(false);

        Assert.False(timer.IsPlaying);
    }
}
