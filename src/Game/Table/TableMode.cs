namespace Game.Table;

/// <summary>
/// What a table's rounds are played for: credits, or practice, or a lesson. The ledger keeps the number with each
/// round, so the numbers are part of the stored format.
/// </summary>
public enum TableMode
{
    /// <summary>The bet is taken from the balance and the pays are credited.</summary>
    Play = 0,

    /// <summary>Hands dealt from the player's own mistakes and the hands a chart gets wrong, with the trainer on, for no credits.</summary>
    Practice = 1,

    /// <summary>Like practice, but a hold that is not the one to take stops the draw until the player finds it.</summary>
    Lesson = 2,
}
