/*
 * Checks that the trainer's switches survive a restart and stay with their own table. A launch is
 * played by opening the settings file again and building a new table scene on it, so a value can
 * only come back through the file. Each test works in its own temporary folder and so starts
 * without a settings file.
 */
using Engine.Platform;
using Game.Content;
using Game.Table;
using Game.Tests.Session;
using Game.Tests.Table;
using Game.Trainer;
using Game.Variants;

namespace Game.Tests.Trainer;

/// <summary>The TRAINER switch, the automatic hold's mode, the trainer's check and WARN BEFORE DRAW are kept per table in the settings file, across launches.</summary>
public sealed class KeptTrainerSettingsTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private string SettingsPath => System.IO.Path.Combine(_folder.Path, "settings.json");

    /// <summary>
    /// Builds a table on the given settings; the Comet scene gets its own test paytables, while the
    /// others share one Jacks or Better table.
    /// </summary>
    private static TableScene<Dealer> Table(string scene, StoredSettings settings) =>
        new(scene, scene == CometPokerScene.Name ? TestPaytables.CometJson() : TestPaytables.Json([TestPaytables.Table(TestPaytables.JacksOrBetter(), 1, 1, 32, 243, 1024)]), settings: settings);

    [Theory]
    [InlineData("CometPoker", "OtterPoker")]
    [InlineData("LotusPoker", "CometPoker")]
    public void TheTrainerAndTheAutomaticHoldModeComeBackAtTheirTableAfterARestartAndNowhereElse(string scene, string other)
    {
        TableScene<Dealer> first = Table(scene, StoredSettings.Open(SettingsPath));
        // Both must start off, because the presses below toggle: from on, they would switch off.
        Assert.False(first.Switch("Trainer").State);
        Assert.False(first.Switch("AutoHoldMode").State);
        first.Press(first.Switch("Trainer").AttachedButton!);
        first.Press(first.Switch("AutoHoldMode").AttachedButton!);
        first.Press(first.Switch("WarnBeforeDraw").AttachedButton!);
        first.Press(first.Switch("CheckMode").AttachedButton!);
        Assert.True(first.Switch("Trainer").State);

        // A new launch reads the file afresh.
        TableScene<Dealer> again = Table(scene, StoredSettings.Open(SettingsPath));
        Assert.True(again.Switch("Trainer").State);
        Assert.True(again.Switch("AutoHoldMode").State);
        Assert.True(again.Switch("WarnBeforeDraw").State);
        Assert.True(again.Switch("CheckMode").State);
        // The switches alone could look right while nothing obeys them, so the components behind
        // them are asked too.
        Assert.True(again.Dealer.SceneObject.GetComponent<StrategyTrainer>()!.ByChart);
        Assert.True(again.Dealer.SceneObject.GetComponent<DrawWarning>()!.IsOn);
        Assert.True(again.Dealer.SceneObject.GetComponent<StrategyTrainer>()!.IsOn);
        Assert.True(again.Dealer.UseBestHold);
        Assert.Equal(TrainerControls.BestHoldMode, UiBuilder.CaptionOf(again.Switch("AutoHoldMode"))!.Text);

        // Another table reading the same file must find none of the four settings, which shows
        // that they are kept per table.
        TableScene<Dealer> elsewhere = Table(other, StoredSettings.Open(SettingsPath));
        Assert.False(elsewhere.Switch("Trainer").State);
        Assert.False(elsewhere.Dealer.SceneObject.GetComponent<StrategyTrainer>()!.IsOn);
        Assert.False(elsewhere.Dealer.UseBestHold);
        Assert.False(elsewhere.Switch("WarnBeforeDraw").State);
        Assert.False(elsewhere.Switch("CheckMode").State);
        Assert.False(elsewhere.Dealer.SceneObject.GetComponent<StrategyTrainer>()!.ByChart);

        // Turned off again, it stays off.
        TableScene<Dealer> third = Table(scene, StoredSettings.Open(SettingsPath));
        // The restored switch is on, so one press turns it off; the off state must be written as
        // well, not just the on state.
        third.Press(third.Switch("Trainer").AttachedButton!);
        Assert.False(Table(scene, StoredSettings.Open(SettingsPath)).Switch("Trainer").State);
    }

    [Fact]
    public void ARecordWithTheOneCheckSettingOfAllTablesStartsEveryTableFromItUntilTheTableHasItsOwn()
    {
        // Writes only the shared key, as a record without any table's own setting would have it.
        StoredSettings settings = StoredSettings.Open(SettingsPath);
        settings.SetInt(TrainerControls.ByChartSharedSettingKey, 1);
        settings.Save();

        TableScene<Dealer> comet = Table("CometPoker", StoredSettings.Open(SettingsPath));
        Assert.True(comet.Switch("CheckMode").State);
        // This press turns the check off at this table and gives it a value of its own.
        comet.Press(comet.Switch("CheckMode").AttachedButton!);

        // The table's own off wins over the shared 1, while the other table, having no value yet,
        // still starts from the shared one.
        Assert.False(Table("CometPoker", StoredSettings.Open(SettingsPath)).Switch("CheckMode").State);
        Assert.True(Table("OtterPoker", StoredSettings.Open(SettingsPath)).Switch("CheckMode").State);
    }
}
