/*
 * Compares the hold advice on the multi-hand table with the exact ranking of the same five cards
 * for a single hand and credit, scaled by the credits in play.
 */
using Game.Content;
using Game.Rules;
using Game.Tests.Table;
using Game.Trainer;
using Game.Variants;

namespace Game.Tests.Trainer;

public sealed class MultiHandValueTests
{
    [Fact]
    public async Task OnTheMultiHandTableAHoldIsWorthItsExactValueOnceForEveryHand()
    {
        // The tables must be loaded before the deal, since the exact ranking is read from
        // AdvisorTables.Ready below.
        await AdvisorTables.Start();
        var table = new TableScene<LotusDealer>(LotusPokerScene.Name, TestPaytables.Json(TestPaytables.Table(TestPaytables.JacksOrBetter())));
        // One press raises the bet from one to two credits a hand, the factor 2 in the last check.
        table.Press(table.BetUp);
        table.DealHand("KH QH JH TH 2S");
        table.Step();

        HoldAdvice advice = table.Dealer.SceneObject.GetComponent<HoldCoach>()!.Advice!;

        HoldRanking exact = AdvisorTables.Ready!.Rank(TestCards.Ids("KH QH JH TH 2S"), TestPaytables.JacksOrBetter());
        Assert.True(advice.IsExact);
        Assert.Equal(exact.Best.Hold, advice.Best.Hold);

        // Two credits a hand on three hands.
        Assert.Equal(exact.Best.PerCredit * 2 * 3, advice.Best.Credits, 12);
    }
}
