namespace Game.Session;

/// <summary>
/// The player's record exists but cannot be opened (locked by another program, read-only, not a file, a link that
/// leads out of the data folder, a newer format). The game stops rather than start a fresh balance that could not
/// be saved.
/// </summary>
public sealed class PlayerRecordUnavailableException : Exception
{
    public const string DefaultAdvice =
        "Nothing was changed; close the program that holds it, or fix its permissions, and start the game again.";

    public PlayerRecordUnavailableException(string path, string reason, Exception innerException, string advice = DefaultAdvice)
        : base($"The player data file \"{path}\" cannot be opened: {reason.TrimEnd('.')}. {advice}", innerException)
    {
        FilePath = path;
        Reason = reason;
    }

    public string FilePath { get; }

    public string Reason { get; }
}
