/*
 * Checks the Unix permission bits the game leaves on its data folder and on what lies in it. Each
 * test prepares the folder, or leaves it missing, plays one hand through PlayOneHand and reads the
 * modes back. A folder with only the game's files must end closed to other users, while one that
 * also holds foreign files keeps its mode and has just the game's own entries narrowed. Starting
 * modes are set after the files are written, so they do not depend on the umask of the test run.
 */
using System.Diagnostics;
using System.Runtime.Versioning;

namespace Desktop.Tests;

/// <summary>The data folder holds the identity the online service trusts for a guest: it is for its owner alone.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class DataFolderAccessTests : IDisposable
{
    /// <summary>
    /// This is 0700, rwx------; the execute bit is what lets the owner enter the folder.
    /// </summary>
    private const UnixFileMode OwnerFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode OwnerFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    /// <summary>
    /// This is 0755, rwxr-xr-x, which a new folder gets under a umask of 022: 0777 without the
    /// write bits of group and others.
    /// </summary>
    private const UnixFileMode OpenFolder = OwnerFolder | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
    /// <summary>
    /// This is 0644, rw-r--r--, which a new file gets under the same umask, from 0666.
    /// </summary>
    private const UnixFileMode OpenFile = OwnerFile | UnixFileMode.GroupRead | UnixFileMode.OtherRead;

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("videopoker-data-");

    public void Dispose() => _folder.Delete(recursive: true);

    private string Data => Path.Combine(_folder.FullName, "data");

    /// <summary>One hand of headless autoplay, which makes the record, the log and the settings, under the usual umask of 022.</summary>
    private GameProcess.Result PlayOneHand()
    {
        // Supplies the program and its arguments only; the process actually started is the shell
        // below, with its own redirections.
        ProcessStartInfo game = GameProcess.StartInfo(["--autoplay", "1", "--scene", "CometPoker", "--headless", "--time-scale", "10", "--data-dir", Data]);
        var shell = new ProcessStartInfo("/bin/sh")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // After -c and the script, sh takes the next word as $0, so the extra "sh" fills that
        // place and "$@" begins with the game's program. The umask survives exec, and exec makes
        // the exit code the game's own. Under an inherited umask of 077, new files would come out
        // private without the game doing anything.
        foreach (string argument in new[] { "-c", "umask 022; exec \"$@\"", "sh", game.FileName })
        {
            shell.ArgumentList.Add(argument);
        }

        foreach (string argument in game.ArgumentList)
        {
            // Each argument stays a separate entry and "$@" is quoted, so a path with spaces
            // reaches the game whole.
            shell.ArgumentList.Add(argument);
        }

        GameProcess.Result result = GameProcess.Run(shell);
        // A failed run stops the test here, before modes are read from a folder that may be half
        // made.
        Assert.True(result.ExitCode == 0, result.ToString());
        return result;
    }

    private static UnixFileMode Mode(string path) => File.GetUnixFileMode(path);

    [LinuxFact]
    public void AFreshDataFolderIsMade0700AndEveryFileInIt0600()
    {
        PlayOneHand();

        Assert.Equal(OwnerFolder, Mode(Data));
        string[] entries = Directory.GetFileSystemEntries(Data, "*", SearchOption.AllDirectories);
        // Assert.All passes on an empty list, so these three entries are required by name before
        // the modes are compared.
        foreach (string expected in new[] { "settings.json", "cloud.db", Path.Combine("logs", "autoplay.log") })
        {
            Assert.Contains(Path.Combine(Data, expected), entries);
        }

        Assert.All(entries, entry => Assert.Equal(Directory.Exists(entry) ? OwnerFolder : OwnerFile, Mode(entry)));
    }

    [LinuxFact]
    public void AnExistingFolderOpenToOthersIsNarrowedAtStartAndTheLogSaysWhatChanged()
    {
        Directory.CreateDirectory(Path.Combine(Data, "logs"));
        File.WriteAllText(Path.Combine(Data, "settings.json"), "{}");
        // The text is a marker: it lets the last assertion recognise this file after the run has
        // renamed it to autoplay.1.log.
        File.WriteAllText(Path.Combine(Data, "logs", "autoplay.log"), "an earlier run");
        // Setting the mode outright gives exactly 0755, whereas CreateDirectory leaves it to the
        // umask of the test process.
        foreach (string path in new[] { Data, Path.Combine(Data, "logs") })
        {
            File.SetUnixFileMode(path, OpenFolder);
        }

        File.SetUnixFileMode(Path.Combine(Data, "settings.json"), OpenFile);
        File.SetUnixFileMode(Path.Combine(Data, "logs", "autoplay.log"), OpenFile);

        GameProcess.Result result = PlayOneHand();

        Assert.Equal(OwnerFolder, Mode(Data));
        // The entries are listed after the run, so this covers both the files prepared above and
        // those the game added.
        Assert.All(
            Directory.GetFileSystemEntries(Data, "*", SearchOption.AllDirectories),
            entry => Assert.Equal(Directory.Exists(entry) ? OwnerFolder : OwnerFile, Mode(entry)));
        Assert.Contains($"Data folder: '{Data}' was open to other users (rwxr-xr-x); it is now rwx------.", result.Output, StringComparison.Ordinal);
        Assert.Contains($"Data folder: '{Path.Combine(Data, "settings.json")}' was open to other users (rw-r--r--); it is now rw-------.", result.Output, StringComparison.Ordinal);

        // The earlier run's log, moved along, keeps the narrowed mode.
        Assert.Equal("an earlier run", File.ReadAllText(Path.Combine(Data, "logs", "autoplay.1.log")));
    }

    [LinuxFact]
    public void ADataFolderThatAlsoHoldsOtherThingsKeepsItsModeAndOnlyTheGamesFilesAreNarrowed()
    {
        Directory.CreateDirectory(Data);
        File.SetUnixFileMode(Data, OpenFolder);
        // This foreign file is what makes the folder a shared one. Without it the folder itself
        // would be narrowed, as in the test before.
        string notes = Path.Combine(Data, "notes.txt");
        File.WriteAllText(notes, "not the game's");
        File.SetUnixFileMode(notes, OpenFile);
        File.WriteAllText(Path.Combine(Data, "settings.json"), "{}");
        File.SetUnixFileMode(Path.Combine(Data, "settings.json"), OpenFile);

        GameProcess.Result result = PlayOneHand();

        Assert.Equal(OpenFolder, Mode(Data));
        Assert.Equal(OpenFile, Mode(notes));
        Assert.Equal(OwnerFile, Mode(Path.Combine(Data, "settings.json")));
        // The record and the logs folder were not there beforehand, so these two lines check what
        // the game creates inside a folder that stays open.
        Assert.Equal(OwnerFile, Mode(Path.Combine(Data, "cloud.db")));
        Assert.Equal(OwnerFolder, Mode(Path.Combine(Data, "logs")));
        Assert.Contains($"'{Data}' is open to other users but holds more than the game's files, so only those were narrowed.", result.Output, StringComparison.Ordinal);
    }

    /// <summary>
    /// In a folder shared with other things only the game's own names are narrowed: a file that merely starts with
    /// one (a backup of the settings, the player's notes beside the record) keeps its mode.
    /// </summary>
    [LinuxFact]
    public void OnlyTheFilesTheGameNamesItselfAreNarrowedNotThoseThatMerelyStartWithItsNames()
    {
        (string Name, bool Narrowed)[] cases =
        [
            ("settings.json.bak", false),
            ("hands-mine.csv", false),
            ("cloud.dbx-notes", false),
            ("game.lock.old", false),
            (Path.Combine("logs", "notes.txt"), false),
            ("settings.json.unreadable-20250304170509", true),
            ("hands-all-time-CometPoker-20250304-170509.csv", true),
            ("cloud.db.unreadable-20250304T170509Z", true),
            (Path.Combine("logs", "game.2.log"), true),
        ];
        // Two of the names lie in logs, so that folder has to exist before the files are written.
        Directory.CreateDirectory(Path.Combine(Data, "logs"));
        foreach ((string name, _) in cases)
        {
            File.WriteAllText(Path.Combine(Data, name), "kept");
            // All the files start at 0644, so a mode of 0600 afterwards can only come from the
            // run. For example, settings.json.bak must still be 0644, while logs/game.2.log must
            // have become 0600.
            File.SetUnixFileMode(Path.Combine(Data, name), OpenFile);
        }

        PlayOneHand();

        // Each file is looked up under its first name, so one that the run moved or deleted would
        // fail the test too. The message gives the file and the mode found.
        Assert.All(cases, entry => Assert.True(
            Mode(Path.Combine(Data, entry.Name)) == (entry.Narrowed ? OwnerFile : OpenFile),
            $"{entry.Name}: {Mode(Path.Combine(Data, entry.Name))}"));
    }
}
