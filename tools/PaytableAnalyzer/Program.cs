/*
 * Turns the command line into one of three jobs: valuing every hold of one hand, making strategy
 * charts, or analyzing every paytable of a configuration file, with optional pricing of its ways.
 * Main takes each option it recognises out of one shared list, so whatever is left must be the
 * file name alone. The source of the tables is chosen before any job starts, since the jobs draw
 * on them through Analyzer. In an analysis the paytable objects carry the results: they are
 * updated in place, printed through Report and then written over the file they came from.
 */
using System.Diagnostics;
using System.Globalization;
using Game.Rules;

namespace PaytableAnalyzer;

/// <summary>
/// Usage: PaytableAnalyzer &lt;configuration.json&gt; [--price-ways HANDS] [--dry-run] [--cache-dir DIR | --no-cache]. Analyzes every
/// paytable of the file exactly, prints the figures, and writes the hold statistics and payback back
/// into the file; with --price-ways it first sets the pays of the ways above one, sampling HANDS
/// hands for each. With --hand "KH QH JH TH 2S" [--paytable NAME] [configuration.json] it prints the
/// exact value of every hold of that hand instead (the shipped configuration and its first paytable
/// by default). The tables that do not depend on the pays are kept in a cache folder between runs
/// (<see cref="TableCache"/>); --cache-dir names another one, --no-cache builds them afresh and keeps nothing.
/// </summary>
internal static class Program
{
    /// <summary>The shipped configuration, from the repository root.</summary>
    private const string ShippedConfiguration = "src/Game/Assets/App/Config/Paytables.json";

