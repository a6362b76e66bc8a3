/*
 * Checks that on the multi-hand table the hold advice carries the exact per-credit value of the
 * best hold, multiplied by the credits bet on a hand and by the number of hands chosen.
 */
using Game.Content;
using Game.Rules;
using Game.Tests.Table;
using Game.Trainer;
using Game.Variants;

namespace Game.Tests.Trainer;

public sealed class MultiHandValueTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(10)]
    public async Task OnTheMultiHandTableAHoldIsWorthItsExactValueOnceForEveryHand(int hands)
    {
        await AdvisorTables.Start();
        var table = new TableScene<LotusDealer>(LotusPokerScene.Name, TestPaytables.Json(TestPaytables.Table(TestPaytables.JacksOrBetter())));
        Assert.True(table.Dealer.ChooseHands(hands));
        // One press takes the opening bet from one credit to two, so with 5 hands the best hold
        // must be worth ten times its per-credit value.
        table.Press(table.BetUp);
        table.DealHand("KH QH JH TH 2S");
        table.Step();

        HoldAdvice advice = table.Dealer.SceneObject.GetComponent<HoldCoach>()!.Advice!;

        HoldRanking exact = AdvisorTables.Ready!.Rank(TestCards.Ids("KH QH JH TH 2S"), TestPaytables.JacksOrBetter());
        Assert.True(advice.IsExact);
        Assert.Equal(exact.Best.Hold, advice.Best.Hold);

        // Two credits a hand on every hand chosen.
        Assert.Equal(exact.Best.PerCredit * 2 * hands, advice.Best.Credits, 12);
    }
}
