using AssetGenerator.Art;

namespace AssetGenerator;

internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length >= 3 && args[0] == "--sheet")
        {
            // --sheet <asset folder> <file pattern> <sheet.png> [cell width] [columns]
            var cell = args.Length > 4 ? int.Parse(args[4], System.Globalization.CultureInfo.InvariantCulture) : 200;
            var columns = args.Length > 5 ? int.Parse(args[5], System.Globalization.CultureInfo.InvariantCulture) : 13;
            ContactSheet.Write(args[1], args[2], args[3], cell, columns);
            return 0;
        }

        var output = args.Length > 0 ? args[0] : "src/Game/Assets";
        var sink = new AssetSink(output);
        if (args.Length > 1) { LobbyArt.Write(sink); DecorArt.Write(sink); } else { CardArt.Write(sink); TableArt.Write(sink); }
        Console.WriteLine($"Wrote {sink.Written.Count} files under {sink.Root}");
        return 0;
    }
}
