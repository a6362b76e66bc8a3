using Foundation.Framework;
using Game.Content;
using Game.Table;
using Game.Tests.Session;
using Game.Tests.Variants;

namespace Game.Tests.Table;

/// <summary>
/// A balance that cannot cover the table's smallest bet, with no hand in play, is offered the refill: when the player
/// sits down, at the deal and after a hand. A balance that covers a smaller bet than the one on the table is told to
/// lower it instead.
/// </summary>
public sealed class RefillOfferTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private TableScene<Dealer> SitDown(string scene, string storedBalance)
    {
        SessionWorld.Seed(_folder.Path, ("credits", storedBalance));
        var table = new TableScene<Dealer>(scene, OtterDealerTests.ShippedPaytables, _folder.Path);
        table.Run(0.5f);
        return table;
    }

    private static void CollectAndExpect2000(TableScene<Dealer> table)
    {
        table.Popups.PopPopup();
        table.Run(1f);
        Assert.Equal(2000, table.Session.NumCredits);
        Assert.Null(table.Popups.GetActivePopup());
    }

    [Theory]
    [InlineData(CometPokerScene.Name, "0", NoCreditsPopupTemplate.Name)]
    [InlineData(CometPokerScene.Name, "-40", NoCreditsPopupTemplate.Name)]
    [InlineData(OtterPokerScene.Name, "4", LowCreditsPopupTemplate.Name)]
    [InlineData(LotusPokerScene.Name, "2", LowCreditsPopupTemplate.Name)]
    [InlineData(OtterPokerScene.Name, "5", null)]
    [InlineData(LotusPokerScene.Name, "3", null)]
    [InlineData(CometPokerScene.Name, "1", null)]
    public void SittingDownWithABalanceBelowTheTablesSmallestBetOffersTheRefill(string scene, string stored, string? offered)
    {
        TableScene<Dealer> table = SitDown(scene, stored);

        Assert.Equal(offered, table.Popups.GetActivePopup()?.Name);
        if (offered is not null)
        {
            CollectAndExpect2000(table);
        }
    }

    [Theory]
    [InlineData("a deal with too few credits for any bet", OtterPokerScene.Name, 3, LowCreditsPopupTemplate.Name)]
    [InlineData("a deal with nothing left", CometPokerScene.Name, 0, NoCreditsPopupTemplate.Name)]
    [InlineData("a deal that a lower bet would cover", CometPokerScene.Name, 3, NotEnoughCreditsPopupTemplate.Name)]
    public void TheDealOffersTheRefillOnlyWhenNoBetOfTheTableIsCovered(string deal, string scene, int balance, string popup)
    {
        TableScene<Dealer> table = SitDown(scene, "2000");
        table.Press(table.MaxBet);
        table.Session.SetCredit((uint)balance);

        table.Press(table.Deal);
        table.Run(0.5f);

        Assert.True(popup == table.Popups.GetActivePopup()?.Name, $"{deal}: {table.Popups.GetActivePopup()?.Name ?? "no popup"} was shown.");
        if (popup != NotEnoughCreditsPopupTemplate.Name)
        {
            CollectAndExpect2000(table);
        }
        else
        {
            table.Popups.PopPopup();
            table.Run(1f);
            Assert.Equal(balance, table.Session.NumCredits);
        }
    }

    [Theory]
    [InlineData(OtterPokerScene.Name, 7, "2C 5D 8H JS KC 3D 6S 9C TH 4H", LowCreditsPopupTemplate.Name)]
    [InlineData(CometPokerScene.Name, 1, "2C 5D 8H JS KC 3D 6S 9C TH 4H", NoCreditsPopupTemplate.Name)]
    public void ALostHandThatLeavesLessThanTheSmallestBetIsFollowedByTheRefill(string scene, int balance, string cards, string offered)
    {
        TableScene<Dealer> table = SitDown(scene, balance.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Null(table.Popups.GetActivePopup());

        table.DealHand(cards);
        table.Press(table.Draw);
        table.RunUntil(() => table.Popups.GetActivePopup()?.Name == offered, limit: 30f);

        CollectAndExpect2000(table);
    }
}
