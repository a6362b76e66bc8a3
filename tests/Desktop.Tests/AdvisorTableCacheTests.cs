/*
 * Runs the game twice as a separate process against one cache folder, cutting the cached table
 * file in half between the runs, and checks that the second run reports the damage, still succeeds
 * and restores the file.
 */
namespace Desktop.Tests;

/// <summary>The hold advisor's tables are kept in the user's cache folder, and a damaged file there costs nothing but a rebuild.</summary>
public sealed class AdvisorTableCacheTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("videopoker-cache-");

    public void Dispose() => _folder.Delete(recursive: true);

    [LinuxFact]
    public void TheFirstGameKeepsTheTablesAndADamagedFileIsReportedAndMadeAgain()
    {
        string cache = Path.Combine(_folder.FullName, "cache");
        // Points the cache into the test's temporary folder, so the run does not use the user's
        // own.
        var environment = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = cache };
        string[] play = ["--autoplay", "1", "--scene", "CometPoker", "--headless", "--time-scale", "10", "--data-dir", Path.Combine(_folder.FullName, "data")];

        GameProcess.Result first = GameProcess.Run(play, environment);

        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.Contains("Hold advisor tables ready in", first.Output, StringComparison.Ordinal);
        // Exactly one file may match; its bytes are kept as the reference for the comparison at
        // the end.
        string file = Assert.Single(Directory.GetFiles(Path.Combine(cache, "VideoPoker", "HoldAdvisor"), "JacksOrBetter-*.tables"));
        byte[] whole = File.ReadAllBytes(file);

        File.WriteAllBytes(file, whole[..(whole.Length / 2)]);
        GameProcess.Result second = GameProcess.Run(play, environment);

        Assert.True(second.ExitCode == 0, second.ToString());
        Assert.Contains($"Table cache {file} is truncated", second.ToString(), StringComparison.Ordinal);
        Assert.Contains("Hold advisor tables ready in", second.Output, StringComparison.Ordinal);
        // Requires the rebuilt file to equal the first byte for byte, so writing the tables must
        // be deterministic.
        Assert.Equal(whole, File.ReadAllBytes(file));
    }
}
