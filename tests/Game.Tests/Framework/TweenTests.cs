/*
 * Checks the playback that the tweens share: loop modes, delay, stop and resume, events, setters,
 * creation and pointer input. Bare steps one frame and then creates a plain Tween, so an undelayed
 * Play advances by that frame time before it returns. Tests that follow a play record Factor after
 * Play and after each later step, which makes index 0 the result of Play itself. Listeners run
 * inside Play or Step, before the factor of that frame is recorded, so a stored seen.Count is the
 * index of the frame in which the event came.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Foundation.Framework;
using TestKit;

namespace Game.Tests.Framework;

public sealed class TweenTests
{
    private readonly EngineRuntime _runtime = EngineRuntime.Reset();

    private Tween Bare(float frame, float duration = 1f)
    {
        // Without a frame stepped beforehand, Play would have no frame time for its first update.
        _runtime.Step(frame);
        Tween tween = new SceneObject("Tweened").AddComponent<Tween>();
        tween.Duration = duration;
        return tween;
    }

    private static float[] Floats(string text) => [.. text.Split(' ').Select(f => float.Parse(f, CultureInfo.InvariantCulture))];

    /// <summary>
    /// Zero iterations means endless. Looping wraps only when the time passes the end, so frames of
    /// 0.5 show 1 before 0.5 returns, and six values hold two iterations. Pingpong turns as soon as
    /// the end is reached, which makes three iterations in the same six frames, and it reflects the
    /// excess: 0.8 + 0.4 = 1.2 becomes 0.8. The last iteration stops at the end without wrapping.
    /// </summary>
    [Theory]
    [InlineData(TweenLoopMode.Once, 0, true, false, 0.4f, "0.4 0.8 1", 2, 0, true)]
    [InlineData(TweenLoopMode.Once, 0, false, true, 0.4f, "0.6 0.2 0", 2, 0, false)]
    [InlineData(TweenLoopMode.Looping, 0, true, false, 0.5f, "0.5 1 0.5 1 0.5 1", -1, 2, true)]
    [InlineData(TweenLoopMode.Looping, 2, true, false, 0.4f, "0.4 0.8 0.2 0.6 1 1", 5, 2, true)]
    [InlineData(TweenLoopMode.Looping, 1, false, true, 0.4f, "0.6 0.2 0", 2, 1, false)]
    [InlineData(TweenLoopMode.Pingpong, 2, true, false, 0.4f, "0.4 0.8 0.8 0.4 0", 4, 2, true)]
    [InlineData(TweenLoopMode.Pingpong, 1, true, false, 0.4f, "0.4 0.8 1", 2, 1, false)]
    [InlineData(TweenLoopMode.Pingpong, 0, true, false, 0.5f, "0.5 1 0.5 0 0.5 1", -1, 3, false)]
    public void TimingFollowsTheLoopMode(
        TweenLoopMode mode, int iterations, bool forward, bool reset, float frame, string factors, int finishedAt, int iterated, bool endsForward)
    {
        Tween tween = Bare(frame);
        tween.LoopMode = mode;
        tween.NumIterations = iterations;
        var finishes = new List<int>();
        int iterates = 0;
        var seen = new List<float>();
        // Stores the index of the value about to be recorded, since the listener runs before
        // seen.Add.
        tween.TweenFinished.AddListener(_ => finishes.Add(seen.Count));
        tween.TweenIterated.AddListener(_ => iterates++);

        float[] expected = Floats(factors);
        tween.Play(forward, reset);
        seen.Add(tween.Factor);
        while (seen.Count < expected.Length)
        {
            _runtime.Step(frame);
            seen.Add(tween.Factor);
        }

        Assert.Equal(expected, seen, (a, b) => MathF.Abs(a - b) < 1e-5f);
        Assert.Equal(finishedAt < 0 ? [] : [finishedAt], finishes);
        Assert.Equal(iterated, iterates);
        // Pingpong flips its direction on the last iteration too, so one iteration ends with
        // backward set and two end with forward set again.
        Assert.Equal(endsForward, tween.PlayingForward);
        Assert.Equal(finishedAt < 0 ? TweenPlaybackState.Playing : TweenPlaybackState.Stopped, tween.State);
    }

    /// <summary>What a listener of the tween's own events does to it, once.</summary>
    public enum OwnListener
    {
        PlayFromTheStartWhenPlayed,
        StopWhenPlayed,
        ReverseWhenUpdatedAtTheEnd,
        ReverseWhenIterated,
        PlayFromTheStartWhenFinished,
    }

    /// <summary>
    /// A play started from a listener replaces the one that raised the event, and the frame still
    /// makes only one update. Restarting in TweenPlayed therefore shows 0.25 first, not 0.5.
    /// Reversing in TweenUpdated at 1 suppresses the finish there, leaving only the one at index 7.
    /// Restarting in TweenFinished shows the reset 0 in that frame and moves on in the next, which
    /// gives finishes at 3 and 7.
    /// </summary>
    [Theory]
    [InlineData(OwnListener.PlayFromTheStartWhenPlayed, TweenLoopMode.Once, "0.25 0.5 0.75 1", "3", TweenPlaybackState.Stopped)]
    [InlineData(OwnListener.StopWhenPlayed, TweenLoopMode.Once, "0 0 0 0", "", TweenPlaybackState.Stopped)]
    [InlineData(OwnListener.ReverseWhenUpdatedAtTheEnd, TweenLoopMode.Once, "0.25 0.5 0.75 1 0.75 0.5 0.25 0", "7", TweenPlaybackState.Stopped)]
    [InlineData(OwnListener.ReverseWhenIterated, TweenLoopMode.Looping, "0.25 0.5 0.75 1 0.25 0 0.75 0.5", "", TweenPlaybackState.Playing)]
    [InlineData(OwnListener.PlayFromTheStartWhenFinished, TweenLoopMode.Once, "0.25 0.5 0.75 0 0.25 0.5 0.75 1", "3 7", TweenPlaybackState.Stopped)]
    public void AListenerOfItsOwnEventsRestartsOrStopsThePlayWhichStepsOncePerFrame(
        OwnListener listener, TweenLoopMode mode, string factors, string finishedAt, TweenPlaybackState endState)
    {
        Tween tween = Bare(0.25f);
        tween.LoopMode = mode;
        bool acted = false;
        var seen = new List<float>();
        var finishes = new List<int>();
        var states = new List<TweenPlaybackState>();
        void Once(Action act)
        {
            if (!acted)
            {
                // Set before act runs, because act can raise the same event again and would
                // otherwise call itself without end.
                acted = true;
                act();
            }
        }

        tween.TweenFinished.AddListener(_ => finishes.Add(seen.Count));
        switch (listener)
        {
            case OwnListener.PlayFromTheStartWhenPlayed:
                tween.TweenPlayed.AddListener(t => Once(() => t.Play(true, true)));
                break;
            case OwnListener.StopWhenPlayed:
                tween.TweenPlayed.AddListener(t => Once(t.Stop));
                break;
            case OwnListener.ReverseWhenUpdatedAtTheEnd:
                // Acts only at the full factor, where the forward play would otherwise finish in
                // this same update.
                tween.TweenUpdated.AddListener(t =>
                {
                    if (t.Factor == 1f)
                    {
                        Once(() => t.PlayReverse(false));
                    }
                });
                break;
            case OwnListener.ReverseWhenIterated:
                tween.TweenIterated.AddListener(t => Once(() => t.PlayReverse(false)));
                break;
            case OwnListener.PlayFromTheStartWhenFinished:
                tween.TweenFinished.AddListener(t => Once(() => t.Play(true, true)));
                break;
        }

        float[] expected = Floats(factors);
        tween.Play(true, false);
        seen.Add(tween.Factor);
        states.Add(tween.State);
        while (seen.Count < expected.Length)
        {
            _runtime.Step(0.25f);
            seen.Add(tween.Factor);
            states.Add(tween.State);
        }

        int[] finished = finishedAt.Length == 0 ? [] : [.. finishedAt.Split(' ').Select(int.Parse)];
        Assert.Equal(expected, seen, (a, b) => MathF.Abs(a - b) < 1e-5f);
        Assert.Equal(finished, finishes);

        // Between its play and its last finish the tween reads playing; a stopped one stays stopped.
        int lastFinish = finished.Length == 0 ? int.MaxValue : finished[^1];
        // The maximum value makes the range below empty for a tween stopped at its start, while a
        // play without a finish counts as playing to the last frame. With two finishes only the
        // last one ends the range, because the first is followed by a restart in the same frame.
        int firstPlaying = listener == OwnListener.StopWhenPlayed ? int.MaxValue : 0;
        Assert.Equal(
            states.Select((_, frame) => frame >= firstPlaying && frame < lastFinish ? TweenPlaybackState.Playing : TweenPlaybackState.Stopped),
            states);
        Assert.Equal(endState, tween.State);
    }

    [Fact]
    public void AFinishedPlayRaisesNothingMore()
    {
        Tween tween = Bare(0.4f);
        int finishes = 0;
        int updates = 0;
        tween.TweenFinished.AddListener(_ => finishes++);
        tween.Play(true, false);
        _runtime.Step(0.4f);
        _runtime.Step(0.4f);
        // Attached after the play has reached its end at 0.4, 0.8 and 1, so any update counted
        // here would come from a routine still running.
        tween.TweenUpdated.AddListener(_ => updates++);

        _runtime.Step(0.4f);
        _runtime.Step(0.4f);

        Assert.Equal(1, finishes);
        Assert.Equal(0, updates);
    }

    /// <summary>
    /// Play counts the current frame at once, and the tween starts in the frame after the total has
    /// reached the delay. With 0.5 and frames of 0.2 the total is 0.2 in Play, then 0.4 and 0.6,
    /// and the third step starts the play. No delay starts it inside Play, after zero steps.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.2f, 3)]
    [InlineData(0.4f, 0.2f, 2)]
    [InlineData(1f, 0.1f, 10)]
    [InlineData(0.2f, 0.5f, 1)]
    [InlineData(0f, 0.2f, 0)]
    public void DelayCountsTheFrameOfTheRequestAsItsFirst(float delay, float frame, int framesUntilPlayed)
    {
        Tween tween = Bare(frame);
        tween.Delay = delay;
        int? playedAfter = null;
        float factorWhenPlayed = -1f;
        int steps = 0;
        tween.TweenPlayed.AddListener(_ => playedAfter = steps);
        // Takes the factor of the first update after the play began; -1 marks that none has been
        // seen, and a value once taken is kept.
        tween.TweenUpdated.AddListener(_ => factorWhenPlayed = factorWhenPlayed < 0 && playedAfter is not null ? tween.Factor : factorWhenPlayed);

        tween.Play(true, false);
        // The limit of 20 steps ends the loop if the tween never starts, so that the assertion
        // fails instead of the test hanging.
        while (playedAfter is null && steps < 20)
        {
            // During the delay the state still reads stopped and the factor has not moved.
            Assert.Equal(TweenPlaybackState.Stopped, tween.State);
            Assert.Equal(0f, tween.Factor);
            // Raised before the step, so that a listener called within it reads the number of the
            // running step.
            steps++;
            _runtime.Step(frame);
        }

        Assert.Equal(framesUntilPlayed, playedAfter);
        Assert.Equal(TweenPlaybackState.Playing, tween.State);

        // The first step comes right after the play begins, by one frame time.
        Assert.Equal(frame, factorWhenPlayed, 5);
    }

    [Fact]
    public void StopRaisesNothingAndALaterPlayResumesFromTheStoppedTime()
    {
        Tween tween = Bare(0.25f);
        int events = 0;
        tween.TweenPlayed.AddListener(_ => events++);
        tween.Play(true, false);
        _runtime.Step(0.25f);
        tween.TweenFinished.AddListener(_ => events++);
        tween.TweenUpdated.AddListener(_ => events++);

        tween.Stop();
        _runtime.Step(0.25f);

        // The one event is the play counted before Stop. The finish and update listeners were
        // attached just ahead of it and saw nothing.
        Assert.Equal(1, events);
        Assert.Equal(TweenPlaybackState.Stopped, tween.State);
        Assert.Equal(0.5f, tween.Factor);
        tween.Play(true, false);
        // Continues from the 0.5 at which it was stopped and adds a frame of 0.25 at once.
        Assert.Equal(0.75f, tween.Factor);
    }

    [Fact]
    public void PlayDuringAPlayRestartsWithFullIterationsAndTheDelayAgain()
    {
        Tween tween = Bare(0.4f);
        tween.LoopMode = TweenLoopMode.Looping;
        tween.NumIterations = 3;
        tween.Play(true, false);
        _runtime.Step(0.4f);
        _runtime.Step(0.4f);
        // The third update went from 0.8 past the end to 0.2 and used up one of the three
        // iterations.
        Assert.Equal(2, tween.Iterations);
        float factor = tween.Factor;

        tween.Delay = 0.8f;
        tween.Play(true, false);

        // The iterations are refilled as soon as Play is called, before the new delay has passed.
        // The factor, however, rests through the first step, so the replaced play no longer moves
        // it, and the second step goes on from there by 0.4.
        Assert.Equal(3, tween.Iterations);
        _runtime.Step(0.4f);
        Assert.Equal(factor, tween.Factor);
        _runtime.Step(0.4f);
        Assert.Equal(factor + 0.4f, tween.Factor, 5);
    }

    [Fact]
    public void TheHandleOfAPlayEndsWhenThePlayHasFinished()
    {
        Tween tween = Bare(0.5f);

        var handle = tween.PlayForward(true);

        Assert.False(handle.IsDone);
        _runtime.Step(0.5f);
        // The handle is done in the same step that brings the factor to 1; no further frame is
        // needed.
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void ResetsMoveToTheEndsWhileAPlayKeepsRunning()
    {
        Tween tween = Bare(0.25f);
        tween.Play(true, false);

        tween.ResetToEnd();
        Assert.Equal(1f, tween.Factor);
        tween.ResetToBegin();
        Assert.Equal(0f, tween.Factor);

        _runtime.Step(0.25f);
        // The play started before the resets goes on from the time they left, here from zero.
        Assert.Equal(0.25f, tween.Factor);
    }

    [Fact]
    public void SettersStoreTheirValuesWithTheirRules()
    {
        Tween tween = Bare(0.5f, duration: 1f);
        int updates = 0;
        tween.TweenUpdated.AddListener(_ => updates++);

        tween.NumIterations = -2;
        tween.Delay = -1f;
        tween.Factor = 1.5f;
        // Negative counts and delays become zero, and the factor is cut to 1. The single update
        // comes from writing Factor; the other two setters raise none.
        Assert.Equal((0, 0f, 1f, 1), (tween.NumIterations, tween.Delay, tween.Factor, updates));

        tween.Factor = 0.5f;
        tween.Duration = 4f;

        // The time moved with the duration, so one 0.5 s step goes an eighth further.
        tween.Increment();
        // Half of the new 4 s is 2 s, and one frame makes it 2.5 of 4, or 0.625.
        Assert.Equal(0.625f, tween.Factor, 5);

        tween.Duration = -3f;
        Assert.Equal(0f, tween.Duration);
        Assert.Same(tween.SceneObject, tween.Target);
    }

    [Fact]
    public void AZeroLengthTweenReachesItsEndAtOnce()
    {
        _runtime.Step(0.25f);
        ScaleTween tween = new SceneObject("Zero").AddComponent<ScaleTween>();
        tween.Begin = Vector3.Zero;
        tween.End = Vector3.One;
        tween.Duration = 0f;
        int finishes = 0;
        tween.TweenFinished.AddListener(_ => finishes++);

        tween.ResetToBegin();
        Assert.Equal(Vector3.Zero, tween.Transform.LocalScale);
        // With no length to cover, the first update inside Play already reaches the end and
        // finishes, so no step follows. The backward play likewise lands on Begin at once.
        tween.Play(true, false);

        Assert.Equal(1, finishes);
        Assert.Equal(Vector3.One, tween.Transform.LocalScale);
        tween.Play(false, false);
        Assert.Equal(Vector3.Zero, tween.Transform.LocalScale);
    }

    [Fact]
    public void TheEasedValueIsNotClamped()
    {
        _runtime.Step(0.25f);
        IntTween tween = new SceneObject("Pop").AddComponent<IntTween>();
        tween.Begin = 0;
        tween.End = 100;
        tween.Curve = EasingCurve.BackOut();

        tween.Factor = 0.7f;

        // BackOut overshoots its end before settling. The factor of 0.7 is within range, but the
        // eased value exceeds 1, so the result must be allowed to pass End.
        Assert.True(tween.Result > 100);
    }

    /// <summary>
    /// Logs the incoming value beside the property as it reads inside the hook, which shows that
    /// the hooks run before the new value is stored.
    /// </summary>
    public sealed class RecordingTween : Tween<float>
    {
        public List<string> Calls { get; } = [];

        protected override void OnBeginWillChange(float value) => Calls.Add($"begin {value} over {Begin}");

        protected override void OnEndWillChange(float value) => Calls.Add($"end {value} over {End}");
    }

    [Fact]
    public void SwapRunsBothHooksBeginFirstWithTheNewValues()
    {
        RecordingTween tween = new SceneObject("Swapped").AddComponent<RecordingTween>();
        tween.Begin = 1f;
        tween.End = 2f;
        // Drops anything logged while Begin and End were set up, leaving only the calls made by
        // Swap.
        tween.Calls.Clear();

        tween.Swap();

        // In the second entry the end receives 1 although Begin already had its hook for 2, so
        // Swap must hold on to the old Begin value.
        Assert.Equal(["begin 2 over 1", "end 1 over 2"], tween.Calls);
        Assert.Equal((2f, 1f), (tween.Begin, tween.End));
    }

    /// <summary>
    /// The initial scale of 5 tells an untouched object from one showing Begin or End. A configured
    /// play makes its first step during creation and reaches 1.25. With SetMode.Begin as well, the
    /// scale is 1, because Begin is applied after that step; the play still runs on and changes it
    /// in the next frame.
    /// </summary>
    [Theory]
    [InlineData(TweenPlaybackState.Stopped, Tween.SetMode.End, 2f, false)]
    [InlineData(TweenPlaybackState.Stopped, Tween.SetMode.Begin, 1f, false)]
    [InlineData(TweenPlaybackState.Stopped, Tween.SetMode.None, 5f, false)]
    [InlineData(TweenPlaybackState.Playing, Tween.SetMode.None, 1.25f, true)]
    [InlineData(TweenPlaybackState.Playing, Tween.SetMode.Begin, 1f, true)]
    public void CreationShowsTheConfiguredEndAfterStartingAConfiguredPlay(TweenPlaybackState state, Tween.SetMode setOnAwake, float scale, bool playing)
    {
        _runtime.Step(0.25f);
        var template = new ObjectTemplate("Pulse", () =>
        {
            var root = new SceneObject("Pulse");
            root.Transform.LocalScale = new Vector3(5f);
            ScaleTween tween = root.AddComponent<ScaleTween>();
            tween.Begin = Vector3.One;
            tween.End = new Vector3(2f);
            tween.State = state;
            tween.SetOnAwake = setOnAwake;
            return root;
        });

        SceneObject pulse = template.Instantiate();

        Assert.Equal(scale, pulse.Transform.LocalScale.X);
        _runtime.Step(0.25f);
        // Only asks whether the scale moved, which separates a running play from a value that was
        // merely shown.
        Assert.Equal(playing, pulse.Transform.LocalScale.X != scale);
    }

    [Fact]
    public void DeactivatingTheObjectStopsThePlay()
    {
        Tween tween = Bare(0.25f);
        tween.Play(true, false);

        tween.SceneObject.SetActive(false);
        // Activating the object again must not revive the play: the factor stays at the 0.25
        // reached in Play.
        tween.SceneObject.SetActive(true);
        _runtime.Step(0.25f);

        Assert.Equal(TweenPlaybackState.Stopped, tween.State);
        Assert.Equal(0.25f, tween.Factor);
    }

    [Theory]
    [InlineData(true, false, 1, 0.25f)]
    [InlineData(false, true, 2, 0.5f)]
    [InlineData(false, false, 0, 0.5f)]
    public void PointerInputPlaysTheTween(bool onClick, bool onPress, int plays, float factorAfterClick)
    {
        _runtime.Step(0.25f);
        var canvas = new SceneObject("Canvas", rectTransform: true);
        canvas.AddComponent<Canvas>();
        var button = new SceneObject("Button", rectTransform: true);
        button.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        // Stretched over the canvas so that the position clicked below falls on the button.
        button.RectTransform!.Stretch();
        button.AddComponent<Image>();
        Tween tween = button.AddComponent<Tween>();
        tween.ActivateOnClick = onClick;
        tween.ActivateOnPress = onPress;
        // A start in the middle tells a play from the beginning, which gives 0.25, from one that
        // carries on from the present factor.
        tween.Factor = 0.5f;
        int played = 0;
        tween.TweenPlayed.AddListener(_ => played++);

        PointerInput.Click(_runtime, new Vector2(960, 540), 0.25f);

        Assert.Equal(plays, played);

        // A click plays forward from the start; a press plays on from 0.5 a step and the release a step back.
        Assert.Equal(factorAfterClick, tween.Factor, 5);
    }
}
