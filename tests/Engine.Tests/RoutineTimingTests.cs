/*
 * Pins down in which frame a routine starts, resumes and ends, and what stops it. A test starts
 * iterators on a host component, advances the runtime with fixed frame times and compares the
 * frame counts, clock times or tick counts that the iterators wrote into captured variables.
 * Starting a routine already runs it up to its first wait, so the work done in that call counts
 * before any step. Steps are the only source of time here, which makes the expected frame numbers
 * exact.
 */
using System.Collections;
using Engine.Routines;

namespace Engine.Tests;

public sealed class RoutineTimingTests
{
    private readonly EngineRuntime _runtime;
    private readonly Host _host;

    /// <summary>
    /// A new instance is built for each test case, so the frame count and the routine count start
    /// afresh. The host is made after the reset so that it belongs to the runtime being stepped.
    /// </summary>
    public RoutineTimingTests()
    {
        _runtime = EngineRuntime.Reset();
        _host = new SceneObject("host").AddComponent<Host>();
    }

    private sealed class Host : Component
    {
        /// <summary>
        /// Lets a test run code in the middle of a frame, where starting a routine can count
        /// differently from starting it between steps.
        /// </summary>
        public Action? OnUpdate { get; set; }

        protected internal override void Update() => OnUpdate?.Invoke();
    }

    /// <summary>
    /// The ways to end a routine from outside; the test that uses them expects the same result from
    /// each.
    /// </summary>
    public enum Ending
    {
        StopRoutine,
        StopAllRoutines,
        DeactivateObject,
        DeactivateParent,
        DestroyObject,
        DestroyComponent,
    }

