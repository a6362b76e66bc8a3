using System.Text.RegularExpressions;
using Engine.Platform;

namespace Game.Desktop;

/// <summary>
/// The folder of the player's record, settings and logs, kept for its owner alone on Linux and macOS: made
/// 0700 with its files 0600, and an existing one tightened at start. Only the game's own files are touched, and
/// the folder itself only while it holds nothing else, so a --data-dir that names a shared folder keeps its modes.
/// </summary>
internal static class DataFolder
{
    public const string LogsFolderName = "logs";

    // The names the game and SQLite give what they keep here, exactly: the settings (with the temporary file of a save
    // and a file kept aside), the record with its log files, a copy moved aside and another record's log moved aside,
    // a balance text kept aside, the lock of the running game, the statistics' summary and exported hands. A file that
    // merely starts with one of these names (notes beside the record, a backup of the settings) is not the game's.
    private static readonly Regex OwnFileName = new(
        """
        ^(settings\.json(\.tmp|\.unreadable-\d{14}(-\d+)?)?
        |cloud\.db(-wal|-shm)?
        |cloud\.db\.unreadable-\d{8}T\d{6}Z(-\d+)?(-wal|-shm)?
        |cloud\.db-(wal|shm)\.foreign-\d{8}T\d{6}Z(-\d+)?
        |credits\.unreadable-\d{8}T\d{9}Z\.txt
        |game\.lock
        |stats-summary\.json(\.new)?
        |hands-(session|today|all-time)(-\w+)?-\d{8}-\d{6}\.csv)$
        """,
        RegexOptions.IgnorePatternWhitespace | RegexOptions.CultureInvariant);

    // The logs the game writes in its logs folder: this run's and the two before it, of played runs and autoplays.
    private static readonly Regex OwnLogName = new(@"^(game|autoplay)(\.[12])?\.log$", RegexOptions.CultureInvariant);

    /// <summary>Takes the group's and other users' access away from the game's files and folders in the folder; links are not followed.</summary>
    public static IReadOnlyList<string> Tighten(string path)
    {
        var changed = new List<string>();
        if (!OperatingSystem.IsWindows())
        {
            bool onlyOwnEntries = true;
            foreach (FileSystemInfo entry in new DirectoryInfo(path).EnumerateFileSystemInfos())
            {
                if (!IsOwn(entry))
                {
                    onlyOwnEntries = false;
                    continue;
                }

                Restrict(entry.FullName, changed);
                if (entry is DirectoryInfo logs)
                {
                    foreach (FileInfo log in logs.EnumerateFiles())
                    {
                        if (log.LinkTarget is null && OwnLogName.IsMatch(log.Name))
                        {
                            Restrict(log.FullName, changed);
                        }
                    }
                }
            }

            if (onlyOwnEntries)
            {
                Restrict(path, changed);
            }
            else if ((File.GetUnixFileMode(path) & OwnerOnlyAccess.OthersBits) != 0)
            {
                changed.Add($"'{path}' is open to other users but holds more than the game's files, so only those were narrowed.");
            }
        }

        return changed;
    }

    private static bool IsOwn(FileSystemInfo entry)
        => entry.LinkTarget is null
           && (entry is DirectoryInfo
               ? entry.Name == LogsFolderName
               : IsOwnFileName(entry.Name));

    /// <summary>Whether the game (or SQLite for it) gives a file of the data folder this name.</summary>
    public static bool IsOwnFileName(string name) => OwnFileName.IsMatch(name);

    /// <summary>Whether the game gives a file of its logs folder this name.</summary>
    public static bool IsOwnLogName(string name) => OwnLogName.IsMatch(name);

    private static void Restrict(string path, List<string> changed)
    {
        try
        {
            if (OwnerOnlyAccess.Restrict(path) is { } was)
            {
                changed.Add($"'{path}' was open to other users ({Text(was)}); it is now {Text(was & ~OwnerOnlyAccess.OthersBits)}.");
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            changed.Add($"'{path}' may be open to other users and could not be narrowed: {exception.Message}");
        }
    }

    /// <summary>The mode as ls shows it, say rw-r--r--.</summary>
    private static string Text(UnixFileMode mode)
    {
        Span<char> text = stackalloc char[9];
        ReadOnlySpan<char> letters = "rwxrwxrwx";
        for (int bit = 0; bit < 9; bit++)
        {
            text[bit] = ((int)mode & (1 << (8 - bit))) != 0 ? letters[bit] : '-';
        }

        return new string(text);
    }
}
