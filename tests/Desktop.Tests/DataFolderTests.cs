/*
 * Starts the game on data folders that are in use, damaged or linked elsewhere, and checks that it
 * refuses with exit code 2, names the cause and leaves what it found alone. A last test sends
 * signals to a running game and expects an orderly close. Runs that end by themselves go through
 * GameProcess or RealWindow; those that must still be running while the test acts use
 * BackgroundGame, where WaitForLine has to come before the next step. Data is only a path: each
 * test decides what, if anything, exists there.
 */
using System.Diagnostics;
using System.Reflection;

namespace Desktop.Tests;

/// <summary>The game's hold on its data folder: one game at a time, a record it cannot open, and signals.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("videopoker-data-");

    public void Dispose() => _folder.Delete(recursive: true);

    private string Data => Path.Combine(_folder.FullName, "data");

    [LinuxFact]
    public void ASecondGameOnTheSameDataFolderSaysSoAndExits2TouchingNothing()
    {
        // So many hands keep the first game busy while the second one starts. The using
        // declaration stops it when the test ends, before Dispose deletes the folder under it.
        using var first = new BackgroundGame(["--autoplay", "100000", "--scene", "CometPoker", "--headless", "--data-dir", Data]);
        // Without this wait the second game could reach the folder first, and the log read next
        // might not exist.
        first.WaitForLine("Autoplay: 100000 hands at CometPoker");
        string log = File.ReadAllText(Path.Combine(Data, "logs", "autoplay.log"));

        GameProcess.Result second = GameProcess.Run(["--autoplay", "5", "--scene", "CometPoker", "--headless", "--data-dir", Data]);

        Assert.True(second.ExitCode == 2, second.ToString());
        Assert.Contains($"another Video Poker is already running on the data folder '{Data}'", second.Error, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(Data, "logs", "autoplay.1.log")), "The second game rotated the first one's log.");
        // The first game is still running and may have added lines since, so the old text must be
        // the beginning of the log rather than the whole of it.
        Assert.StartsWith(log, File.ReadAllText(Path.Combine(Data, "logs", "autoplay.log")), StringComparison.Ordinal);
    }

    [LinuxFact]
    public void ARecordThatCannotBeOpenedStopsTheStartWithExit2NamingTheFile()
    {
        string record = Path.Combine(Data, "cloud.db");
        // A folder in the record's place cannot be opened as a file whatever rights the test's
        // user has, root included.
        Directory.CreateDirectory(record);

        GameProcess.Result result = GameProcess.Run(["--autoplay", "5", "--scene", "CometPoker", "--headless", "--data-dir", Data]);

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains($"The player data file \"{record}\" cannot be opened: it is a folder, not a file.", result.Error, StringComparison.Ordinal);
        // The folder must still be empty, so the failed start put nothing inside it.
        Assert.Empty(Directory.GetFileSystemEntries(record));
    }

    /// <summary>
    /// A record or log path that leads out of the data folder is refused before anything is written, naming the link
    /// and where it leads; the place it leads to is left as it was, its mode too.
    /// </summary>
    [LinuxTheory]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [InlineData("cloud.db", "The player data file \"{0}\" cannot be opened: it is a link to \"{1}\", outside the data folder")]
    [InlineData("logs", "its logs folder '{0}' is a link to '{1}', outside the data folder")]
    public void ARecordOrLogPathThatIsALinkOutOfTheDataFolderIsRefusedNamingIt(string linked, string message)
    {
        // This lies beside the data folder, not in it, yet under the same temporary folder, so
        // Dispose removes it as well.
        string elsewhere = Path.Combine(_folder.FullName, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        string target = Path.Combine(elsewhere, linked == "logs" ? "logs" : "cloud.db");
        if (linked == "logs")
        {
            Directory.CreateDirectory(target);
        }
        else
        {
            // A real run makes a record the game can open, so the refusal below must come from the
            // link and not from the content of the file.
            GameProcess.Result seeded = GameProcess.Run(["--autoplay", "1", "--scene", "CometPoker", "--headless", "--time-scale", "10", "--data-dir", elsewhere]);
            Assert.True(seeded.ExitCode == 0, seeded.ToString());
        }

        // This is 0755, wider than what the game leaves on its own files and folders, so a
        // narrowing that followed the link would show in the last assertion.
        const UnixFileMode Open = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute;
        File.SetUnixFileMode(target, Open);
        // Taken after the seeding run and before the refused one, so any entry the refused start
        // adds or removes there makes the lists differ.
        string[] before = Directory.GetFileSystemEntries(elsewhere, "*", SearchOption.AllDirectories);
        Directory.CreateDirectory(Data);
        string link = Path.Combine(Data, linked);
        File.CreateSymbolicLink(link, target);

        GameProcess.Result result = GameProcess.Run(["--autoplay", "5", "--scene", "CometPoker", "--headless", "--data-dir", Data]);

        Assert.True(result.ExitCode == 2, result.ToString());
        // The link fills {0} and its target {1}, so the message has to name both ends.
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, message, link, target), result.Error, StringComparison.Ordinal);
        Assert.Equal(before, Directory.GetFileSystemEntries(elsewhere, "*", SearchOption.AllDirectories));
        Assert.Equal(Open, File.GetUnixFileMode(target));
    }

    /// <summary>A data folder the game cannot use ends the start in the window that says why, as a record that cannot be opened does.</summary>
    [RealWindowTheory]
    [InlineData("a file in its place", "it is a file, not a folder")]
    [InlineData("a file where its logs folder goes", "")]
    [InlineData("its logs folder a link out of it", "its logs folder '")]
    public void ADataFolderTheGameCannotUseShowsTheWindowThatSaysTheGameCannotStart(string fault, string reason)
    {
        // The picture goes beside the data folder, because in the first case Data is a file and
        // can hold nothing.
        string shot = Path.Combine(_folder.FullName, "start-error.png");
        switch (fault)
        {
            case "a file in its place":
                File.WriteAllText(Data, "not a folder");
                break;
            case "a file where its logs folder goes":
                Directory.CreateDirectory(Data);
                File.WriteAllText(Path.Combine(Data, "logs"), "not a folder");
                break;
            // Covers the remaining case, the link. Its target exists, so the link is not a broken
            // one.
            default:
                Directory.CreateDirectory(Data);
                Directory.CreateDirectory(Path.Combine(_folder.FullName, "elsewhere"));
                File.CreateSymbolicLink(Path.Combine(Data, "logs"), Path.Combine(_folder.FullName, "elsewhere"));
                break;
        }

        GameProcess.Result result = RealWindow.Run(["--screenshot", shot, "--frames", "10", "--data-dir", Data], _folder.FullName);

        Assert.True(result.ExitCode == 2, result.ToString());
        // An empty reason asks only for the text up to "cannot be used: "; the other cases also
        // fix how the explanation begins.
        Assert.Contains($"The window says THE GAME CANNOT START: The data folder '{Data}' cannot be used: {reason}", result.Output, StringComparison.Ordinal);
        // The printed line alone would not prove that a window was drawn; the screenshot does.
        Assert.True(File.Exists(shot), "The window was not shown: " + result);
    }

    [LinuxTheory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(15)]
    public void AHangUpAnInterruptOrATerminateClosesTheGameAsClosingTheWindowDoes(int signal)
    {
        // The signals are reset to their default handling because a test run started in the
        // background may pass some on as ignored, and the game would then never react.
        using var game = new BackgroundGame(["--autoplay", "100000", "--scene", "OtterPoker", "--headless", "--data-dir", Data], defaultSignals: true);
        // A signal sent during start-up could end the process before the game is ready to handle
        // it.
        game.WaitForLine("Autoplay: 100000 hands at OtterPoker");

        game.Signal(signal);
        // This also waits for the redirected output to be read to its end, so the closing lines
        // are in Output when they are checked. The exit code is not compared.
        game.WaitForExit();

        Assert.Contains("A signal asked the game to close", game.Output, StringComparison.Ordinal);
        // The line before shows that the signal was noticed, this one that the game went on to
        // close by itself instead of being cut off.
        Assert.Contains("Video Poker closed", game.Output, StringComparison.Ordinal);
    }
}
