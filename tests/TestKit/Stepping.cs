using System.Runtime.CompilerServices;
using Engine;
using Engine.Routines;
using Xunit;

namespace TestKit;

/// <summary>
/// Steps a runtime on a fixed frame time, the way a test plays game time: for a number of seconds, counted as
/// the engine counts a routine's wait, or until a condition holds.
/// </summary>
public static class Stepping
{
    /// <summary>A frame time that divides the game's waits (1 s, 0.75 s, 0.2 s, 0.1 s) exactly.</summary>
    public const float FrameTime = 0.05f;

    /// <summary>The longest a test waits for a condition unless it says otherwise, in game seconds.</summary>
    public const float DefaultLimit = 30f;

    /// <summary>
    /// Steps the frames that a <c>WaitForSeconds(seconds)</c> yielded just before would take to resume: until
    /// the frame times the clock gives (single precision, scaled by its time scale) summed in double precision
    /// reach the seconds, less a microsecond. A wait of zero or less resumes in the next frame, so at least one
    /// frame is stepped. Returns the frames stepped.
    /// </summary>
    public static int Run(EngineRuntime runtime, float seconds, float frameTime = FrameTime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        double waited = 0;
        int frames = 0;
        do
        {
            runtime.Step(frameTime);
            waited += runtime.Clock.DeltaTime;
            frames++;
        }
        while (!WaitForSeconds.IsOver(waited, seconds));

        return frames;
    }

    /// <summary>
    /// Steps until the condition holds and returns the frames stepped (none when it holds already). Fails,
    /// naming what was awaited and how long it was stepped, once <paramref name="maxSeconds"/> of game time,
    /// counted as <see cref="Run"/> counts them, have gone by without it; so a broken wait cannot hang a test.
    /// Without a description the condition's own text names what was awaited.
    /// </summary>
    public static int StepUntil(
        EngineRuntime runtime,
        Func<bool> condition,
        [CallerArgumentExpression(nameof(condition))] string awaited = "",
        float maxSeconds = DefaultLimit,
        float frameTime = FrameTime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(condition);
        double stepped = 0;
        int frames = 0;
        while (!condition())
        {
            if (WaitForSeconds.IsOver(stepped, maxSeconds))
            {
                Assert.Fail(FormattableString.Invariant($"Still waiting for {awaited} after {frames} frames of {frameTime} s ({stepped:0.###} s of game time)."));
            }

            runtime.Step(frameTime);
            stepped += runtime.Clock.DeltaTime;
            frames++;
        }

        return frames;
    }
}