    /// <summary>
    /// The wait ends in the first frame at which the summed frame times are at least the wait. For
    /// 1 s at 0.3 s a frame, three frames give 0.9 and the fourth 1.2, so it takes 4; for 0.5 s at
    /// 0.3 s it takes 2. A wait of zero still takes one frame.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.25f, 4)]
    [InlineData(1f, 0.1f, 10)]
    [InlineData(1f, 1f / 60f, 60)]
    [InlineData(0.5f, 0.3f, 2)]
    [InlineData(0.3f, 0.1f, 3)]
    [InlineData(0.7f, 0.1f, 7)]
    [InlineData(1f, 0.3f, 4)]
    [InlineData(0f, 0.1f, 1)]
    [InlineData(0.05f, 0.1f, 1)]
    [InlineData(1f, 1f, 1)]
    [InlineData(1f, 0.4f, 3)]
    [InlineData(2f, 0.5f, 4)]
    public void WaitForSecondsResumesAtTheFirstFrameWhoseSummedTimesReachTheWait(float wait, float frameTime, int expectedFrames)
    {
        // Frame counts are not negative, so -1 marks a routine that has not resumed.
        long resumedAt = -1;
        long startedAt = _runtime.Clock.FrameCount;
        _host.StartRoutine(Wait());

        // Allows three frames more than expected, so a late resume fails with its real frame
        // number, while a wait that never ends cannot hang the test.
        for (int i = 0; i < expectedFrames + 3 && resumedAt < 0; i++)
        {
            _runtime.Step(frameTime);
        }

        Assert.Equal(expectedFrames, resumedAt - startedAt);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(wait);
            resumedAt = _runtime.Clock.FrameCount;
        }
    }

    /// <summary>
    /// The wait of 1 s starts inside an update and needs four later frames of 0.25 s. If the frame
    /// it starts in counted too, the difference would be 3.
    /// </summary>
    [Fact]
    public void TheFrameOfTheWaitDoesNotCountWhenTheWaitStartsInsideAFrame()
    {
        long resumedAt = -1;
        long startedAt = -1;
        _runtime.Step(0.25f);
        _host.OnUpdate = () =>
        {
            // Clears itself first, so that the routine is started in one frame only.
            _host.OnUpdate = null;
            startedAt = _runtime.Clock.FrameCount;
            _host.StartRoutine(Wait());
        };

        for (int i = 0; i < 8; i++)
        {
            _runtime.Step(0.25f);
        }

        Assert.Equal(4, resumedAt - startedAt);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(1f);
            resumedAt = _runtime.Clock.FrameCount;
        }
    }

    /// <summary>
    /// A wait of 1 s is four frames of 0.25 s, and the next wait begins in the frame where the last
    /// one ended, so no time is lost between cards. The fifth card comes at 5 s and one more wait
    /// leads to 6 s. The 40 steps cover 10 s, well past the end.
    /// </summary>
    [Fact]
    public void DealRhythmShowsItsLastCardAfterFiveSecondsAndEndsAfterSix()
    {
        var shown = new List<double>();
        double endedAt = -1;
        _host.StartRoutine(Deal());
        for (int i = 0; i < 40; i++)
        {
            _runtime.Step(0.25f);
        }

        // Equality on these times is exact because 0.25 and its sums here have exact binary
        // values; a frame time such as 0.1 would not allow it.
        Assert.Equal([1.0, 2.0, 3.0, 4.0, 5.0], shown);
        Assert.Equal(6.0, endedAt);

        IEnumerator Deal()
        {
            yield return new WaitForSeconds(1f);
            for (int card = 0; card < 5; card++)
            {
                shown.Add(_runtime.Clock.Time);
                yield return new WaitForSeconds(1f);
            }

            endedAt = _runtime.Clock.Time;
        }
    }

    /// <summary>
    /// "first" is written before "returned" because the body runs inside the starting call.
    /// "second" is not written, as no frame is stepped.
    /// </summary>
    [Fact]
    public void ARoutineRunsUpToItsFirstWaitInsideTheCallThatStartsIt()
    {
        var steps = new List<string>();

        Routine routine = _host.StartRoutine(Body());
        steps.Add("returned");

        Assert.Equal(["first", "returned"], steps);
        Assert.False(routine.IsDone);
        Assert.Equal(1, _runtime.RoutineCount);

        IEnumerator Body()
        {
            steps.Add("first");
            yield return null;
            steps.Add("second");
        }
    }

    /// <summary>
    /// The routine is done before the caller gets it back, so it is not among the runtime's counted
    /// routines.
    /// </summary>
    [Fact]
    public void ARoutineWithoutWaitsEndsInsideTheCallThatStartsIt()
    {
        Routine routine = _host.StartRoutine(Body());

        Assert.True(routine.IsDone);
        Assert.Equal(0, _runtime.RoutineCount);

        static IEnumerator Body()
        {
            yield break;
        }
    }

    /// <summary>
    /// Yielding null and yielding the shared one-frame wait must behave alike. The first entry is
    /// frame 0, written in the starting call, and the next three come one frame apart.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WaitingOneFrameResumesInTheNextFrame(bool yieldNull)
    {
        var frames = new List<long>();
        _host.StartRoutine(Body());

        for (int i = 0; i < 5; i++)
        {
            _runtime.Step(0.25f);
        }

        Assert.Equal([0, 1, 2, 3], frames);

        IEnumerator Body()
        {
            for (int i = 0; i < 4; i++)
            {
                frames.Add(_runtime.Clock.FrameCount);
                yield return yieldNull ? null : WaitOneFrame.Instance;
            }
        }
    }

    /// <summary>
    /// Unlike a timed wait, a loop that adds up the frame time itself includes the frame it starts
    /// in: 0.25 there, then 0.5, 0.75 and 1.0, so it ends three frames later instead of four.
    /// </summary>
    [Fact]
    public void CodeThatCountsFrameTimeItselfCountsTheFrameItStartsIn()
    {
        long endedAt = -1;
        long startedAt = -1;
        _runtime.Step(0.25f);
        _host.OnUpdate = () =>
        {
            _host.OnUpdate = null;
            startedAt = _runtime.Clock.FrameCount;
            _host.StartRoutine(Count());
        };

        for (int i = 0; i < 8; i++)
        {
            _runtime.Step(0.25f);
        }

        Assert.Equal(3, endedAt - startedAt);

        IEnumerator Count()
        {
            float elapsed = 0f;
            while (true)
            {
                elapsed += _runtime.Clock.DeltaTime;
                if (elapsed >= 1f)
                {
                    break;
                }

                yield return null;
            }

            endedAt = _runtime.Clock.FrameCount;
        }
    }

    /// <summary>
    /// The inner wait of 0.75 s ends in frame 3, and the outer routine goes on in that same frame
    /// rather than one later.
    /// </summary>
    [Fact]
    public void WaitingOnAnotherRoutineResumesInTheFrameThatOneEnds()
    {
        long innerEndedAt = -1;
        long outerResumedAt = -1;
        _host.StartRoutine(Outer());

        for (int i = 0; i < 10; i++)
        {
            _runtime.Step(0.25f);
        }

        Assert.Equal(3, innerEndedAt);
        Assert.Equal(innerEndedAt, outerResumedAt);

        IEnumerator Outer()
        {
            yield return _host.StartRoutine(Inner());
            outerResumedAt = _runtime.Clock.FrameCount;
        }

        IEnumerator Inner()
        {
            yield return new WaitForSeconds(0.75f);
            innerEndedAt = _runtime.Clock.FrameCount;
        }
    }

    /// <summary>
    /// No step is made, so the outer routine has to pass the finished one inside the call that
    /// starts it.
    /// </summary>
    [Fact]
    public void WaitingOnARoutineThatHasAlreadyEndedGoesOnAtOnce()
    {
        Routine finished = _host.StartRoutine(Empty());
        bool resumed = false;

        _host.StartRoutine(Outer());

        Assert.True(resumed);

        IEnumerator Outer()
        {
            yield return finished;
            resumed = true;
        }

        static IEnumerator Empty()
        {
            yield break;
        }
    }

    /// <summary>
    /// Stopping a routine releases a routine of another component that waits on it, although the
    /// stopped body does not go on. The eight further frames are more than the inner wait of 1 s
    /// would need, so a stopped routine that was still running would show.
    /// </summary>
    [Fact]
    public void ARoutineWaitingOnAStoppedOneResumesWhileTheStoppedOneNeverDoes()
    {
        Host other = new SceneObject("other").AddComponent<Host>();
        bool innerResumed = false;
        bool outerResumed = false;
        Routine inner = other.StartRoutine(Inner());
        _host.StartRoutine(Outer());

        _runtime.Step(0.25f);
        other.StopRoutine(inner);
        for (int i = 0; i < 8; i++)
        {
            _runtime.Step(0.25f);
        }

        Assert.True(outerResumed);
        Assert.False(innerResumed);

        IEnumerator Outer()
        {
            yield return inner;
            outerResumed = true;
        }

        IEnumerator Inner()
        {
            yield return new WaitForSeconds(1f);
            innerResumed = true;
        }
    }

    /// <summary>
    /// Both tick once when started and once in the first step. The stopped one stays at 2, and the
    /// kept one gets two more steps and reaches 4.
    /// </summary>
    [Fact]
    public void StoppingOneRoutineLeavesTheOthersOfItsComponentRunning()
    {
        int stoppedTicks = 0;
        int keptTicks = 0;
        Routine stopped = _host.StartRoutine(Tick(() => stoppedTicks++));
        _host.StartRoutine(Tick(() => keptTicks++));

        _runtime.Step(0.25f);
        _host.StopRoutine(stopped);
        _runtime.Step(0.25f);
        _runtime.Step(0.25f);

        Assert.True(stopped.IsDone);
        Assert.Equal(2, stoppedTicks);
        Assert.Equal(4, keptTicks);
        Assert.Equal(1, _runtime.RoutineCount);
    }

    /// <summary>
    /// A routine can be stopped only through the component that started it; through another one the
    /// call is ignored without an exception.
    /// </summary>
    [Fact]
    public void StoppingAnotherComponentsRoutineThroughThisOneDoesNothing()
    {
        Host other = new SceneObject("other").AddComponent<Host>();
        Routine routine = other.StartRoutine(Tick(() => { }));

        _host.StopRoutine(routine);

        Assert.False(routine.IsDone);
    }

    /// <summary>
    /// Stopping a single routine lets its waiter go on, but here the waiter belongs to the same
    /// component and is stopped along with it, so its body must not resume. The routine on the
    /// other object is the one still counted.
    /// </summary>
    [Fact]
    public void StopAllRoutinesStopsEveryRoutineOfTheComponentWithoutResumingOneThatWaitedOnAnother()
    {
        bool waiterResumed = false;
        Routine awaited = _host.StartRoutine(Tick(() => { }));
        Routine waiter = _host.StartRoutine(Wait());
        Host other = new SceneObject("other").AddComponent<Host>();
        Routine elsewhere = other.StartRoutine(Tick(() => { }));

        _host.StopAllRoutines();
        _runtime.Step(0.25f);

        Assert.True(awaited.IsDone);
        Assert.True(waiter.IsDone);
        Assert.False(waiterResumed);
        Assert.False(elsewhere.IsDone);
        Assert.Equal(1, _runtime.RoutineCount);

        IEnumerator Wait()
        {
            yield return awaited;
            waiterResumed = true;
        }
    }

    [Theory]
    [InlineData(Ending.StopRoutine)]
    [InlineData(Ending.StopAllRoutines)]
    [InlineData(Ending.DeactivateObject)]
    [InlineData(Ending.DeactivateParent)]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DestroyComponent)]
    public void ARoutineEndsAtOnceWhenStoppedOrWhenItsObjectIsDeactivatedOrDestroyed(Ending ending)
    {
        var parent = new SceneObject("parent");
        // Parented before the routine starts, so that deactivating the parent reaches the host and
        // changes nothing else about it.
        _host.Transform.SetParent(parent.Transform);
        int ticks = 0;
        Routine routine = _host.StartRoutine(Tick(() => ticks++));
        _runtime.Step(0.25f);

        switch (ending)
        {
            case Ending.StopRoutine:
                _host.StopRoutine(routine);
                break;
            case Ending.StopAllRoutines:
                _host.StopAllRoutines();
                break;
            case Ending.DeactivateObject:
                _host.SceneObject.SetActive(false);
                break;
            case Ending.DeactivateParent:
                parent.SetActive(false);
                break;
            case Ending.DestroyObject:
                SceneObject.Destroy(_host.SceneObject);
                break;
            case Ending.DestroyComponent:
                SceneObject.Destroy(_host);
                break;
        }

        // Checked before any further step: the routine has to be done when the stopping call
        // returns, not in the next frame.
        Assert.True(routine.IsDone);
        // Switching the objects on again must not bring the routine back. In the cases that
        // destroy something, these calls must also pass without an exception.
        _host.SceneObject.SetActive(true);
        parent.SetActive(true);
        for (int i = 0; i < 4; i++)
        {
            _runtime.Step(0.25f);
        }

        // One tick comes from the starting call and one from the step before the ending; the four
        // frames after it add none.
        Assert.Equal(2, ticks);
        Assert.Equal(0, _runtime.RoutineCount);
    }

    /// <summary>
    /// The caller still gets a routine object, already done, so it need not check for null. The
    /// refusal shows only as a single warning, and the body does not run at all.
    /// </summary>
    [Fact]
    public void ARoutineIsNotStartedOnAnInactiveObject()
    {
        using var log = new LogCapture();
        _host.SceneObject.SetActive(false);
        bool ran = false;

        Routine routine = _host.StartRoutine(Body());

        Assert.True(routine.IsDone);
        Assert.False(ran);
        Assert.Equal(0, _runtime.RoutineCount);
        Assert.Single(log.Warnings);

        IEnumerator Body()
        {
            ran = true;
            yield break;
        }
    }

    /// <summary>
    /// The iterator is yielded directly, without being started as a routine of its own. It begins
    /// in the same frame as the outer one, and its last yield costs a frame before control returns,
    /// which is why the outer body goes on in frame 2.
    /// </summary>
    [Fact]
    public void ANestedIteratorRunsToItsEndBeforeTheRoutineGoesOn()
    {
        var steps = new List<string>();
        _host.StartRoutine(Outer());
        for (int i = 0; i < 5; i++)
        {
            _runtime.Step(0.25f);
        }

        Assert.Equal(["outer 0", "inner 0", "inner 1", "outer 2"], steps);

        IEnumerator Outer()
        {
            steps.Add($"outer {_runtime.Clock.FrameCount}");
            yield return Inner();
            steps.Add($"outer {_runtime.Clock.FrameCount}");
        }

        IEnumerator Inner()
        {
            steps.Add($"inner {_runtime.Clock.FrameCount}");
            yield return null;
            steps.Add($"inner {_runtime.Clock.FrameCount}");
            yield return null;
        }
    }

    /// <summary>
    /// The condition is still false in frames 1 and 2 and turns true between steps, so frame 3 is
    /// the first that can see it.
    /// </summary>
    [Fact]
    public void WaitUntilResumesInTheFirstLaterFrameAtWhichTheConditionHolds()
    {
        bool open = false;
        long resumedAt = -1;
        _host.StartRoutine(Body());

        _runtime.Step(0.25f);
        _runtime.Step(0.25f);
        open = true;
        _runtime.Step(0.25f);
        _runtime.Step(0.25f);

        Assert.Equal(3, resumedAt);

        IEnumerator Body()
        {
            yield return new WaitUntil(() => open);
            resumedAt = _runtime.Clock.FrameCount;
        }
    }

    /// <summary>
    /// The body waits one frame first, so that it throws inside a step and not inside the starting
    /// call. The step itself must not throw: the exception ends up in the error log and the routine
    /// counts as done.
    /// </summary>
    [Fact]
    public void AFailingRoutineIsLoggedAndEnds()
    {
        using var log = new LogCapture();
        Routine routine = _host.StartRoutine(Body());

        _runtime.Step(0.25f);

        Assert.True(routine.IsDone);
        Assert.Contains(log.Errors, message => message.Contains("routine failed", StringComparison.Ordinal));
        Assert.Equal(0, _runtime.RoutineCount);

        static IEnumerator Body()
        {
            yield return null;
            throw new InvalidOperationException("routine failed");
        }
    }

    /// <summary>Work on another thread, ended by the test: the frames go on meanwhile, and the routine resumes in the first frame after it ended, however it ended.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WaitForWorkResumesInTheFirstFrameAfterTheWorkEndedAndTheRuntimeSaysItAwaitsWorkMeanwhile(bool succeeds)
    {
        // The test completes this task by hand, so the moment the work ends does not depend on a
        // real thread.
        var work = new TaskCompletionSource();
        int resumed = 0;
        _host.StartRoutine(Body());

        _runtime.Step(0.1f);
        _runtime.Step(0.1f);
        Assert.Equal((0, true), (resumed, _runtime.IsAwaitingWork));

        if (succeeds)
        {
            work.SetResult();
        }
        else
        {
            work.SetException(new InvalidOperationException("the work failed"));
        }

        // The flag falls as soon as the task has ended, before the next step, while the routine
        // itself resumes only in that step.
        Assert.False(_runtime.IsAwaitingWork);
        _runtime.Step(0.1f);
        // Holds for failed work too: the task's exception does not keep the routine from going on.
        Assert.Equal(1, resumed);

        IEnumerator Body()
        {
            yield return new WaitForWork(work.Task);
            resumed++;
        }
    }

    /// <summary>
    /// With a task that is already complete the wait is passed inside the starting call, without a
    /// step, and the runtime does not report any awaited work.
    /// </summary>
    [Fact]
    public void WaitForWorkOnWorkAlreadyEndedGoesOnInTheSameFrame()
    {
        bool resumed = false;
        _host.StartRoutine(Body());

        Assert.True(resumed);
        Assert.False(_runtime.IsAwaitingWork);

        IEnumerator Body()
        {
            yield return new WaitForWork(Task.CompletedTask);
            resumed = true;
        }
    }

    /// <summary>
    /// Does not end by itself, so only a stop can finish it. It ticks once in the starting call and
    /// once per later frame, so after n steps the count is n + 1.
    /// </summary>
    private static IEnumerator Tick(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }
}
