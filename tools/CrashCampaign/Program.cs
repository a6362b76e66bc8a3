/*
 * Runs the kill campaign from the command line: Main reads the Options, then plays the runs
 * strictly one after another, because each is judged against the state the last one left. An
 * ordinary run picks a KillPoint, plays it through GameRun, rereads the ledger with Books and
 * passes both to Compare together with the books from before the run; those new books then become
 * the baseline. Every fifth run goes to RefillCheck on a separate folder and leaves that baseline
 * alone. Problems from both kinds of run add up to the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace CrashCampaign;

/// <summary>
/// Plays the game by itself on a data folder and kills it with SIGKILL at random moments (during deals,
/// evaluations, count-ups, or any time), starting it again each time, and after every kill checks the books from
/// the ledger: the balance is the start less the bets plus the pays and grants, every evaluated win was credited,
/// every dealt hand is finished or restorable, every balance the game reported as saved is in the books, and the
/// database is intact. Exit code 0 when every check held, 1 when one did not, 2 for bad options.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Both the default for --tables and the full set of names it accepts; the match is
    /// case-sensitive.
    /// </summary>
    private static readonly string[] AllTables = ["CometPoker", "OtterPoker", "LotusPoker"];

    // Every this many kills, one is between a lost hand and its refill, on a data folder of its own.
    private const int RefillKillEvery = 5;

    private static int Main(string[] args)
    {
        if (!Options.TryParse(args, out Options? options, out string problem))
        {
            Console.Error.WriteLine($"error: {problem}");
            Console.Error.WriteLine("usage: CrashCampaign --data-dir DIR [--kills N] [--seed N] [--minutes M] [--tables A,B] [--game VideoPoker.dll]");
            return 2;
        }

        string game = options.Game ?? DefaultGame();
        if (!File.Exists(game))
        {
            Console.Error.WriteLine($"error: the game is not built at '{game}' (build the solution, or give --game).");
            return 2;
        }

        // Does nothing when the folder exists, so a campaign can go on with the data of an earlier
        // one.
        Directory.CreateDirectory(options.DataFolder);
        // The dotnet command sets this variable to its own path for the processes it starts; when
        // it is unset or empty, "dotnet" is looked up on the PATH.
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        // One generator serves all picks, so a seed repeats the sequence of tables, moments and
        // delays, though not the exact instant at which a kill lands in the game.
        var random = new Random(options.Seed);
        var clock = Stopwatch.StartNew();
        var moments = new SortedDictionary<string, int>(StringComparer.Ordinal);
        // Null means there is no history yet: Compare then skips its checks against the past and
        // treats every entry as added by the first run.
        Books? before = File.Exists(Path.Combine(options.DataFolder, "cloud.db")) ? Books.Read(options.DataFolder) : null;
        int problems = 0;
        int restored = 0;
        int unreached = 0;
        int kills = 0;
        int errorLines = 0;
        int stoppedRuns = 0;
        var refillKills = new SortedDictionary<RefillCheck.Outcome, int>();
        Console.WriteLine($"Crash campaign: {options.Kills} kills on '{options.DataFolder}', seed {options.Seed}, tables {string.Join(", ", options.Tables)}.");
        for (int run = 1; run <= options.Kills; run++)
        {
            // Checked only between runs, so a run under way is finished and checked even when it
            // passes the limit.
            if (clock.Elapsed > options.TimeLimit)
            {
                Console.WriteLine($"Stopped after {run - 1} kills: the time limit of {options.TimeLimit.TotalMinutes:0} minutes was reached.");
                break;
            }

            // With 100 kills, runs 5, 10, ... 100 come here: 20 refill kills and 80 ordinary ones.
            if (run % RefillKillEvery == 0)
            {
                string table = options.Tables[random.Next(options.Tables.Count)];
                (RefillCheck.Outcome outcome, string text, List<string> refillProblems, int refillErrors) =
                    RefillCheck.Run(dotnet, game, options.DataFolder + ".refill", table, random);
                kills++;
                errorLines += refillErrors;
                refillKills[outcome] = refillKills.GetValueOrDefault(outcome) + 1;
                Console.WriteLine($"{run,5}: {text}; {(refillProblems.Count == 0 ? "books hold" : "PROBLEMS: " + string.Join("; ", refillProblems))}");
                problems += refillProblems.Count;
                // The main folder was not played, so the baseline must stay as it is for the next
                // ordinary run.
                continue;
            }

            KillPoint point = KillPoint.Pick(random, options.Tables);
            GameRun result = GameRun.Play(dotnet, game, options.DataFolder, point);
            Books books = Books.Read(options.DataFolder);
            // A copy, so that the findings about this run can be added without changing the list
            // held by the books.
            var found = new List<string>(books.Problems);
            // The autoplay gives up by itself when it can place no bet; that run is no kill, but its books are checked
            // all the same. Any other end is a fault.
            if (!result.Killed && result.StopReason is null)
            {
                found.Add($"the game ended by itself with exit code {result.ExitCode} before it was killed");
            }

            // Compare is lazy and does its work while being added here, which has to come before
            // the baseline is replaced below.
            found.AddRange(Compare(before, books, result));
            kills += result.Killed ? 1 : 0;
            stoppedRuns += result.StopReason is null ? 0 : 1;
            restored += result.RestoredHand ? 1 : 0;
            unreached += result.ReachedPoint ? 0 : 1;
            errorLines += result.Errors.Count;
            // A run that missed its point is counted under start-up, so the totals per moment
            // cover only kills that really came at that moment.
            string moment = result.ReachedPoint ? point.Moment : "start-up (the moment was not reached)";
            moments[moment] = moments.GetValueOrDefault(moment) + 1;
            string status = found.Count == 0 ? "books hold" : "PROBLEMS: " + string.Join("; ", found);
            string ended = result.StopReason is { } reason ? $", ended by itself ({reason})" : "";
            Console.WriteLine(
                $"{run,5}: {point}{(result.RestoredHand ? ", a hand restored" : "")}{ended} -> balance {books.Balance:N0}, "
                + $"{books.Rounds:N0} rounds ({books.OpenRounds} in play), {books.Entries:N0} entries; {status}");
            foreach (string error in result.Errors)
            {
                Console.WriteLine($"       logged: {error}");
            }

            problems += found.Count;
            before = books;
        }

        // The baseline is already the state after the last ordinary run; the folder is read again
        // only if no such run took place and it held no database at the start.
        Books last = before ?? Books.Read(options.DataFolder);
        Console.WriteLine();
        Console.WriteLine($"Kills: {kills:N0} in {clock.Elapsed.TotalMinutes:0.0} minutes; moments: {string.Join(", ", moments.Select(pair => $"{pair.Key} {pair.Value}"))}.");
        Console.WriteLine(
            $"Kills between a lost hand and its refill: {refillKills.Values.Sum():N0} (the next start offered the refill: {refillKills.GetValueOrDefault(RefillCheck.Outcome.Offered):N0}; "
            + $"refilled before the kill: {refillKills.GetValueOrDefault(RefillCheck.Outcome.RefilledBeforeTheKill):N0}; failed: {refillKills.GetValueOrDefault(RefillCheck.Outcome.Failed):N0}).");
        Console.WriteLine($"Hands restored after a kill: {restored:N0}. Runs killed before their moment came: {unreached:N0}. Runs that stopped by themselves: {stoppedRuns:N0}. Error lines logged: {errorLines:N0}.");
        Console.WriteLine($"Books: {last.Rounds:N0} rounds ({last.FinishedRounds:N0} finished, {last.OpenRounds} in play), {last.Results:N0} results, {last.Entries:N0} entries.");
        Console.WriteLine($"Balance: {last.Balance:N0} = bets -{last.Bets:N0}, pays +{last.Pays:N0}, grants and refills +{last.Grants:N0}.");
        Console.WriteLine(problems == 0 ? "No difference in the books." : $"{problems} problems found.");
        // Only problems count here: logged error lines, missed moments and runs that stopped by
        // themselves are reported but do not change the exit code.
        return problems == 0 ? 0 : 1;
    }

    /// <summary>What a run must not have undone, and what it reported saved but the books lack.</summary>
    private static IEnumerable<string> Compare(Books? before, Books after, GameRun run)
    {
        if (before is not null)
        {
            // Records are only ever added, so a count that falls means the kill cost something
            // already written.
            if (after.Rounds < before.Rounds || after.FinishedRounds < before.FinishedRounds || after.Entries < before.Entries)
            {
                yield return $"the books lost records: rounds {before.Rounds} -> {after.Rounds}, finished {before.FinishedRounds} -> {after.FinishedRounds}, entries {before.Entries} -> {after.Entries}";
            }

            // The old entries must be an exact prefix of the new ones: 1000, 995 followed by 1000,
            // 995, 1010 passes, while 1000, 990, 1010 is reported.
            if (!before.EntryBalances.SequenceEqual(after.EntryBalances.Take(before.EntryBalances.Count)))
            {
                yield return "entries written before the run changed";
            }
        }

        // Every balance the game said it saved is in the books, in order (a hand that paid nothing writes its
        // outcome but no entry, so it reports the balance it left as it was).
        IEnumerable<long> added = after.EntryBalances.Skip(before?.EntryBalances.Count ?? 0);
        using IEnumerator<long> books = added.GetEnumerator();
        // Starts at the balance left by the previous run, so a first hand that changes nothing
        // matches without using up an entry.
        long? current = before?.EntryBalances.LastOrDefault();
        foreach (long saved in run.SavedBalances)
        {
            // Moves forward only, which enforces the order, and passes over entries the game never
            // reported, such as one written just before the kill. With 1000 as the start and 995,
            // 1010 added, the reports 995, 995, 1010 all match; a report of 990 runs to the end
            // and fails.
            while (saved != current && books.MoveNext())
            {
                current = books.Current;
            }

            if (saved != current)
            {
                yield return $"the game reported the balance {saved:N0} saved, but the books do not have it";
                // The entries are used up by now, so going on would only blame later balances for
                // the same gap.
                yield break;
            }
        }
    }

    /// <summary>
    /// The path is stored in this assembly as metadata at build time; Single throws unless exactly
    /// one such entry exists.
    /// </summary>
    private static string DefaultGame() => typeof(Program).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "GameAssembly").Value!;

    /// <summary>
    /// The checked command line. Both paths are made absolute from the working directory, and Game
    /// is null when --game was not given.
    /// </summary>
    private sealed record Options(string DataFolder, int Kills, int Seed, TimeSpan TimeLimit, IReadOnlyList<string> Tables, string? Game)
    {
        /// <summary>
        /// Reads name and value pairs; a repeated option takes its last value. On failure options
        /// is null and problem holds the text for the user.
        /// </summary>
        public static bool TryParse(string[] args, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Options? options, out string problem)
        {
            options = null;
            problem = "";
            string? folder = null;
            int kills = 100;
            // Differs from one campaign to the next; Main prints it, so the same picks can be
            // asked for again with --seed.
            int seed = Environment.TickCount;
            double minutes = 120;
            string[] tables = AllTables;
            string? game = null;
            for (int i = 0; i < args.Length; i++)
            {
                string name = args[i];
                if (i + 1 >= args.Length)
                {
                    problem = $"{name} needs a value";
                    return false;
                }

                // Steps onto the value, so the loop's own increment lands on the next name.
                string value = args[++i];
                switch (name)
                {
                    case "--data-dir":
                        folder = Path.GetFullPath(value);
                        break;
                    // The guard both parses and stores the number. NumberStyles.None allows digits
                    // only, so "-5" or "abc" fails the guard, as does 0, and ends in the default
                    // case.
                    case "--kills" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out kills) && kills > 0:
                        break;
                    case "--seed" when int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed):
                        break;
                    case "--minutes" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out minutes) && minutes > 0:
                        break;
                    case "--tables":
                        // Repeats are kept and weigh the draw: naming one table twice and another
                        // once gives the first two picks in three.
                        tables = value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                        if (tables.Length == 0 || tables.Any(table => !AllTables.Contains(table)))
                        {
                            problem = $"--tables takes some of {string.Join(", ", AllTables)}, not '{value}'";
                            return false;
                        }

                        break;
                    case "--game":
                        game = Path.GetFullPath(value);
                        break;
                    // Also reached by a known name whose value failed its guard, which is why the
                    // message quotes both.
                    default:
                        problem = $"'{name} {value}' is not an option of the campaign";
                        return false;
                }
            }

            if (folder is null)
            {
                problem = "--data-dir is required: the campaign plays on a data folder of its own";
                return false;
            }

            options = new Options(folder, kills, seed, TimeSpan.FromMinutes(minutes), tables, game);
            return true;
        }
    }
}
