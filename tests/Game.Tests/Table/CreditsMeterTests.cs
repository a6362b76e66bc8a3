/*
 * Plays hands on a CometTable whose clock is under the test's control and compares two figures:
 * the session's balance, which changes as soon as credits are granted or won, and the figure on
 * the meter, which counts up to it over several frames. Grants, refills and wins are each brought
 * about at a chosen point of the round, then the meter is followed until it stands still. Other
 * tests cut the count short with a tap or a key and expect the full balance at once.
 */
using Engine.Input;
using Game.Content;
using Game.Table;
using TestKit;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Table;

/// <summary>
/// The CREDITS meter follows the player's balance while the player sits at the table: credits that arrive outside
/// a hand (the free-credit minute, a refill) count up at once, and a hand's win still waits for its animation.
/// </summary>
public sealed class CreditsMeterTests : IDisposable
{
    private const int FreeCredits = 100;
    /// <summary>
    /// What four aces pay at the opening wager of 1, so such a hand changes the balance by -1 + 25.
    /// </summary>
    private const int FourAcesPay = 25;
    /// <summary>
    /// Time stands still unless a test advances it, so the free-credit minute ends only when a test
    /// asks for it.
    /// </summary>
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2025, 3, 4, 17, 5, 9, TimeSpan.Zero));
    private readonly CometTable _table;

    public CreditsMeterTests() => _table = new CometTable(time: _time);

    public void Dispose() => _table.Dispose();

    private long Shown => _table.Meters.ShownCredits;

    /// <summary>
    /// The point of the round at which the grant arrives. In the last case the session already
    /// holds the win while the meter does not.
    /// </summary>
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
            // The first five cards are the hand; the sixth replaces the 2C once the aces are held.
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
        // Advancing the clock changes nothing on the table by itself; a frame has to pass for the
        // grant to be noticed.
        _table.Step();

        // With the win pending, the session stands at the shown figure plus 25 plus 100, while the
        // meter may rise by the 100 only.
        Assert.Equal(before + won + FreeCredits, _table.SessionBalance);
        List<long> counted = CountUntilStill();
        Assert.True(counted.Count > 2 && counted[0] < before + FreeCredits, "The grant counted up rather than jumping.");
        // Equal to its own sorted copy, the list never falls from one frame to the next.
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
        // The last credit pays for this deal, and with nothing held all five cards are replaced by
        // a hand that pays nothing, so the balance stays at 0.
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

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void TheRefillsCollectTakesEnterAndSpaceWithoutDealing(Key key)
    {
        _table.Session.SetCredit(1);
        _table.DealHand("2C 7S 9H JD 4C  3D 5H 8S 6C TS");
        _table.Press(_table.Draw);
        _table.RunUntil(() => _table.Popups.GetActivePopup()?.Name == NoCreditsPopupTemplate.Name);

        _table.Key(key);
        // The refill arrives through the popup's closing, so both are awaited, and then the count.
        // A deal started by the same key would leave the table busy afterwards.
        _table.RunUntil(() => _table.Popups.GetActivePopup() is null && _table.SessionBalance > 0);
        _table.RunUntil(() => _table.Idle && !_table.Meters.IsRollingUp);

        Assert.Equal(_table.Session.ResetCreditAmount(), _table.SessionBalance);
        Assert.True(_table.Idle, "The key that collected the refill dealt no hand.");
    }

    [Theory]
    [InlineData(DealSpeed.Normal, false)]
    [InlineData(DealSpeed.Normal, true)]
    [InlineData(DealSpeed.Turbo, false)]
    [InlineData(DealSpeed.Turbo, true)]
    public void SkippingTheWinPopupByATapOrSpaceShowsTheWinInFullAtOnce(DealSpeed speed, bool space)
    {
        _table.Dealer.Speed = speed;
        int before = _table.SessionBalance;
        PlayFourAces();
        // Lets the popup finish opening and one frame more, so that the skip arrives while the win
        // is still being counted.
        _table.Run(_table.WinPopup!.TransitionTween!.Duration + TableScene<Game.Variants.CometDealer>.FrameTime);
        Assert.True(Shown < _table.SessionBalance, "The win is still on its way to the meter.");

        if (space)
        {
            _table.Key(Engine.Input.Key.Space);
        }
        else
        {
            _table.Click(_table.WinPopup!.DismissButton!);
        }

        Assert.Equal(before - 1 + FourAcesPay, _table.SessionBalance);
        Assert.Equal((long)_table.SessionBalance, Shown);
        Assert.Equal(FourAcesPay, _table.WinMeter);
        Assert.False(_table.Meters.IsRollingUp);
        _table.RunUntil(() => _table.Idle, "the table to be ready for the next deal", 0.5f);
        Assert.Equal((long)_table.SessionBalance, Shown);
    }

    [Fact]
    public void ATapAnywhereEndsACountAtOnce()
    {
        PlayFourAces();

        // Closed before the count began, the popup leaves the win to be counted in at the idle table.
        _table.Key(Engine.Input.Key.Escape);
        _table.RunUntil(() => _table.Idle);
        Assert.True(_table.Meters.IsRollingUp);
        Assert.True(Shown < _table.SessionBalance);

        PointerInput.Click(_table.Runtime, new System.Numerics.Vector2(960f, 600f));

        Assert.False(_table.Meters.IsRollingUp);
        Assert.Equal((long)_table.SessionBalance, Shown);
        Assert.Equal(_table.Meters.GetFormattedText((int)Shown), _table.Meters.CreditsText!.Text);
    }

    /// <summary>
    /// Returns as soon as the popup exists, before its opening transition has run; a caller that
    /// needs it fully open has to wait for that itself.
    /// </summary>
    private void PlayFourAces()
    {
        _table.DealHand("AC AS AH AD 2C 3S");
        _table.Hold(0, 1, 2, 3);
        _table.Press(_table.Draw);
        _table.RunUntil(() => _table.WinPopup is not null);
    }

    /// <summary>The figures the meter shows, frame by frame, until it stops counting.</summary>
    private List<long> CountUntilStill()
    {
        var counted = new List<long> { Shown };
        // The wait's condition also takes the samples, so the figure at which the count stops is
        // in the list as well.
        _table.RunUntil(() =>
        {
            counted.Add(Shown);
            return !_table.Meters.IsRollingUp;
        });
        return counted;
    }
}