    /// <summary>
    /// Returns 0 on success, 1 when the file to analyze holds no paytables, and 2 when the
    /// arguments or a name given in them cannot be used.
    /// </summary>
    private static int Main(string[] args)
    {
        // A working copy that shrinks as options are taken out. Remove deletes only the first
        // match, so a flag given twice stays behind and is refused by the check for leftovers.
        var rest = args.ToList();
        bool noCache = rest.Remove("--no-cache");
        string? cacheFolder = TakeValue(rest, "--cache-dir", out string? cacheProblem);
        if (cacheProblem is not null || (noCache && cacheFolder is not null))
        {
            return Usage(cacheProblem ?? "--no-cache and --cache-dir exclude each other.");
        }

        // This has to precede the first use of Analyzer's tables, so it stands before the --hand
        // branch too. With --no-cache nothing is installed and Analyzer is left to its own way of
        // getting them. The cache receives the error stream, which keeps what it writes there out
        // of the report on standard output.
        if (!noCache)
        {
            var cache = new TableCache(Path.GetFullPath(cacheFolder ?? TableCache.DefaultFolder()), Console.Error);
            Analyzer.LoadTablesWith(game => cache.TablesOf(game, Analyzer.BuildTables), cache.Classes);
        }

        // Branches off before the analysis options are taken out, so that RankHand still finds a
        // --dry-run or --ways in the list and can refuse it.
        if (rest.Contains("--hand"))
        {
            return RankHand(rest);
        }

        bool dryRun = rest.Remove("--dry-run");
        bool strategy = rest.Remove("--strategy");
        string? only = TakeValue(rest, "--paytable", out string? paytableProblem);
        // TakeValue resets its problem to null on every call, so each later option is read only
        // while there is no problem yet; otherwise the first message would be lost.
        string? chooseText = paytableProblem is null ? TakeValue(rest, "--choose", out paytableProblem) : null;
        string? mostText = paytableProblem is null ? TakeValue(rest, "--most-draws", out paytableProblem) : null;
        string? waysText = paytableProblem is null ? TakeValue(rest, "--ways", out paytableProblem) : null;
        if (paytableProblem is not null)
        {
            return Usage(paytableProblem);
        }

        // Null stands for no restriction, which differs from a set of chosen ways.
        HashSet<int>? onlyWays = null;
        if (waysText is not null)
        {
            onlyWays = [];
            foreach (string part in waysText.Split(',', StringSplitOptions.TrimEntries))
            {
                // NumberStyles.None accepts digits alone: "+5" and "1e3" fail, and so does the
                // empty part in "2,,243". Way 1 is refused because its pays are the basis from
                // which the others are priced.
                if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out int ways) || ways < 2)
                {
                    return Usage("--ways needs numbers of ways above 1 separated by commas, as in --ways 2,243,1024, not \"" + waysText + "\".");
                }

                onlyWays.Add(ways);
            }
        }

        int choose = WayPricing.ChoosingDraws;
        // TryParse runs only when the option was given, so the default survives otherwise. A
        // failed parse sets the variable to 0, but the method returns before that is used.
        if (chooseText is not null && (!int.TryParse(chooseText, NumberStyles.None, CultureInfo.InvariantCulture, out choose) || choose is < 2 or > short.MaxValue))
        {
            return Usage("--choose needs a number of draws that choose each hold, from 2 to " + short.MaxValue + ", not \"" + chooseText + "\".");
        }

        // Needs the final value of choose: a --choose above the default limit raises the limit
        // with it, so that most is never below choose.
        int most = Math.Max(choose, WayPricing.MostChoosingDraws);
        if (mostText is not null && (!int.TryParse(mostText, NumberStyles.None, CultureInfo.InvariantCulture, out most) || most < choose || most > 1_000_000))
        {
            return Usage("--most-draws needs the most draws a close choice may take, from --choose's " + choose + " to 1000000, not \"" + mostText + "\".");
        }

        // Zero means that no pricing was asked for; the steps below test wayHands > 0 for this.
        int wayHands = 0;
        int at = rest.IndexOf("--price-ways");
        if (at >= 0)
        {
            // The bound is checked first, so --price-ways as the last argument gives the usage
            // message and not an index error.
            if (at + 1 >= rest.Count || !int.TryParse(rest[at + 1], NumberStyles.None, CultureInfo.InvariantCulture, out wayHands) || wayHands < 100)
            {
                return Usage("--price-ways needs a number of deals of best play per way, at least 100.");
            }

            rest.RemoveRange(at, 2);
        }

        // Everything known is gone by now, so a missing file, a second file, an unknown option or
        // a repeated one ends here.
        if (rest.Count != 1 || rest[0].StartsWith("--", StringComparison.Ordinal))
        {
            return Usage(null);
        }

        string path = rest[0];
        Paytable[] paytables = PaytableJson.Read(File.ReadAllText(path));
        if (paytables.Length == 0)
        {
            Console.Error.WriteLine("No paytables in " + path + ".");
            return 1;
        }

        // Charts are a job of their own: this branch returns before the analysis and leaves the
        // configuration file unwritten. The path goes along because Run reads the file again for
        // charts of the same game and puts its folder beside it.
        if (strategy)
        {
            if (wayHands > 0)
            {
                return Usage("--strategy and --price-ways exclude each other.");
            }

            Paytable[] charted = only is null ? paytables : [.. paytables.Where(p => string.Equals(p.Id, only, StringComparison.OrdinalIgnoreCase))];
            return charted.Length == 0 ? Usage("There is no paytable \"" + only + "\" in " + path + ".") : Strategy.StrategyCharts.Run(path, charted, dryRun);
        }

        var clock = Stopwatch.StartNew();
        // The tables are asked for here, ahead of the analysis, so that their loading or building
        // counts as table time and not as analysis time.
        _ = Analyzer.Classes;
        // Paytables of the same game share their tables, so each game is visited once. The cast to
        // object only gives both branches of the conditional a common type.
        foreach (PokerGame game in paytables.Select(p => p.Game).Distinct())
        {
            // A deck with a joker has no pattern outcomes: its analysis needs the counts alone.
            _ = GameDefinition.Of(game).HasJoker ? Analyzer.CountsOf(game) : (object)Analyzer.OutcomesOf(game);
        }

        TimeSpan tables = clock.Elapsed;
        IReadOnlyDictionary<Paytable, PaytableAnalysis> analyses = ConfigurationUpdater.Update(paytables);
        if (wayHands > 0)
        {
            // The name is checked before the long sampling starts. It narrows the pricing alone:
            // all paytables are still analyzed, printed and written.
            if (only is not null && !paytables.Any(p => string.Equals(p.Id, only, StringComparison.OrdinalIgnoreCase)))
            {
                return Usage("There is no paytable \"" + only + "\" in " + path + ".");
            }

            PriceWays(paytables, analyses, wayHands, only, choose, most, onlyWays);

            // Analyzed afresh, the file holds exactly what a run without --price-ways writes.
            analyses = ConfigurationUpdater.Update(paytables);
        }

        // Taken before printing, so the time reported below covers the analysis and any pricing,
        // but not the output.
        TimeSpan total = clock.Elapsed;

        foreach (Paytable paytable in paytables)
        {
            Way single = ConfigurationUpdater.SingleHand(paytable);
            Console.WriteLine(Report.Describe("\"" + paytable.Id + "\" (" + paytable.Game + ", pays of way " + single.Id + ")", single.Payouts, analyses[paytable], paytable.Game));
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"Tables: {tables.TotalSeconds:F3} s; {paytables.Length} paytables analyzed{(wayHands > 0 ? " and their ways priced" : "")} in {(total - tables).TotalSeconds:F3} s on {Environment.ProcessorCount} cores."));

        // A dry run does all the work and prints it; only this write is left out.
        if (!dryRun)
        {
            File.WriteAllText(path, PaytableJson.Write(paytables));
            Console.WriteLine("Wrote the scenarios, payback and hand frequencies of " + paytables.Length + " paytables to " + path + ".");
        }

        return 0;
    }

    /// <summary>
    /// Handles --hand from the arguments Main has left, and returns 0 or, for any problem, 2. It
    /// only reads the configuration.
    /// </summary>
    private static int RankHand(List<string> rest)
    {
        string? hand = TakeValue(rest, "--hand", out string? problem);
        string? paytableName = problem is null ? TakeValue(rest, "--paytable", out problem) : null;
        if (problem is not null || hand is null)
        {
            return Usage(problem ?? "--hand needs five cards, as in --hand \"KH QH JH TH 2S\".");
        }

        // After both options are taken out, one file name at most may remain.
        if (rest.Count > 1 || rest.Any(a => a.StartsWith("--", StringComparison.Ordinal)))
        {
            return Usage("With --hand only --paytable NAME and one configuration file may follow, not " + string.Join(' ', rest) + ".");
        }

        CardID[]? deal = HandReport.Parse(hand, out problem);
        if (deal is null)
        {
            return Usage(problem);
        }

        string? path = rest.Count == 1 ? rest[0] : FindShippedConfiguration();
        if (path is null || !File.Exists(path))
        {
            Console.Error.WriteLine(path is null
                ? "The shipped configuration " + ShippedConfiguration + " was not found above the current folder; name a configuration file."
                : "There is no configuration file " + path + ".");
            return 2;
        }

        Paytable[] paytables = PaytableJson.Read(File.ReadAllText(path));
        // Without a name the first paytable is used. FirstOrDefault gives null for an empty file
        // as well as for an unknown name, and the message below tells the two apart.
        Paytable? paytable = paytableName is null
            ? paytables.FirstOrDefault()
            : paytables.FirstOrDefault(p => string.Equals(p.Id, paytableName, StringComparison.OrdinalIgnoreCase));
        if (paytable is null)
        {
            Console.Error.WriteLine(paytables.Length == 0
                ? "No paytables in " + path + "."
                : $"No paytable \"{paytableName}\" in {path}; its paytables are: {string.Join(", ", paytables.Select(p => "\"" + p.Id + "\""))}.");
            return 2;
        }

        Console.Write(HandReport.Describe(paytable, deal));
        return 0;
    }

    /// <summary>Removes "NAME VALUE" from the arguments and returns VALUE; null when NAME is absent.</summary>
    private static string? TakeValue(List<string> rest, string name, out string? problem)
    {
        // A null result has two meanings, which callers separate by problem: null when the option
        // is absent, a message when its value is missing.
        problem = null;
        int at = rest.IndexOf(name);
        if (at < 0)
        {
            return null;
        }

        // A following option does not count as a value: "--choose --ways 2" reports that --choose
        // needs one and does not take "--ways" for it.
        if (at + 1 >= rest.Count || rest[at + 1].StartsWith("--", StringComparison.Ordinal))
        {
            problem = name + " needs a value.";
            return null;
        }

        string value = rest[at + 1];
        rest.RemoveRange(at, 2);
        return value;
    }

    /// <summary>
    /// Climbs from the current folder to the root, then from the program's own folder, and returns
    /// the first match or null. Started in tools/PaytableAnalyzer, it tries that folder, then
    /// tools, then the repository root, where the relative path fits.
    /// </summary>
    private static string? FindShippedConfiguration()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (DirectoryInfo? folder = new(start); folder is not null; folder = folder.Parent)
            {
                string candidate = Path.Combine(folder.FullName, ShippedConfiguration);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Sets the pays of the ways through WayPricing.Apply and prints a row for each result. The
    /// analyses must already hold every paytable priced here, since each one's optimal return sets
    /// its target.
    /// </summary>
    private static void PriceWays(
        Paytable[] paytables, IReadOnlyDictionary<Paytable, PaytableAnalysis> analyses, int deals, string? only, int choose, int most, IReadOnlySet<int>? onlyWays)
    {
        CultureInfo c = CultureInfo.InvariantCulture;
        foreach (Paytable paytable in paytables)
        {
            if (only is not null && !string.Equals(paytable.Id, only, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            PaytableAnalysis analysis = analyses[paytable];
            // An optimal return of 1.008 gives a ceiling of 1, while 0.995 stays 0.995.
            double ceiling = Math.Min(1, analysis.OptimalReturn.ToDouble());
            Console.WriteLine(string.Create(c, $"Paytable \"{paytable.Id}\": pays of the ways for best play within {Report.Percent(analysis.OptimalReturn)} (the single hand's best play), at most 100 %: {ceiling:P2}"));
            Console.WriteLine(string.Create(c, $"  {deals:N0} deals of best play a way, each hold chosen on {choose} draws, and as many again up to {most} while another hold may be worth more than {WayPricing.ChoiceTolerance:P1} of the way's value above it, and valued on {WayPricing.ValuingDraws} fresh ones; {deals * WayPricing.RuleHandsPerDeal:N0} hands of the automatic hold's rule"));
            Payouts basePays = ConfigurationUpdater.SingleHand(paytable).Payouts;
            // Only hands that the single way pays get a figure in the Pays column, strongest
            // first.
            WinningHandType[] paying = WinningHandTypeMethods.StrongestFirst.Where(t => basePays[t] > 0).ToArray();
            Console.WriteLine(string.Create(c, $"  {"Ways",5} {"Wager",5} {"Factor",7} {"Pays (strongest hand first)",-52} {"Best play: lower bound",24} {"upper estimate",20} {"Rule",20} {"Tried",6}"));
            // The seed is a constant, so it does not vary from run to run.
            foreach (WayPricing.Pricing p in WayPricing.Apply(paytable, analysis, deals, seed: 1, Console.Out, choose, most, onlyWays))
            {
                string pays = string.Join(' ', paying.Select(t => p.Pays[t]));
                // The flag is information only. With a ceiling of 0.995 and a lower bound of 0.975
                // it reads 2.00 points, provided that gap exceeds LowerBand.
                string flag = p.Lower < ceiling - WayPricing.LowerBand
                    ? string.Create(c, $"  lower bound {(ceiling - p.Lower) * 100:F2} points under the ceiling")
                    : "";
                Console.WriteLine(string.Create(c, $"  {p.Ways,5} {p.Wager,5} {p.Factor,7:F3} {pays,-52} {p.Lower,13:P2} ±{p.LowerError,8:P3} {p.Upper,10:P2} ±{p.UpperError,8:P3} {p.Rule,10:P2} ±{p.RuleError,8:P3} {p.Tried,6}{flag}"));
            }
        }
    }

    /// <summary>
    /// Returns the exit code 2 so that callers can report and leave in one statement. A null
    /// problem prints the usage lines alone.
    /// </summary>
    private static int Usage(string? problem)
    {
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
        }

        Console.Error.WriteLine("Usage: PaytableAnalyzer <paytables.json> [--price-ways DEALS [--paytable NAME] [--ways W,W,...] [--choose DRAWS] [--most-draws DRAWS] | --strategy [--paytable NAME]] [--dry-run] [--cache-dir DIR | --no-cache]");
        Console.Error.WriteLine("       PaytableAnalyzer --hand \"KH QH JH TH 2S\" [--paytable NAME] [<paytables.json>] [--cache-dir DIR | --no-cache]");
        Console.Error.WriteLine("Analyzes every paytable of the file and writes \"scenarios\" and \"payback\" back into it;");
        Console.Error.WriteLine("--price-ways first sets the pays of every way above one (of the one paytable NAME) for best play, sampling DEALS deals per way,");
        Console.Error.WriteLine("and prints each way's best-play lower bound and upper estimate and the automatic hold rule's return;");
        Console.Error.WriteLine("--ways prices only those ways of each paytable, leaving the others as they are;");
        // The defaults are taken from the constants, so the help follows when they change.
        Console.Error.WriteLine("--choose sets the draws that start the choice of each sampled hand's hold (" + WayPricing.ChoosingDraws + "), --most-draws the most a close choice");
        Console.Error.WriteLine("may take (" + WayPricing.MostChoosingDraws + "; more draws narrow the bounds);");
        Console.Error.WriteLine("--strategy makes the BEGINNER, STANDARD and EXPERT hold charts of every paytable (or of NAME), prints them with their exact");
        Console.Error.WriteLine("returns and writes them to Strategies/ beside the file (not with --dry-run);");
        Console.Error.WriteLine("--hand prints the exact value of every hold of one hand (the shipped file and its first paytable by default).");
        Console.Error.WriteLine("The tables that do not depend on the pays are kept in " + TableCache.DefaultFolder() + " (or --cache-dir DIR); --no-cache keeps none.");
        return 2;
    }
}
