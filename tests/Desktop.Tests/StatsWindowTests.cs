/*
 * Fills a SQLite ledger with a hundred made-up hands, runs the game on its Stats scene to take a
 * screenshot, and judges the picture by its pixels: its size, its number of colours and the gold
 * of the balance line. The ledger and the game's log lie in the same data folder, which is passed
 * to the game, so the ledger must be written before the game starts.
 */
using Microsoft.Data.Sqlite;

namespace Desktop.Tests;

/// <summary>The statistics screen in the real window, over a ledger of the test's own.</summary>
public sealed class StatsWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("videopoker-stats-");

    public void Dispose()
    {
        // Closes pooled connections first, so that none still holds a file in the folder about to
        // be deleted.
        SqliteConnection.ClearAllPools();
        _folder.Delete(recursive: true);
    }

    [RealWindowFact]
    public void TheStatsScreenIsDrawnWithItsFiguresAndCharts()
    {
        string data = Path.Combine(_folder.FullName, "data");
        Directory.CreateDirectory(data);
        WriteLedger(Path.Combine(data, "cloud.db"));
        string shot = Path.Combine(_folder.FullName, "stats.png");

        GameProcess.Result result = RealWindow.Run(["--scene", "Stats", "--screenshot", shot, "--frames", "20", "--data-dir", data, "--width", "960", "--height", "540"], _folder.FullName, output.WriteLine);

        Assert.True(result.ExitCode == 0, result.ToString());
        PngImage png = PngImage.Read(shot);
        // The picture has the canvas's size although the window is 960 × 540, so the chart's
        // canvas coordinates serve below as pixel coordinates.
        Assert.Equal((1920, 1080), (png.Width, png.Height));
        var colours = new HashSet<uint>();
        // Every second pixel each way still gives 960 × 540 samples, plenty for a count of
        // colours.
        for (int y = 0; y < png.Height; y += 2)
        {
            for (int x = 0; x < png.Width; x += 2)
            {
                colours.Add(png.PixelAt(x, y));
            }
        }

        Assert.True(colours.Count > 50, $"The screen shows only {colours.Count} colours.");

        // The balance line is drawn in gold inside its chart (the chart spans canvas x 890 to 1830, y 300 to 480 from the top).
        int gold = 0;
        for (int y = 300; y < 480; y++)
        {
            for (int x = 890; x < 1830; x++)
            {
                uint pixel = png.PixelAt(x, y);
                // Red is in the top byte of the pixel, then green, then blue; the lowest byte is
                // not looked at.
                byte r = (byte)(pixel >> 24), g = (byte)(pixel >> 16), b = (byte)(pixel >> 8);
                if (r > 200 && g > 160 && b < 120)
                {
                    gold++;
                }
            }
        }

        Assert.True(gold > 500, $"Only {gold} gold pixels of the balance line were found.");
        Assert.DoesNotContain(" ERROR ", File.ReadAllText(Path.Combine(data, "logs", "game.log")), StringComparison.Ordinal);
    }

    /// <summary>A hundred hands at the first table, dealt a minute after now so they fall in the session the screen opens on.</summary>
    private static void WriteLedger(string path)
    {
        using var connection = new SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        // The tables come from the game's own schema statements, so the ledger has the form the
        // game reads.
        foreach (string statement in Game.Session.HandLedger.SchemaStatements)
        {
            using SqliteCommand create = connection.CreateCommand();
            create.CommandText = statement;
            create.ExecuteNonQuery();
        }

        using SqliteCommand command = connection.CreateCommand();
        long at = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() + 60_000;
        long balance = 1_000;
        for (int i = 0; i < 100; i++, at += 5_000)
        {
            // Multiples of 3 win back the bet of 5. Of the multiples of 17, those not also
            // multiples of 3 (17, 34, 68 and 85) pay 45, and the other 62 hands lose. The balance
            // thus moves by 4 × 40 − 62 × 5 = −150, from 1000 to 850, which gives the chart a line
            // that rises and falls.
            int result = i % 3 == 0 ? 1 : i % 17 == 0 ? 6 : 0;
            long pay = result == 1 ? 5 : result == 6 ? 45 : 0;
            balance += pay - 5;
            // The result finds its round through last_insert_rowid(), but the entry comes after
            // another insert and uses i + 1 instead, which relies on a new ledger numbering its
            // rounds from 1.
            command.CommandText =
                $"""
                INSERT INTO rounds (dealt_at, table_name, paytable, way, hands, bet, dealt, held, state) VALUES ({at}, 'CometPoker', 'Jacks or Better 9/6', 1, 1, 5, 'KH QH JH TH 2S', 3, 1);
                INSERT INTO results (round_id, hand_index, decided_at, final, result, pay) VALUES (last_insert_rowid(), 0, {at + 500}, 'KH QH JH TH 2S', {result}, {pay});
                INSERT INTO entries (at, kind, amount, balance, round_id) VALUES ({at + 500}, 'pay', {pay - 5}, {balance}, {i + 1});
                """;
            command.ExecuteNonQuery();
        }
    }
}
