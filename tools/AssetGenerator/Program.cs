/*
 * Reads the command line and either writes a contact sheet or generates the assets into a folder,
 * returning 0 when done and 2 for wrong usage.
 */
using System.Diagnostics;
using System.Globalization;

namespace AssetGenerator;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length >= 4 && args[0] == "--sheet")
        {
            // --sheet <asset folder> <file pattern> <sheet.png> [cell width] [columns]: a review sheet, not an asset.
            var cell = args.Length > 4 ? int.Parse(args[4], CultureInfo.InvariantCulture) : 200;
            var columns = args.Length > 5 ? int.Parse(args[5], CultureInfo.InvariantCulture) : 10;
            ContactSheet.Write(args[1], args[2], args[3], cell, columns);
            return 0;
        }

        // A sheet call with too few values also ends here: "--sheet a b" has three arguments, not
        // the four needed. A lone argument starting with a dash is refused, so a mistyped option
        // does not become the name of an output folder.
        if (args.Length > 1 || (args.Length == 1 && args[0].StartsWith('-')))
        {
            Console.Error.WriteLine("Usage: AssetGenerator [output folder]   (default: src/Game/Assets of this repository)");
            Console.Error.WriteLine("       AssetGenerator --sheet <asset folder> <file pattern> <sheet.png> [cell width] [columns]");
            return 2;
        }

        var output = args.Length == 1 ? args[0] : Generator.DefaultOutput();
        var clock = Stopwatch.StartNew();
        var written = Generator.GenerateAll(output);
        Console.WriteLine($"Wrote {written.Count} files under {Path.GetFullPath(output)} in {clock.Elapsed.TotalSeconds:0.0} s");
        return 0;
    }
}
