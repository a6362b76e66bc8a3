using Game.Rules;

namespace Game.Table;

/// <summary>
/// The player's own paytables in the data folder (<see cref="FileName"/>). A file that cannot be read or that breaks
/// a rule is moved aside whole under <see cref="SetAsideName"/> (so a later save loses nothing of it) and the reason
/// is handed back to be shown; a save writes a new file and then replaces the old one, so a failed save leaves the
/// last good file.
/// </summary>
public sealed class PlayerPaytableStore
{
    public const string FileName = "paytables.json";

    /// <summary>Where a file that could not be used is kept.</summary>
    public const string SetAsideName = "paytables.unreadable.json";

    public PlayerPaytableStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        Folder = folder;
    }

    public string Folder { get; }

    public string FilePath => Path.Combine(Folder, FileName);

    /// <summary>
    /// The player's paytables, none when there is no file; <c>Problem</c> says why the file's paytables could not be
    /// used (and where it was kept), null when they could.
    /// </summary>
    public (IReadOnlyList<PlayerPaytable> Paytables, string? Problem) Load(IReadOnlyCollection<string> shippedIds)
    {
        ArgumentNullException.ThrowIfNull(shippedIds);
        string text;
        try
        {
            if (!File.Exists(FilePath))
            {
                return ([], null);
            }

            text = File.ReadAllText(FilePath);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return ([], "Your paytables could not be read: " + error.Message);
        }

        try
        {
            return (PlayerPaytableJson.Read(text, shippedIds), null);
        }
        catch (FormatException error)
        {
            return ([], error.Message + " " + SetAside());
        }
    }

    /// <summary>Writes <paramref name="paytables"/> in place of the file; a failure is the <see cref="IOException"/> to show.</summary>
    public void Save(IReadOnlyList<PlayerPaytable> paytables)
    {
        ArgumentNullException.ThrowIfNull(paytables);
        foreach (PlayerPaytable paytable in paytables)
        {
            if (PlayerPaytableJson.Problem(paytable) is { } problem)
            {
                throw new ArgumentException(problem, nameof(paytables));
            }
        }

        Directory.CreateDirectory(Folder);
        string next = FilePath + ".new";
        File.WriteAllText(next, PlayerPaytableJson.Write(paytables));
        File.Move(next, FilePath, overwrite: true);
    }

    /// <summary>Moves the unusable file aside and says where it is, or that it stays where it was.</summary>
    private string SetAside()
    {
        string aside = Path.Combine(Folder, SetAsideName);
        try
        {
            File.Move(FilePath, aside, overwrite: true);
            return "The file was kept as " + SetAsideName + ".";
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return "The file stays as it is (" + error.Message + ").";
        }
    }
}
