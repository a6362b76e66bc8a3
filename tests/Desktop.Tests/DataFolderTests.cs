/*
 * Checks what the game does when its data folder is in use, when its record cannot be opened, and
 * when a signal ends it. Tests that need a running game start an autoplay far too long to finish
 * and wait for its first line before they act.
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
    public void A_second_game_on_the_same_data_folder_says_so_and_exits_2_touching_nothing()
    {
        using var first = new BackgroundGame(["--autoplay", "100000", "--scene", "CometPoker", "--headless", "--data-dir", Data]);
        // Without this wait the second game could reach the folder first and become the one that
        // runs.
        first.WaitForLine("Autoplay: 100000 hands at CometPoker");
        // The first game may go on writing, so the later check asks that the log still starts with
        // this text, not that it is equal.
        string log = File.ReadAllText(Path.Combine(Data, "logs", "autoplay.log"));

        GameProcess.Result second = GameProcess.Run(["--autoplay", "5", "--scene", "CometPoker", "--headless", "--data-dir", Data]);

        Assert.True(second.ExitCode == 2, second.ToString());
        Assert.Contains($"another Video Poker is already running on the data folder '{Data}'", second.Error, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(Data, "logs", "autoplay.1.log")), "The second game rotated the first one's log.");
        Assert.StartsWith(log, File.ReadAllText(Path.Combine(Data, "logs", "autoplay.log")), StringComparison.Ordinal);
    }

    [LinuxFact]
    public void A_record_that_cannot_be_opened_stops_the_start_with_exit_2_naming_the_file()
    {
        string record = Path.Combine(Data, "cloud.db");
        // A folder in the record's place cannot be opened as a file even by root, whom a mode
        // without permissions would not stop. The call makes the data folder as well.
        Directory.CreateDirectory(record);

        GameProcess.Result result = GameProcess.Run(["--autoplay", "5", "--scene", "CometPoker", "--headless", "--data-dir", Data]);

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains($"The player data file \"{record}\" cannot be opened: it is a folder, not a file.", result.Error, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(record));
    }

    /// <summary>
    /// 1 is SIGHUP, 2 is SIGINT and 15 is SIGTERM.
    /// </summary>
    [LinuxTheory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(15)]
    public void A_hang_up_an_interrupt_or_a_terminate_closes_the_game_as_closing_the_window_does(int signal)
    {
        using var game = new BackgroundGame(["--autoplay", "100000", "--scene", "OtterPoker", "--headless", "--data-dir", Data], defaultSignals: true);
        game.WaitForLine("Autoplay: 100000 hands at OtterPoker");

        game.Signal(signal);
        game.WaitForExit();

        // A process simply killed by the signal would print neither line; the second shows that
        // closing ran on after the signal was noticed.
        Assert.Contains("A signal asked the game to close", game.Output, StringComparison.Ordinal);
        Assert.Contains("Video Poker closed", game.Output, StringComparison.Ordinal);
    }
}
