using System.Collections;
using Engine.Routines;

namespace Engine.Tests;

public sealed class RoutineTimingTests
{
    private sealed class Host : Component
    {
    }

    [Theory]
    [InlineData(1f, 0.25f, 4)]
    [InlineData(1f, 0.1f, 10)]
    [InlineData(0.5f, 0.3f, 2)]
    [InlineData(0f, 0.1f, 1)]
    [InlineData(1f, 1f, 1)]
    [InlineData(1f, 0.4f, 3)]
    public void WaitForSecondsResumesAtTheFirstFrameWhoseSummedTimesReachTheWait(float wait, float frameTime, int expectedFrames)
    {
        EngineRuntime runtime = EngineRuntime.Reset();
        Host host = new SceneObject("host").AddComponent<Host>();
        long resumedAt = -1;
        long startedAt = runtime.Clock.FrameCount;
        host.StartRoutine(Wait());

        for (int i = 0; i < expectedFrames + 3 && resumedAt < 0; i++)
        {
            runtime.Step(frameTime);
        }

        Assert.Equal(expectedFrames, resumedAt - startedAt);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(wait);
            resumedAt = runtime.Clock.FrameCount;
        }
    }

    [Fact]
    public void DealRhythmShowsItsLastCardAfterSixSeconds()
    {
        EngineRuntime runtime = EngineRuntime.Reset();
        Host host = new SceneObject("host").AddComponent<Host>();
        var shown = new List<double>();
        host.StartRoutine(Deal());
        for (int i = 0; i < 40; i++)
        {
            runtime.Step(0.25f);
        }

        Assert.Equal([1.0, 2.0, 3.0, 4.0, 5.0], shown);

        IEnumerator Deal()
        {
            yield return new WaitForSeconds(1f);
            for (int card = 0; card < 5; card++)
            {
                shown.Add(runtime.Clock.Time);
                yield return new WaitForSeconds(1f);
            }
        }
    }
}
