/*
 * Checks the arithmetic of a session's balance and its limits. A debit that the balance does not
 * cover is refused through the return value, while an amount that would pass int.MaxValue throws;
 * both leave the balance alone. The constructor resets the engine before it adds the session, so
 * each test starts from a new one.
 */
using Engine;
using Game.Session;

namespace Game.Tests.Session;

public sealed class SessionServiceTests
{
    private readonly TestSession _session;

    public SessionServiceTests()
    {
        EngineRuntime.Reset();
        _session = new SceneObject("Services").AddComponent<TestSession>();
    }

    [Fact]
    public void AFreshSessionHoldsNothing()
    {
        Assert.Equal(0, _session.NumCredits);
    }

    /// <summary>
    /// A debit may empty the balance but not overdraw it, and a negative balance does not cover
    /// even zero. The last row guards the comparison: uint.MaxValue cast to int is -1, which would
    /// look covered.
    /// </summary>
    [Theory]
    [InlineData(0, 0u, true, 0)]
    [InlineData(5, 5u, true, 0)]
    [InlineData(5, 6u, false, 5)]
    [InlineData(2000, 1u, true, 1999)]
    [InlineData(-1, 0u, false, -1)]
    [InlineData(int.MaxValue, uint.MaxValue, false, int.MaxValue)]
    public void ADebitIsTakenOnlyWhenTheBalanceCoversIt(int balance, uint amount, bool taken, int after)
    {
        _session.Force(balance);

        Assert.Equal(taken, _session.Debit(amount));
        Assert.Equal(after, _session.NumCredits);
    }

    [Theory]
    [InlineData(700, 0u, 700)]
    [InlineData(700, 300u, 1000)]
    [InlineData(int.MaxValue - 1, 1u, int.MaxValue)]
    public void ACreditAddsToTheBalance(int balance, uint amount, int after)
    {
        _session.Force(balance);

        _session.Credit(amount);

        Assert.Equal(after, _session.NumCredits);
    }

    [Fact]
    public void AmountsThatWouldLeaveTheBalanceRangeAreRefusedAndChangeNothing()
    {
        _session.Force(int.MaxValue);

        Assert.Throws<ArgumentOutOfRangeException>(() => _session.Credit(1));
        // This amount, 2147483648, fits in a uint but is one more than the balance can hold.
        Assert.Throws<ArgumentOutOfRangeException>(() => _session.SetCredit((uint)int.MaxValue + 1));
        Assert.Equal(int.MaxValue, _session.NumCredits);

        _session.SetCredit(int.MaxValue);
        Assert.Equal(int.MaxValue, _session.NumCredits);
    }

    private sealed class TestSession : SessionService
    {
        /// <summary>
        /// Sets a balance directly, even a negative one, which the unsigned amounts of Credit and
        /// SetCredit cannot express.
        /// </summary>
        public void Force(int balance) => SetBalance(balance, HandLedger.Set);
    }
}
