/*
 * Checks the Stepping and PointerInput helpers against the engine's own clock, waits and pointer
 * events, so that other tests can rely on their frame counts. Stepping.Run has to stop on the very
 * frame in which a WaitForSeconds of the same length resumes. StepUntil has to stop at the first
 * frame its condition holds, or fail once its limit is used up. PointerInput.Click is checked by
 * recording the frame in which each event arrives.
 */
using System.Collections;
using System.Numerics;
using Engine.Input;
using Engine.Routines;
using TestKit;
using Xunit.Sdk;

namespace Engine.Tests;

/// <summary>The shared test kit steps and touches the engine as the engine itself counts and dispatches.</summary>
public sealed class TestKitTests
{
    private readonly EngineRuntime _runtime;
    private readonly SceneObject _host;

    public TestKitTests()
    {
        _runtime = EngineRuntime.Reset();
        Journal.Clear();
        _host = new SceneObject("host");
    }

    /// <summary>
    /// Adds nothing of its own; a routine is started on a component, and this one brings no other
    /// behaviour along.
    /// </summary>
    private sealed class Waiter : Component
    {
    }

    /// <summary>Writes "name.Event@frame" for each pointer event, so a test sees in which frame it came.</summary>
    private sealed class FrameRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public void OnPointerDown(PointerEvent pointer) => Write("Down");

        public void OnPointerUp(PointerEvent pointer) => Write("Up");

        public void OnPointerClick(PointerEvent pointer) => Write("Click");

        /// <summary>
        /// Takes the frame number from the current runtime, which is the one the constructor reset
        /// and the tests step.
        /// </summary>
        private void Write(string pointerEvent) => Journal.Write($"{Name}.{pointerEvent}@{EngineRuntime.Current.Clock.FrameCount}");
    }

    /// <summary>
    /// A wait ends on the first frame that reaches its time, so 0.33 s in frames of 0.1 s takes 4,
    /// and a wait of 0 still takes 1. The time scale stretches each frame: at scale 3 a frame of
    /// 0.05 s counts as 0.15 s, so 1 s takes 7.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f, 1f, 4)]
    [InlineData(1f, 1f / 60f, 1f, 60)]
    [InlineData(0.3f, 0.1f, 1f, 3)]
    [InlineData(0.7f, 0.1f, 1f, 7)]
    [InlineData(0.2f, 0.02f, 1f, 10)] // ten single-precision 0.02 s frames sum to a hair under 0.2 s
    [InlineData(0.75f, 0.05f, 1f, 15)]
    [InlineData(0.33f, 0.1f, 1f, 4)]
    [InlineData(0.05f, 0.1f, 1f, 1)]
    [InlineData(0f, 0.1f, 1f, 1)]
    [InlineData(1f, 0.05f, 3f, 7)]
    [InlineData(3f, 1f / 60f, 10f, 18)]
    public void RunningSecondsStepsExactlyTheFramesAfterWhichAWaitOfThemResumes(float seconds, float frameTime, float timeScale, int expectedFrames)
    {
        _runtime.Clock.TimeScale = timeScale;
        // Stays at -1 if the routine never resumes, which no frame count can match.
        long resumedAt = -1;
        _host.AddComponent<Waiter>().StartRoutine(Wait());
        long startedAt = _runtime.Clock.FrameCount;

        int frames = Stepping.Run(_runtime, seconds, frameTime);

        Assert.Equal(expectedFrames, frames);
        Assert.Equal(startedAt + frames, _runtime.Clock.FrameCount);
        // The resume must fall in the last frame stepped: an earlier one would mean Run went too
        // far, and -1 that it stopped too soon.
        Assert.Equal(_runtime.Clock.FrameCount, resumedAt);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(seconds);
            resumedAt = _runtime.Clock.FrameCount;
        }
    }

    /// <summary>
    /// The condition is tested before the first step, so one that already holds costs no frames.
    /// The last case needs all 20 frames that 1 s holds at 0.05 s each.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(5, 5)]
    [InlineData(20, 20)]
    public void SteppingUntilAConditionStopsInTheFrameItFirstHoldsAndReturnsTheFramesStepped(int holdsFromFrame, int expectedFrames)
    {
        int frames = Stepping.StepUntil(_runtime, () => _runtime.Clock.FrameCount >= holdsFromFrame, "the frame count", maxSeconds: 1f, frameTime: 0.05f);

        Assert.Equal(expectedFrames, frames);
        Assert.Equal(holdsFromFrame, _runtime.Clock.FrameCount);
    }

    [Theory]
    [InlineData(0.3f, 0.1f, 3, true)]
    [InlineData(0.3f, 0.1f, 4, false)]
    [InlineData(1f, 1f / 60f, 60, true)]
    [InlineData(1f, 1f / 60f, 61, false)]
    public void AConditionMayTakeTheFramesOfItsLimitCountedAsAWaitCountsThemAndNoMore(float limit, float frameTime, int holdsFromFrame, bool passes)
    {
        void StepToIt() => Stepping.StepUntil(_runtime, () => _runtime.Clock.FrameCount >= holdsFromFrame, "the frame count", limit, frameTime);

        if (passes)
        {
            StepToIt();
            Assert.Equal(holdsFromFrame, _runtime.Clock.FrameCount);
        }
        else
        {
            Assert.Throws<FailException>(StepToIt);
            // With a limit of 3 frames and a condition that needs 4, all 3 are stepped before the
            // failure, so the clock shows one less than the condition asked for.
            Assert.Equal(holdsFromFrame - 1, _runtime.Clock.FrameCount);
        }
    }

    [Fact]
    public void AConditionThatNeverComesFailsNamingWhatWasAwaitedAndHowLongItWasStepped()
    {
        FailException described = Assert.Throws<FailException>(() => Stepping.StepUntil(_runtime, () => false, "the door to open", 2f, 0.25f));
        // The second message quotes the condition as it is written in the call, so renaming this
        // variable changes the text expected below.
        bool open = false;
        FailException undescribed = Assert.Throws<FailException>(() => Stepping.StepUntil(_runtime, () => open, maxSeconds: 0.5f, frameTime: 0.25f));

        Assert.Equal("Still waiting for the door to open after 8 frames of 0.25 s (2 s of game time).", described.Message);
        Assert.Equal("Still waiting for () => open after 2 frames of 0.25 s (0.5 s of game time).", undescribed.Message);
    }

    [Theory]
    [InlineData(false, "button")]
    [InlineData(true, "cover")]
    public void AClickPressesInOneFrameAndReleasesInTheNextWhereverTheTopmostElementIs(bool covered, string clicked)
    {
        SceneObject canvas = Ui.Canvas("canvas");
        SceneObject button = Ui.Image(canvas, "button", 100f, 100f, 200f, 100f);
        button.AddComponent<FrameRecorder>();
        if (covered)
        {
            // Added after the button and large enough to cover it, so it receives both clicks,
            // including the one aimed at the button's component.
            Ui.Image(canvas, "cover", 0f, 0f, 1920f, 1080f).AddComponent<FrameRecorder>();
        }

        PointerInput.Click(_runtime, button.GetComponent<FrameRecorder>()!, 0.1f);
        PointerInput.Click(_runtime, new Vector2(150f, 120f), 0.1f);

        // Each click takes two frames, with Up and Click both in the second, so the second click
        // begins in frame 3.
        Assert.Equal([$"{clicked}.Down@1", $"{clicked}.Up@2", $"{clicked}.Click@2", $"{clicked}.Down@3", $"{clicked}.Up@4", $"{clicked}.Click@4"], Journal.Take());
    }
}
