using System.Diagnostics;
using System.Reflection;

namespace Desktop.Tests;

/// <summary>The game's hold on its data folder: one game at a time, a record it cannot open, signals, and kills.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("videopoker-data-");

    public void Dispose() => _folder.Delete(recursive: true);

    private string Data => Path.Combine(_folder.FullName, "data");

    [LinuxFact]
    public void A_second_game_on_the_same_data_folder_says_so_and_exits_2_touching_nothing()
    {
        using var first = new BackgroundGame(["--autoplay", "100000", "--scene", "CometPoker", "--headless", "--data-dir", Data]);
        first.WaitForLine("Autoplay: 100000 hands at CometPoker");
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
        Directory.CreateDirectory(record);

        GameProcess.Result result = GameProcess.Run(["--autoplay", "5", "--scene", "CometPoker", "--headless", "--data-dir", Data]);

        Assert.True(result.ExitCode == 2, result.ToString());
        Assert.Contains($"The player data file \"{record}\" cannot be opened: it is a folder, not a file.", result.Error, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFileSystemEntries(record));
    }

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

        Assert.Contains("A signal asked the game to close", game.Output, StringComparison.Ordinal);
        Assert.Contains("Video Poker closed", game.Output, StringComparison.Ordinal);
    }

    [LinuxFact]
    public void A_short_crash_campaign_finds_the_books_in_order_after_every_kill()
    {
        string campaign = Path.GetFullPath(typeof(DataFolderTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "CampaignAssembly").Value!);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string argument in new[] { campaign, "--data-dir", Data, "--kills", "6", "--seed", "11", "--minutes", "3", "--game", GameProcess.HostAssembly })
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromMinutes(4)), "The campaign did not end.");
        process.WaitForExit();

        string report = output.Result + error.Result;
        Assert.True(process.ExitCode == 0, report);
        Assert.Contains("Kills: 6 in", report, StringComparison.Ordinal);
        Assert.Contains("No difference in the books.", report, StringComparison.Ordinal);
    }
}
