using Game.Content;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Table;

/// <summary>
/// The CREDITS meter follows the player's balance while the player sits at the table: credits that arrive outside
/// a hand (the free-credit minute, a refill) count up at once, and a hand's win still waits for its animation.
/// </summary>
public sealed class CreditsMeterTests : IDisposable
{
    private const int FreeCredits = 100;
    private const int FourAcesPay = 25;
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2025, 3, 4, 17, 5, 9, TimeSpan.Zero));
    private readonly CometTable _table;

    public CreditsMeterTests() => _table = new CometTable(time: _time);

    public void Dispose() => _table.Dispose();

    private long Shown => _table.Meters.ShownCredits;

    public enum Moment
    {
        Idle,
        Holding,
        WinDecidedNotShown,
    }

    [Theory]
    [InlineData(Moment.Idle)]
    [InlineData(Moment.Holding)]
    [InlineData(Moment.WinDecidedNotShown)]
    public void FreeCreditsCountUpOnTheMeterAsSoonAsTheyAreGranted(Moment moment)
    {
        int won = 0;
        if (moment != Moment.Idle)
        {
            _table.DealHand("AC AS AH AD 2C 3S");
        }

        if (moment == Moment.WinDecidedNotShown)
        {
            _table.Hold(0, 1, 2, 3);
            _table.Press(_table.Draw);
            won = FourAcesPay;
            Assert.Equal(_table.SessionBalance - won, Shown);
        }

        long before = Shown;
        _time.Advance(TimeSpan.FromMinutes(1));
        _table.Step();

        Assert.Equal(before + won + FreeCredits, _table.SessionBalance);
        List<long> counted = CountUntilStill();
        Assert.True(counted.Count > 2 && counted[0] < before + FreeCredits, "The grant counted up rather than jumping.");
        Assert.Equal(counted.Order(), counted);

        // Only the grant: the hand's win is counted in when the hand shows it.
        Assert.Equal(before + FreeCredits, Shown);
        Assert.Equal(_table.Meters.GetFormattedText((int)Shown), _table.Meters.CreditsText!.Text);
        if (moment == Moment.WinDecidedNotShown)
        {
            _table.RunUntil(() => _table.Idle && !_table.Meters.IsRollingUp);
            Assert.Equal(_table.SessionBalance, Shown);
        }
    }

    [Fact]
    public void ARefillAfterTheLastCreditIsLostCountsUpOnTheMeterWithoutADeal()
    {
        _table.Session.SetCredit(1);
        Assert.Equal(1, Shown);
        _table.DealHand("2C 7S 9H JD 4C  3D 5H 8S 6C TS");
        Assert.Equal(0, Shown);
        _table.Press(_table.Draw);
        _table.RunUntil(() => _table.Popups.GetActivePopup()?.Name == NoCreditsPopupTemplate.Name);
        Assert.Equal(0, Shown);

        _table.Popups.PopPopup();
        _table.RunUntil(() => _table.SessionBalance > 0);

        Assert.Equal(_table.Session.ResetCreditAmount(), _table.SessionBalance);
        List<long> counted = CountUntilStill();
        Assert.True(counted.Count > 2 && counted[0] < _table.SessionBalance, "The refill counted up rather than jumping.");
        Assert.Equal(counted.Order(), counted);
        Assert.Equal(_table.SessionBalance, Shown);
        Assert.True(_table.Idle);
    }

    /// <summary>The figures the meter shows, frame by frame, until it stops counting.</summary>
    private List<long> CountUntilStill()
    {
        var counted = new List<long> { Shown };
        _table.RunUntil(() =>
        {
            counted.Add(Shown);
            return !_table.Meters.IsRollingUp;
        });
        return counted;
    }
}
