/*
 * Checks that a table's settings survive from one launch to the next through a JSON file. The
 * tests change the bet, the automatic hold or the skin on one table, or write the file directly,
 * then open another table on the same path and read the state back. Opening a table resets the
 * engine runtime, so the values to compare are read from the earlier table first.
 */
using Engine.Platform;
using Game.Content;
using Game.Table;
using Game.Tests.Variants;

namespace Game.Tests.Table;

/// <summary>The automatic hold, each table's bet and the card skin come back as the player left them.</summary>
public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees settings left by another, and
    /// Dispose removes the folder afterwards.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("settings-").FullName;

    private string File => Path.Combine(_folder, "settings.json");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData("CometPoker", 4, 3)]
    [InlineData("CometPoker", 2, 0)]
    [InlineData("OtterPoker", 2, 0)]
    [InlineData("LotusPoker", 3, 0)]
    public void TheBetTheAutoHoldAndTheSkinComeBackAtTheNextLaunch(string scene, int betSteps, int extraBets)
    {
        var first = Open(scene);
        for (int step = 0; step < betSteps; step++)
        {
            first.Press(first.BetUp);
        }

        for (int extra = 0; extra < extraBets; extra++)
        {
            // The extra bets touch every second card after the hand: with a HandSize of 5 and
            // three extras, the cards at 5, 7 and 9.
            first.Touch(first.Dealer.Cards[CardRow.HandSize + (extra * 2)]);
        }

        first.Switch("AutoHold").State = true;
        CardSkinService skins = Foundation.Framework.Services.Get<CardSkinService>(first.Runtime)!;
        Engine.SceneObject.FindComponent<CardSkinButton>()!.NextSkin();
        first.Step();
        int positions = StoredBet.Positions(first.Dealer);
        int wager = first.Dealer.WagerAmount;
        string skin = skins.SelectedSkin!.Name;

        var second = Open(scene);

        Assert.Equal(positions, StoredBet.Positions(second.Dealer));
        Assert.Equal(wager, second.Dealer.WagerAmount);
        Assert.Equal(wager, second.Meters.BetAmount);
        Assert.True(second.Switch("AutoHold").State);
        Assert.True(second.Dealer.UseAutoHold);
        Assert.Equal(skin, Foundation.Framework.Services.Get<CardSkinService>(second.Runtime)!.SelectedSkin!.Name);
        // Without this the skin check could pass with nothing stored, since a new table would show
        // the default skin anyway.
        Assert.NotEqual(skins.DefaultSkin!.Name, skin);
    }

    [Fact]
    public void EachTableKeepsItsOwnBetAndTheAutoHoldIsShared()
    {
        var comet = Open(CometPokerScene.Name);
        comet.Press(comet.MaxBet);
        comet.Switch("AutoHold").State = true;
        comet.Step();

        var otter = Open(OtterPokerScene.Name);

        // The maximum bet made on the other table must not carry over, so this one still wagers
        // only HandSize.
        Assert.Equal(CardRow.HandSize, otter.Dealer.WagerAmount);
        Assert.True(otter.Dealer.UseAutoHold);
        otter.Switch("AutoHold").State = false;
        otter.Step();

        var cometAgain = Open(CometPokerScene.Name);
        Assert.Equal(cometAgain.Dealer.Cards.Length, cometAgain.Dealer.WagerAmount);
        Assert.False(cometAgain.Dealer.UseAutoHold);
    }

    [Fact]
    public void AStoredSkinNoSkinHasAnyMoreFallsBackToTheDefault()
    {
        // The unknown name is saved before the table opens, because the table gets its own
        // StoredSettings from the same path.
        StoredSettings settings = StoredSettings.Open(File);
        settings.SetString(CardSkinService.SettingKey, "A skin long gone");
        settings.Save();

        var table = Open(LotusPokerScene.Name);
        CardSkinService skins = Foundation.Framework.Services.Get<CardSkinService>(table.Runtime)!;

        Assert.Same(skins.DefaultSkin, skins.SelectedSkin);
    }

    private TableScene<Dealer> Open(string scene) => new(scene, OtterDealerTests.ShippedPaytables, settings: StoredSettings.Open(File));
}
