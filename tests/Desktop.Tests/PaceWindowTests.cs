using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Game.Content;
using Game.Table;
using TestKit;

namespace Desktop.Tests;

/// <summary>
/// The pace of the first table in the real window, played by real key presses at a bet of 1 with the automatic hold:
/// Enter deals and draws (at NORMAL also once after each deal and draw, to land its cards at once). The hands an hour
/// are written to the test's output; the test checks that every hand was dealt, held and drawn by the keys.
/// </summary>
public sealed class PaceWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int WindowWidth = 640;
    private const int WindowHeight = 360;
    private const int Hands = 12;

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("videopoker-pace-");

    public void Dispose() => _folder.Delete(recursive: true);

    private static (int X, int Y) OnWindow(Vector2 canvas)
        => ((int)(canvas.X * WindowWidth / 1920f), (int)((1080f - canvas.Y) * WindowHeight / 1080f));

    [RealInputTheory]
    [InlineData("FAST", 1, false)]
    [InlineData("TURBO", 2, false)]
    [InlineData("NORMAL", 0, true)]
    public void TheFirstTableIsPlayedByKeysAtABetOfOne(string speed, int speedClicks, bool skip)
        => VirtualDisplay.Run(display => Play(display, speed, speedClicks, skip), output.WriteLine);

    private void Play(VirtualDisplay display, string speed, int speedClicks, bool skip)
    {
        var player = new PlayerInput(display);
        using var game = RunningGame.Start(display, Path.Combine(_folder.FullName, Path.GetRandomFileName()), ["--width", $"{WindowWidth}", "--height", $"{WindowHeight}", "--scene", "CometPoker"]);
        game.WaitFor("First interactive frame of 'CometPoker'");
        player.Focus("Video Poker");
        for (int step = 0; step < 5; step++)
        {
            player.Key("Down");
        }

        player.Click(OnWindow(TableSceneBuilder.AutoHoldSwitchCenter));
        game.WaitFor("Automatic hold on.");
        for (int click = 0; click < speedClicks; click++)
        {
            player.Click(OnWindow(TableSceneBuilder.SpeedControlCenter));
        }

        if (speedClicks > 0)
        {
            game.WaitFor($"Speed: {speed}.");
        }

        var clock = Stopwatch.StartNew();
        for (int hand = 0; hand < Hands; hand++)
        {
            player.Key("Return");
            string debit = game.WaitFor("Credit Subtract Amount: ");
            Assert.EndsWith("Credit Subtract Amount: 1", debit.TrimEnd());
            if (skip)
            {
                player.Key("space");
            }

            game.WaitFor("type: ");
            player.Key("Return");
            if (skip)
            {
                player.Key("space");
            }

            game.WaitFor(Dealer.ReadyLine);
        }

        double seconds = clock.Elapsed.TotalSeconds;
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{speed}{(skip ? " with Space after each deal and draw" : "")}: {Hands} hands at a bet of 1 in {seconds:0.0} s of real time, {Hands * 3600 / seconds:0} hands an hour."));
    }
}
