using System.Numerics;
using Game.Content;
using Game.Stats;
using Game.Table;
using Game.Trainer;
using TestKit;

namespace Desktop.Tests;

/// <summary>
/// A player's path through the game's screens in the real window, driven by real input. It has a display of its
/// own, so the window tests of other classes run beside it; the player's input waits out the slowest
/// software-drawn frame between the steps of a click.
/// </summary>
public sealed class ShellWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int WindowWidth = 640;
    private const int WindowHeight = 360;
    internal static readonly string[] Tables = ["CometPoker", "OtterPoker", "LotusPoker"];

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("videopoker-shell-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>The window is 640 × 360 and shows the 1920 × 1080 canvas at a third of its size; y runs down from the top.</summary>
    private static (int X, int Y) OnWindow(Vector2 canvas)
        => ((int)(canvas.X * WindowWidth / 1920f), (int)((1080f - canvas.Y) * WindowHeight / 1080f));

    /// <summary>The scenes the game has, as it names them when asked for one it lacks.</summary>
    internal static string[] Scenes(string folder)
    {
        GameProcess.Result result = GameProcess.Run(
            ["--scene", "NoSuchScene", "--data-dir", Path.Combine(folder, "scenes")],
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        const string marker = "the scenes are: ";
        string line = result.Error.Split('\n').Single(l => l.Contains(marker, StringComparison.Ordinal));
        return line[(line.IndexOf(marker, StringComparison.Ordinal) + marker.Length)..].TrimEnd('.', '\r').Split(", ");
    }

    /// <summary>
    /// A click that the game says it took, made once more with a longer hold when it does not: on a busy machine a
    /// frame can outlast the button's hold, and the press and the release then fall in one frame, which reads as
    /// no click. A click taken is logged in the frame of its release, well within the wait.
    /// </summary>
    private void ClickFor(PlayerInput player, RunningGame game, (int X, int Y) at, string logged)
    {
        player.Click(at);
        if (!game.TryWaitFor(logged, TimeSpan.FromSeconds(3)))
        {
            output.WriteLine($"The click for '{logged}' was not taken; clicking again with a longer hold.");
            player.Click(at, holds: 5);
            game.WaitFor(logged);
        }
    }

    [RealInputFact]
    public void APlayerGoesFromTheSplashToATablePlaysAHandAndGoesThroughTheLobbyToAnotherTable()
    {
        string[] scenes = Scenes(_folder.FullName);
        string other = Tables.Skip(1).FirstOrDefault(scenes.Contains) ?? "CometPoker";
        VirtualDisplay.Run(display => PlayFromTheSplashToAnotherTable(display, other), output.WriteLine);
    }

    private void PlayFromTheSplashToAnotherTable(VirtualDisplay display, string other)
    {
        var player = new PlayerInput(display);
        using var game = RunningGame.Start(display, Path.Combine(_folder.FullName, Path.GetRandomFileName()), ["--width", $"{WindowWidth}", "--height", $"{WindowHeight}", "--time-scale", "3"]);

        // The splash opens the first table; the title goes by itself.
        game.WaitFor("Scene 'Splash' loaded");
        game.WaitFor("Scene 'CometPoker' loaded");
        game.WaitFor("First interactive frame of 'CometPoker'");
        player.Focus("Video Poker");

        // The automatic hold is switched on and the speed stepped to fast with the mouse, the hand is dealt and drawn with Enter.
        ClickFor(player, game, OnWindow(TableSceneBuilder.AutoHoldSwitchCenter), "Automatic hold on.");
        ClickFor(player, game, OnWindow(TableSceneBuilder.SpeedControlCenter), "Speed: FAST.");
        player.Key("Return");
        game.WaitFor("Credit Subtract Amount: ");
        game.WaitFor("type: ");
        player.Key("Return");
        game.WaitFor("Popup 'Popup_Win' opened.");
        game.WaitFor("Popup 'Popup_Win' closed.");

        // Escape leaves the table for the lobby under the card transition.
        player.Key("Escape");
        game.WaitFor("Popup 'Popup_Transition_Cards' opened.");
        game.WaitFor("Scene '0_Lobby' loaded");
        game.WaitFor("Popup 'Popup_Transition_Cards' closed.");

        // The lobby opens on the table just left, the first. A drag of the strip shorter than half the way to the next
        // table glides back to it; the second table is one key to the right. Touching the focused table, once the
        // strip is at rest, opens it.
        const string atRest = "Lobby strip at rest on ";
        game.WaitForCount(atRest, 1);
        player.Drag(OnWindow(LobbyScene.StripCenter - new Vector2(40f, 0f)), OnWindow(LobbyScene.StripCenter + new Vector2(80f, 0f)));
        Assert.Contains("'CometPoker'", game.WaitForCount(atRest, 2), StringComparison.Ordinal);
        if (other != "CometPoker")
        {
            player.Key("Right");
            Assert.Contains("'OtterPoker'", game.WaitForCount(atRest, 3), StringComparison.Ordinal);
        }

        player.Click(OnWindow(LobbyScene.StripCenter));
        game.WaitFor("Popup 'Popup_Transition' opened.");
        game.WaitFor($"Scene '{other}' loaded");
        game.WaitFor("Popup 'Popup_Transition' closed.");

        output.WriteLine($"Peak memory of the session: {game.PeakMegabytes} MB.");
        Assert.DoesNotContain(" ERROR ", game.Log, StringComparison.Ordinal);
    }

    [RealInputFact]
    public void APlayerClicksEveryControlOfTheMultiHandTableAndPlaysTenHands()
        => VirtualDisplay.Run(ClickEveryControl, output.WriteLine);

    /// <summary>The bottom band's controls, as the table builds them.</summary>
    private static readonly Vector2 BetDown = new(1010f, 64f);
    private static readonly Vector2 BetUp = new(1150f, 64f);
    private static readonly Vector2 MaxBet = new(1350f, 64f);
    private static readonly Vector2 DealOrDraw = new(1690f, 64f);
    private static readonly Vector2 Lobby = new(96f, 1000f);
    private static readonly Vector2 Stats = new(1800f, 1010f);

    private void ClickEveryControl(VirtualDisplay display)
    {
        var player = new PlayerInput(display);
        using var game = RunningGame.Start(display, Path.Combine(_folder.FullName, Path.GetRandomFileName()), ["--scene", LotusPokerScene.Name, "--width", $"{WindowWidth}", "--height", $"{WindowHeight}", "--time-scale", "3"]);
        game.WaitFor($"First interactive frame of '{LotusPokerScene.Name}'");
        player.Focus("Video Poker");
        void Click(Vector2 canvas, string name) => ClickFor(player, game, OnWindow(canvas), $"Click on '{name}'.");

        // The number of hands: the control steps 3, 5, 10, and N goes round once more to ten.
        Click(LotusPokerScene.HandsControlCenter, LotusPokerScene.HandsControlName);
        game.WaitFor("The multi-hand table plays 5 hands.");
        Click(LotusPokerScene.HandsControlCenter, LotusPokerScene.HandsControlName);
        game.WaitFor("The multi-hand table plays 10 hands.");
        foreach (int hands in new[] { 3, 5, 10 })
        {
            player.Key("n");
            game.WaitFor($"The multi-hand table plays {hands} hands.");
        }

        // The bet steps and the maximum bet; the switches, each clicked on and back where it was (the table's mode round
        // PRACTICE and LESSON to PLAY) but the speed (fast) and the trainer (on).
        Click(BetUp, "BetUp");
        Click(BetDown, "BetDown");
        Click(MaxBet, "MaxBet");
        ClickFor(player, game, OnWindow(TableSceneBuilder.SpeedControlCenter), "Speed: FAST.");
        ClickFor(player, game, OnWindow(TableSceneBuilder.AutoHoldSwitchCenter), "Automatic hold on.");
        ClickFor(player, game, OnWindow(TableSceneBuilder.AutoHoldSwitchCenter), "Automatic hold off.");
        foreach ((Vector2 at, string name) in new[]
        {
            (TableSceneBuilder.SoundSwitchCenter, "Sound"), (TableSceneBuilder.SoundSwitchCenter, "Sound"),
            (TableSceneBuilder.SkinButtonCenter, "Skin"),
            (TrainerControls.AutoHoldModeCenter, "AutoHoldMode"), (TrainerControls.AutoHoldModeCenter, "AutoHoldMode"),
            (TrainerControls.CheckModeCenter, "CheckMode"), (TrainerControls.CheckModeCenter, "CheckMode"),
            (TrainerControls.WarnCenter, "WarnBeforeDraw"), (TrainerControls.WarnCenter, "WarnBeforeDraw"),
            (TrainerControls.TableModeCenter, "TableMode"), (TrainerControls.TableModeCenter, "TableMode"), (TrainerControls.TableModeCenter, "TableMode"),
            (TrainerControls.TrainerSwitchCenter, "Trainer"),
        })
        {
            Click(at, name);
        }

        // Ten hands at the maximum bet: the deal, a hold by its toggle and one by touching the card, the hint open and
        // shut, the draw.
        Click(DealOrDraw, "Deal");
        game.WaitFor("Credit Subtract Amount: 50");
        Click(new Vector2(TableSceneBuilder.ColumnX[0], TableSceneBuilder.HoldToggleY), "Hold1");
        Click(new Vector2(TableSceneBuilder.ColumnX[1], LotusPokerScene.HandRowY), "HandRowCard2");
        Click(TrainerControls.HintSwitchCenter, "Hint");
        Click(TrainerControls.HintSwitchCenter, "Hint");
        Click(DealOrDraw, "Draw");
        game.WaitFor(Dealer.ReadyLine);

        // The trainer's verdict of the draw, and the list of every hold it opens; then the screens over the table.
        Click(TrainerControls.VerdictCenter, "VerdictPanel");
        Click(new Vector2(1010f, 560f), "VerdictList");
        foreach ((Vector2 at, string name, string popup) in new[]
        {
            (TrainerControls.MistakesCenter, "Mistakes", MistakeShortcut.PopupName),
            (TableSceneBuilder.StrategyControlCenter, TableSceneBuilder.StrategyControlName, ChartShortcut.PopupName),
            (Stats, "Stats", StatsShortcut.PopupName),
            (TableSceneBuilder.PaytableButtonCenter, "Paytables", PaytableChoicePopupTemplate.Name),
        })
        {
            Click(at, name);
            game.WaitFor($"Popup '{popup}' opened.");
            player.Key("Escape");
            game.WaitFor($"Popup '{popup}' closed.");
        }

        // The lobby control leaves the table.
        Click(Lobby, "Lobby");
        game.WaitFor("Scene '0_Lobby' loaded");
        string[] clicks = [.. game.Log.Split('\n').Where(line => line.Contains("Click on '", StringComparison.Ordinal))];
        output.WriteLine($"{clicks.Length} clicks taken: " + string.Join(", ", clicks.Select(line => line[(line.IndexOf("Click on '", StringComparison.Ordinal) + 10)..].TrimEnd('.', '\'', '\r'))));
        Assert.DoesNotContain(" ERROR ", game.Log, StringComparison.Ordinal);
    }
}
