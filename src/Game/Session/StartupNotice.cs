namespace Game.Session;

/// <summary>Something the opening of the record moved aside, told once at the table and in the log.</summary>
/// <param name="TableMessage">The line the table's message box shows.</param>
/// <param name="Detail">What happened and where the file went, for the log.</param>
public sealed record StartupNotice(string TableMessage, string Detail)
{
    public const string RecordMovedAside = "THE OLD RECORD WAS UNREADABLE AND WAS MOVED ASIDE";

    public const string ForeignLogMovedAside = "ANOTHER RECORD'S LOG FILE WAS FOUND AND MOVED ASIDE";
}
