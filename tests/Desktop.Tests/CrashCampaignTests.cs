using System.Diagnostics;
using System.Reflection;

namespace Desktop.Tests;

/// <summary>
/// The game killed at random moments and started again, its books checked after every kill: a class of its own,
/// the longest run of the window-less tests, so that it runs beside the others.
/// </summary>
public sealed class CrashCampaignTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("videopoker-crash-");

    public void Dispose() => _folder.Delete(recursive: true);

    private string Data => Path.Combine(_folder.FullName, "data");

    [LinuxFact]
    public void AShortCrashCampaignFindsTheBooksInOrderAfterEveryKill()
    {
        string campaign = Path.GetFullPath(typeof(CrashCampaignTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "CampaignAssembly").Value!);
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

        // The fifth kill falls between a lost hand and its refill, and the start after it is checked for the offer.
        Assert.Contains("Kills between a lost hand and its refill: 1 (", report, StringComparison.Ordinal);
        Assert.Contains("; failed: 0).", report, StringComparison.Ordinal);
        Assert.Contains("No difference in the books.", report, StringComparison.Ordinal);
    }
}
