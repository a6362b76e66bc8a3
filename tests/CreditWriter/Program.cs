using Engine;
using Game.Session;

namespace CreditWriter;

/// <summary>
/// Writes the balance over and over into the player record of a data folder, printing each value
/// once it is committed, until it is killed. The crash-safety tests kill it at random moments.
/// </summary>
internal static class Program
{
    // Stops on its own if nobody kills it, so a failed test cannot leave it running.
    private const int MaxWrites = 200_000;
    private static readonly TimeSpan MaxRunTime = TimeSpan.FromSeconds(60);

    private static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: CreditWriter DATA_FOLDER");
            return 2;
        }

        Log.AddSink((level, message) => Console.Error.WriteLine($"{level}: {message}"));
        using LocalStore store = LocalStore.Open(args[0], TimeProvider.System);
        var credentials = new CloudCredentials(store, null, null);
        using var manager = new CloudSyncManager(store, credentials, null, new MainThreadQueue(), TimeProvider.System);
        Dataset dataset = manager.OpenOrCreateDataset("playerInfo");

        var started = TimeProvider.System.GetTimestamp();
        for (int credits = 1; credits <= MaxWrites && TimeProvider.System.GetElapsedTime(started) < MaxRunTime; credits++)
        {
            dataset.Put("credits", credits.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Console.Out.WriteLine(credits);
            Console.Out.Flush();
        }

        return 0;
    }
}
