using Engine.Input;
using Game.Rules;
using Game.Table;

namespace Game.Tests.Table;

/// <summary>Space, Enter or a touch while the table deals or draws lands the rest at once and changes nothing else.</summary>
public sealed class SkipShowingTests : IDisposable
{
    private readonly CometTable _table = new();

    public void Dispose() => _table.Dispose();

    public static TheoryData<DealSpeed, string> Skips => new()
    {
        { DealSpeed.Normal, "Space" },
        { DealSpeed.Normal, "Enter" },
        { DealSpeed.Normal, "Touch" },
        { DealSpeed.Fast, "Space" },
        { DealSpeed.Fast, "Touch" },
    };

    [Theory]
    [MemberData(nameof(Skips))]
    public void ASkipLandsTheDealtCardsAtOnceAndOpensTheHold(DealSpeed speed, string skip)
    {
        _table.Dealer.Speed = speed;
        _table.Stack("AS AD 7H 5D 3C");
        _table.Press(_table.Deal);
        _table.Step();
        _table.Step();
        Assert.False(_table.HoldsShown);
        Assert.True(_table.Dealer.IsShowing);

        Skip(skip);

        Assert.Equal("AS AD 7H 5D 3C", _table.HandRow);
        Assert.All(_table.Dealer.HandRow.Cards, card => Assert.True(card!.Shown));
        Assert.True(_table.HoldsShown);
        Assert.False(_table.Dealer.IsShowing);
        Assert.Equal(Dealer.HoldMessage, _table.Message.Text);
    }

    [Theory]
    [InlineData(DealSpeed.Normal)]
    [InlineData(DealSpeed.Fast)]
    public void ASkippedDrawLandsAndPaysAsTheWholeDrawDoes(DealSpeed speed)
    {
        using var unskipped = new CometTable();
        (string wholeHand, int wholeBalance, float wholeSeconds) = PlayDraw(unskipped, speed, skip: false);

        (string skippedHand, int skippedBalance, float skippedSeconds) = PlayDraw(_table, speed, skip: true);

        Assert.Equal("AS AD KD QC 9S", wholeHand);
        Assert.Equal(wholeHand, skippedHand);
        Assert.Equal(wholeBalance, skippedBalance);
        Assert.True(wholeSeconds >= 1f, $"the whole draw took {wholeSeconds} s");

        // Scored in the frame after the skip: the cards were all down in its own.
        Assert.True(skippedSeconds <= 2 * TableScene<Game.Variants.CometDealer>.FrameTime, $"scored {skippedSeconds} s after the skip");
    }

    [Fact]
    public void SpaceWhileTheHoldIsOpenDrawsAndDoesNotSkip()
    {
        _table.Dealer.Speed = DealSpeed.Normal;
        _table.DealHand("AS AD 7H 5D 3C  KD QC 9S");
        _table.Hold(0, 1);

        _table.Key(Key.Space);

        Assert.True(_table.HoldsHidden);
        Assert.True(_table.Dealer.IsShowing);
        Assert.NotEqual("AS AD KD QC 9S", _table.HandRow);
    }

    [Fact]
    public void TheFirstDealOnceSaysHowToSkipWholeAndLaterDealsSayWhatTheTableDoes()
    {
        _table.Dealer.Speed = DealSpeed.Normal;
        _table.Press(_table.Deal);
        Assert.Equal(Dealer.SkipHintMessage, _table.Message.Text);
        Assert.Equal(Dealer.SkipHintMessage, _table.Message.MessageText!.Text);
        _table.Key(Key.Space);
        _table.Key(Key.Space);
        _table.FinishRound();

        _table.Press(_table.Deal);

        Assert.Equal("DEALING THE FIRST 5 CARDS", _table.Message.Text);
    }

    private static (string Hand, int Balance, float Seconds) PlayDraw(CometTable table, DealSpeed speed, bool skip)
    {
        table.Dealer.Speed = speed;
        table.DealHand("AS AD 7H 5D 3C  KD QC 9S");
        table.Hold(0, 1);
        table.Press(table.Draw);
        table.Step();
        if (skip)
        {
            table.Key(Key.Space);
            Assert.Equal("AS AD KD QC 9S", table.HandRow);
        }

        float seconds = table.RunUntil(() => table.Scored);
        string hand = table.HandRow;
        table.FinishRound();
        return (hand, table.SessionBalance, seconds);
    }

    private void Skip(string how)
    {
        switch (how)
        {
            case "Space":
                _table.Key(Key.Space);
                break;
            case "Enter":
                _table.Key(Key.Enter);
                break;
            default:
                _table.Click(_table.Dealer.HandRow.Cards[2]!);
                break;
        }
    }
}

/// <summary>The last hand stays face up on the idle table, lit where it won and dimmed where it did not, until the next deal or a new bet.</summary>
public sealed class FinalHandTests : IDisposable
{
    private readonly CometTable _table = new();

    public void Dispose() => _table.Dispose();

    [Fact]
    public void TheFinalHandStandsFaceUpLitWhereItWonUntilTheNextDeal()
    {
        _table.Dealer.Speed = DealSpeed.Turbo;
        _table.DealHand("JS JD 7H 5D 3C  KD QC 9S");
        _table.Hold(0, 1);
        _table.Press(_table.Draw);
        _table.FinishRound();

        Assert.True(_table.Dealer.IsFinalHandShown);
        Assert.Equal("JS JD KD QC 9S", _table.HandRow);
        Assert.All(_table.Dealer.HandRow.Cards, card => Assert.True(card!.Shown && card.Highlighted));

        // The extra cards bet nothing: they are no part of the final hand and stay in the idle look.
        Assert.All(_table.Dealer.Cards.Skip(CardRow.HandSize), card => Assert.False(card.Shown));

        _table.DealHand("AS AD 7C 5H 3S");

        Assert.False(_table.Dealer.IsFinalHandShown);
        Assert.Equal("AS AD 7C 5H 3S", _table.HandRow);
        Assert.All(_table.Dealer.HandRow.Cards, card => Assert.True(card!.Highlighted));
    }

    [Fact]
    public void ANewBetTurnsTheFinalHandDown()
    {
        _table.Dealer.Speed = DealSpeed.Turbo;

        // Every drawn card is given, so the final hand (3C 4H 8S 6C KD) loses whatever the shuffle.
        _table.DealHand("2S 5D 7H 9C JD  3C 4H 8S 6C KD");
        _table.Press(_table.Draw);
        _table.FinishRound();
        Assert.All(_table.Dealer.HandRow.Cards, card => Assert.True(card!.Shown && !card.Highlighted));

        _table.Press(_table.BetUp);

        Assert.False(_table.Dealer.IsFinalHandShown);
        Assert.All(_table.Dealer.HandRow.Cards, card => Assert.True(!card!.Shown && card.Highlighted));
    }
}
