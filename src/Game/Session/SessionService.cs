using Foundation.Framework;

namespace Game.Session;

/// <summary>
/// The player's balance of credits and the only way to change it. This base keeps it in memory; the
/// game registers <see cref="SyncClient"/>, which stores and synchronises every change.
/// </summary>
internal class SessionService : Service
{
    public int NumCredits { get; private set; }

    /// <summary>
    /// Raised after every change of the balance, once the change is kept: whatever shows the balance listens here
    /// rather than asking, so it never shows a figure the balance has left.
    /// </summary>
    public event Action<BalanceChange>? BalanceChanged;

    /// <exception cref="ArgumentOutOfRangeException">The amount is above the largest balance.</exception>
    public virtual void SetCredit(uint amount)
    {
        if (amount > int.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(amount), amount, $"A balance cannot be above {int.MaxValue}.");
        }

        SetBalance((int)amount, HandLedger.Set);
    }

    /// <exception cref="ArgumentOutOfRangeException">The balance would pass the largest balance.</exception>
    public virtual void Credit(uint amount)
    {
        if (NumCredits + (long)amount > int.MaxValue)
        {
            throw new ArgumentOutOfRangeException(
                nameof(amount), amount, $"Adding it to the balance of {NumCredits} would pass {int.MaxValue}.");
        }

        SetBalance(NumCredits + (int)amount, HandLedger.Set);
    }

    /// <summary>Takes the amount if the balance covers it; otherwise changes nothing.</summary>
    public virtual bool Debit(uint amount)
    {
        if (!Covers(amount))
        {
            return false;
        }

        SetBalance(NumCredits - (int)amount, HandLedger.Set);
        return true;
    }

    protected override void OnInitialize()
    {
    }

    /// <summary>The one place the balance changes: it takes the new balance and tells the listeners why it changed.</summary>
    protected void SetBalance(int balance, string kind)
    {
        int before = NumCredits;
        if (balance == before)
        {
            return;
        }

        NumCredits = balance;
        BalanceChanged?.Invoke(new BalanceChange(before, balance, kind));
    }

    /// <summary>Compared as whole numbers: a negative balance covers nothing, not even 0.</summary>
    protected bool Covers(uint amount) => NumCredits >= 0 && NumCredits >= (long)amount;
}
