/*
 * Compares the frame in which a tween, a timer or a music fade ends with the frame in which an
 * engine wait of equal length resumes. Both run on one host object under steps of 1/60 s, and the
 * frame number of each end is noted and compared. The wait is started one step earlier than the
 * measured thing, so that both add up the same frame times. Equality is exact, so one frame of
 * drift, such as from adding floats in a different way, fails the case.
 */
using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Routines;
using Foundation.Framework;
using TestKit;
using Timer = Foundation.Framework.Timer;

namespace Game.Tests.Framework;

/// <summary>Every duration the framework measures ends in the frame the engine's wait of the same length resumes.</summary>
public sealed class DurationTests
{
    private const float SixtyFrames = 1f / 60f;
    private readonly EngineRuntime _runtime = EngineRuntime.Reset();

    public enum Measured
    {
        TweenDuration,
        TweenDelayAndDuration,
        TimerDuration,
        TimerDelayAndDuration,
        MusicFade,
    }

    [Theory]
    [InlineData(Measured.TweenDuration, 2f)]
    [InlineData(Measured.TweenDuration, 2.5f)]
    [InlineData(Measured.TweenDuration, 3f)]
    [InlineData(Measured.TweenDelayAndDuration, 2f)]
    [InlineData(Measured.TweenDelayAndDuration, 3f)]
    [InlineData(Measured.TimerDuration, 2f)]
    [InlineData(Measured.TimerDuration, 2.5f)]
    [InlineData(Measured.TimerDuration, 3f)]
    [InlineData(Measured.TimerDelayAndDuration, 2f)]
    [InlineData(Measured.TimerDelayAndDuration, 3f)]
    [InlineData(Measured.MusicFade, 2f)]
    [InlineData(Measured.MusicFade, 2.5f)]
    [InlineData(Measured.MusicFade, 3f)]
    public void EndsInTheFrameAWaitOfTheSameLengthResumes(Measured measured, float seconds)
    {
        var host = new SceneObject("Host");
        _runtime.Step(SixtyFrames);

        // The framework counts the frame of a request as its first; the engine's wait counts from the frame after
        // it was yielded. A wait yielded a frame before the request therefore counts the same frame times.
        long? resumed = null;
        // The Timer serves here as a component that can run a routine; it is not played.
        host.AddComponent<Timer>().StartRoutine(Wait(seconds, () => resumed = _runtime.Clock.FrameCount));
        _runtime.Step(SixtyFrames);

        long? ended = null;
        // Only the first call counts: the assignment is skipped once a frame number is stored.
        void End() => ended ??= _runtime.Clock.FrameCount;
        // The listeners are attached inside Start before anything is played, because the first
        // step is taken within the starting call.
        Start(measured, seconds, host, End);

        // Stepping goes on until both ends are known, so a late one shows up as unequal frame
        // numbers.
        Stepping.StepUntil(_runtime, () => resumed is not null && ended is not null, $"the wait and the {measured}", frameTime: SixtyFrames);
        Assert.Equal(resumed, ended);
    }

    private IEnumerator Wait(float seconds, Action resumed)
    {
        yield return new WaitForSeconds(seconds);
        resumed();
    }

    private static void Start(Measured measured, float seconds, SceneObject host, Action ended)
    {
        switch (measured)
        {
            case Measured.TweenDuration:
            case Measured.TweenDelayAndDuration:
                Tween tween = host.AddComponent<Tween>();
                tween.Delay = measured == Measured.TweenDelayAndDuration ? 1f : 0f;
                // The total stays equal to the wait: 3 s with a delay becomes 1 s of delay and 2 s
                // of tween.
                tween.Duration = seconds - tween.Delay;
                tween.TweenFinished.AddListener(_ => ended());
                tween.PlayForward(true);
                break;
            case Measured.TimerDuration:
            case Measured.TimerDelayAndDuration:
                Timer timer = host.AddComponent<Timer>();
                float delay = measured == Measured.TimerDelayAndDuration ? 1f : 0f;
                timer.Duration = seconds - delay;
                timer.OnFinish.AddListener(ended);
                timer.Play(delay);
                break;
            case Measured.MusicFade:
                AudioService audio = host.AddComponent<AudioService>();
                audio.SourceObject = host;
                audio.Initialize();
                // The clip is longer than the longest fade of 3 s, so the music cannot run out
                // first.
                audio.PlayMusic(Scene.Clip("theme", 10f), 1f);
                // The music source comes first among the sources on the host.
                AudioSource music = host.GetComponents<AudioSource>()[0];
                audio.StopMusic(seconds);

                // The fade has ended when the music is silent.
                host.AddComponent<Timer>().StartRoutine(WaitForSilence(music, ended));
                break;
        }
    }

    private static IEnumerator WaitForSilence(AudioSource music, Action ended)
    {
        // The volume is watched because the source itself stops one frame after the volume has
        // reached zero, which would be counted as a frame too late.
        while (music.Volume > 0f)
        {
            yield return null;
        }

        ended();
    }
}
