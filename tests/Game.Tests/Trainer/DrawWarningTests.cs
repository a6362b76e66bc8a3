/*
 * Plays four cards to a royal flush with WARN BEFORE DRAW on or off and watches whether the first
 * press of Draw goes through. A held-back draw shows as a message naming the best hold, with the
 * hold buttons still shown and the round still open. A draw that goes through takes the hold
 * buttons away.
 */
using Game.Rules;
using Game.Tests.Table;
using Game.Trainer;

namespace Game.Tests.Trainer;

/// <summary>WARN BEFORE DRAW holds a draw with a mistake back once, with the best hold named; the next press draws.</summary>
public sealed class DrawWarningTests : IDisposable
{
    private const string FourToARoyal = "KH QH JH TH 2S";

    private readonly CometTable _table = new();

    public DrawWarningTests() => AdvisorTables.Start().Wait(TestContext.Current.CancellationToken);

    public void Dispose() => _table.Dispose();

    [Fact]
    public void ADrawWithAMistakeAsksOnceAndTheNextPressDraws()
    {
        _table.Press(_table.Switch("WarnBeforeDraw").AttachedButton!);
        _table.DealHand(FourToARoyal);
        _table.Hold(0);

        _table.Press(_table.Draw);
        _table.Step();

        Assert.Equal("BEST: HOLD K♥ Q♥ J♥ 10♥ — DRAW ANYWAY?", _table.Message.Text);
        Assert.True(_table.HoldsShown);
        Assert.True(_table.Draw.Interactable);
        // The round is still open, so the second press finishes this same hand.
        Assert.NotNull(_table.Dealer.RoundId);

        _table.Press(_table.Draw);
        _table.FinishRound();
        Assert.Null(_table.Dealer.RoundId);
    }

    /// <summary>
    /// Two ways past the warning: switch on with the best hold, and switch off with a mistake.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { 0, 1, 2, 3 })]
    [InlineData(false, new[] { 0 })]
    public void TheBestHoldOrTheSwitchOffDrawsAtOnce(bool warn, int[] held)
    {
        if (warn)
        {
            _table.Press(_table.Switch("WarnBeforeDraw").AttachedButton!);
        }

        _table.DealHand(FourToARoyal);
        _table.Hold(held);
        _table.Press(_table.Draw);
        _table.Step();

        Assert.False(_table.HoldsShown);
        Assert.DoesNotContain("DRAW ANYWAY", _table.Message.Text, StringComparison.Ordinal);
    }
}
