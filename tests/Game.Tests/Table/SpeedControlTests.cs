/*
 * Checks the speed control on real table scenes: a touch moves the dealer one step on, updates
 * caption and pips, and stores the step by name. Launch starts the game on a reset runtime whose
 * settings come from one file in the test's folder. A second Launch in the same test therefore
 * stands for a restart of the game, and the file is all that carries over. Speed set by the
 * autoplay must take effect without reaching that file.
 */
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using Game.Content;
using Game.Table;
using Game.Tests.Session;
using TestKit;

namespace Game.Tests.Table;

/// <summary>The speed control of every table: its steps, what it shows, and the choice kept across tables and launches.</summary>
public sealed class SpeedControlTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string SettingsPath => Path.Combine(_folder.Path, "settings.json");

    [Fact]
    public void EachTouchStepsNormalFastTurboAndBackShowingTheStepAndKeepingIt()
    {
        EngineRuntime runtime = Launch(CometPokerScene.Name);
        Dealer dealer = SceneObject.FindComponent<Dealer>()!;
        SpeedControl control = SceneObject.FindComponent<SpeedControl>()!;
        Assert.Equal((DealSpeed.Normal, "NORMAL"), (dealer.Speed, control.Caption!.Text));

        // The dealer and the control are live objects, so each touch's state is copied into a
        // tuple before the next touch changes it.
        var seen = new List<(DealSpeed Speed, string Caption, string Stored, int LitPips, float RollDuration)>();
        for (int touch = 0; touch < 3; touch++)
        {
            PointerInput.Click(runtime, control);
            // The settings are opened from disk after each touch, so the step has to be saved at
            // once. A lit pip may have either of two colours, and both are counted: Fast lights 2,
            // Turbo 3, Normal 1.
            seen.Add((dealer.Speed, control.Caption.Text, StoredSettings.Open(SettingsPath).GetString(SpeedControl.SettingKey), control.Pips.Count(pip => pip.Color == control.PipLit || pip.Color == control.PipLitOnLitFace), dealer.DisplayMeters!.RollDuration));
        }

        Assert.Equal(
            [
                (DealSpeed.Fast, "FAST", "Fast", 2, Meters.NormalRollDuration),
                (DealSpeed.Turbo, "TURBO", "Turbo", 3, Meters.TurboRollDuration),
                (DealSpeed.Normal, "NORMAL", "Normal", 1, Meters.NormalRollDuration),
            ],
            seen);
    }

    /// <summary>
    /// The pairs form a ring, so each of the three tables serves once as the one that stores the
    /// speed and once as the one that reads it.
    /// </summary>
    [Theory]
    [InlineData(CometPokerScene.Name, LotusPokerScene.Name)]
    [InlineData(LotusPokerScene.Name, OtterPokerScene.Name)]
    [InlineData(OtterPokerScene.Name, CometPokerScene.Name)]
    public void TheChosenSpeedComesBackAtTheNextTableAndAtTheNextLaunch(string first, string next)
    {
        EngineRuntime runtime = Launch(first);
        SpeedControl control = SceneObject.FindComponent<SpeedControl>()!;
        PointerInput.Click(runtime, control);
        // Two touches lead from Normal over Fast to Turbo, a step that cannot be mistaken for the
        // default.
        PointerInput.Click(runtime, control);

        // Changes tables within the same runtime, where the settings object lives on.
        runtime.Scenes.LoadScene(next);
        runtime.Step(Stepping.FrameTime);
        Assert.Equal(DealSpeed.Turbo, SceneObject.FindComponent<Dealer>()!.Speed);
        Assert.Equal("TURBO", SceneObject.FindComponent<SpeedControl>()!.Caption!.Text);

        // Now the runtime is replaced as well, so Turbo can come from nowhere but the file.
        Launch(next);
        Assert.Equal(DealSpeed.Turbo, SceneObject.FindComponent<Dealer>()!.Speed);
        Assert.Equal("TURBO", SceneObject.FindComponent<SpeedControl>()!.Caption!.Text);
    }

    /// <summary>
    /// Names match in any letter case, and an unknown one gives Normal. The "2" matters because
    /// Enum.TryParse by itself also accepts numbers, which must not count as a stored step here.
    /// </summary>
    [Theory]
    [InlineData(null, DealSpeed.Normal)]
    [InlineData("Turbo", DealSpeed.Turbo)]
    [InlineData("fast", DealSpeed.Fast)]
    [InlineData("NORMAL", DealSpeed.Normal)]
    [InlineData("warp", DealSpeed.Normal)]
    [InlineData("2", DealSpeed.Normal)]
    [InlineData("", DealSpeed.Normal)]
    public void TheStoredStepIsReadByItsNameAndAnythingElseIsNormal(string? stored, DealSpeed expected)
    {
        StoredSettings settings = StoredSettings.InMemory();
        // A null row writes nothing and so covers the missing key, as on a player's first start.
        if (stored is not null)
        {
            settings.SetString(SpeedControl.SettingKey, stored);
        }

        Assert.Equal(expected, SpeedControl.Stored(settings));
    }

    [Fact]
    public void TheAutoplaysTurboIsNotKeptAsThePlayersChoice()
    {
        EngineRuntime runtime = Launch(CometPokerScene.Name);
        Game.Shell.AutoPlayer player = new SceneObject("Autoplay").AddComponent<Game.Shell.AutoPlayer>();
        player.Hands = 1;
        Stepping.StepUntil(
            runtime,
            () =>
            {
                // The condition is evaluated between frames, which makes it the place to wait for
                // the hold values worked out on another thread. Without this, a slow machine could
                // use up the 60 seconds of game time.
                TableTestKit.AwaitHoldValues();
                return player.Report is not null;
            },
            "the autoplay to play its hand",
            60f);

        Assert.Equal(DealSpeed.Turbo, SceneObject.FindComponent<Dealer>()!.Speed);
        Assert.Equal("TURBO", SceneObject.FindComponent<SpeedControl>()!.Caption!.Text);
        // Dealer and caption stand at Turbo, yet the key is absent, so the player's next launch is
        // not affected by the autoplay.
        Assert.False(StoredSettings.Open(SettingsPath).HasKey(SpeedControl.SettingKey));
    }

    /// <summary>A fresh start of the game on the test's data folder, at <paramref name="scene"/>.</summary>
    private EngineRuntime Launch(string scene)
    {
        EngineRuntime runtime = EngineRuntime.Reset();
        // Set before the scene loads, so that the table finds the stored speed when it is built.
        runtime.Settings = StoredSettings.Open(SettingsPath);
        GameContent.Register(runtime);
        runtime.Scenes.LoadScene(scene);
        runtime.Step(Stepping.FrameTime);
        return runtime;
    }
}
