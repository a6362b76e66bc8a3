using Game.Trainer;

namespace Game.Tests;

/// <summary>The tests' own wait for the hold coach's worker: the game never blocks for it, a test stepping the frames may.</summary>
internal static class HoldCoachWaits
{
    /// <summary>Blocks until the dealt hand's first values can be taken (at most <paramref name="limit"/>) and takes them.</summary>
    public static void WaitForValues(this HoldCoach coach, TimeSpan limit)
    {
        coach.ValuesDue.Wait(limit);
        coach.TakeReadyValues();
    }
}
