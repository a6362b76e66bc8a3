
/*
 * Runs the game once for each screen, in parallel, and judges every run by its exit code, its
 * screenshot and its log. The runs put what they find wrong into one shared queue, which is
 * checked only after all have ended, so a single failure reports every bad screen.
 */
namespace Desktop.Tests;

/// <summary>Every screen of the game drawn in full in the real window, each by a game of its own on a display of its own.</summary>
public sealed class ShellScreensTests(ITestOutputHelper output) : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("videopoker-screens-");

    public void Dispose() => _folder.Delete(recursive: true);

    [RealWindowFact]
    public void TheSplashTheLobbyAndEveryTableAreDrawnInFull()
    {
        string[] scenes = ShellWindowTests.Scenes(_folder.FullName);
        // Tables that are not among the scenes are left out, so the check for CometPoker keeps the
        // test from passing without it.
        string[] screens = ["Splash", "0_Lobby", .. ShellWindowTests.Tables.Where(scenes.Contains)];
        Assert.Contains("CometPoker", screens);

        // Each screen is drawn by a game of its own on a display of its own, so they are drawn side by side.
        var problems = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Parallel.ForEach(screens, screen =>
        {
            // A folder for each screen keeps the screenshots, data and logs of games running at
            // once apart.
            string folder = Path.Combine(_folder.FullName, screen);
            string data = Path.Combine(folder, "data");
            string shot = Path.Combine(folder, "shot.png");
            GameProcess.Result result = RealWindow.Run(["--scene", screen, "--screenshot", shot, "--frames", "20", "--data-dir", data], folder, output.WriteLine);
            // A failed run may have left no screenshot or log to read; the return ends this screen
            // only.
            if (result.ExitCode != 0)
            {
                problems.Enqueue($"{screen}: {result}");
                return;
            }

            PngImage png = PngImage.Read(shot);
            var counts = new Dictionary<uint, int>();
            for (int i = 0; i < png.Width * png.Height; i++)
            {
                uint pixel = png.PixelAt(i % png.Width, i / png.Width);
                counts[pixel] = counts.GetValueOrDefault(pixel) + 1;
            }

            double flattest = counts.Values.Max() / (double)(png.Width * png.Height);
            output.WriteLine($"{screen}: {counts.Count} colours, the commonest covers {flattest:P1}");
            // One colour may cover at most half the canvas, 1,036,800 of 2,073,600 pixels, so a
            // mostly blank screen fails even with many colours.
            if ((png.Width, png.Height) != (1920, 1080) || counts.Count < 500 || flattest > 0.5)
            {
                problems.Enqueue($"{screen}: {png.Width}×{png.Height}, {counts.Count} colours, the commonest covers {flattest:P1}.");
            }

            // The picture cannot tell which scene was drawn; the log line naming it does.
            string log = File.ReadAllText(Path.Combine(data, "logs", "game.log"));
            if (log.Contains(" ERROR ", StringComparison.Ordinal) || !log.Contains($"Scene '{screen}' loaded", StringComparison.Ordinal))
            {
                problems.Enqueue($"{screen}: the log has an error or no load of the scene.\n{log}");
            }
        });

        Assert.True(problems.IsEmpty, string.Join("\n", problems));
    }
}
