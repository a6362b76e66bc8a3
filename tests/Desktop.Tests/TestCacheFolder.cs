using System.Runtime.CompilerServices;

namespace Desktop.Tests;

/// <summary>
/// The games these tests start keep the tables they work out once (the hold advisor's) in a cache folder of the
/// tests' own rather than the user's: shared by all the games of a run and kept between runs, as a player's are.
/// </summary>
internal static class TestCacheFolder
{
    public static string Root { get; } = Path.Combine(Path.GetTempPath(), "videopoker-tests-cache-" + Environment.UserName);

    [ModuleInitializer]
    internal static void UseForEveryGame() => Environment.SetEnvironmentVariable("XDG_CACHE_HOME", Root);
}
