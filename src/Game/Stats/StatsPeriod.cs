namespace Game.Stats;

/// <summary>The stretch of time the statistics screen covers.</summary>
internal enum StatsPeriod
{
    /// <summary>Since the game was started.</summary>
    Session,

    /// <summary>Since the player's local midnight.</summary>
    Today,

    AllTime,

    /// <summary>All time, of the rounds played for no credits (practice and lessons) alone.</summary>
    Practice,
}
