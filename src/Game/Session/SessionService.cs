using Foundation.Framework;

namespace Game.Session;

/// <summary>
/// The player's balance of credits and the only way to change it. This base keeps it in memory; the
/// game registers <see cref="SyncClient"/>, which stores and synchronises every change.
/// </summary>
internal class SessionService : Service
{
    protected int _numCredits;

    public int NumCredits => _numCredits;

    /// <exception cref="ArgumentOutOfRangeException">The amount is above the largest balance.</exception>
    public virtual void SetCredit(uint amount)
    {
        if (amount > int.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(amount), amount, $"A balance cannot be above {int.MaxValue}.");
        }

        _numCredits = (int)amount;
    }

    /// <exception cref="ArgumentOutOfRangeException">The balance would pass the largest balance.</exception>
    public virtual void Credit(uint amount)
    {
        if (_numCredits + (long)amount > int.MaxValue)
        {
            throw new ArgumentOutOfRangeException(
                nameof(amount), amount, $"Adding it to the balance of {_numCredits} would pass {int.MaxValue}.");
        }

        _numCredits += (int)amount;
    }

    /// <summary>Takes the amount if the balance covers it; otherwise changes nothing.</summary>
    public virtual bool Debit(uint amount)
    {
        if (!Covers(amount))
        {
            return false;
        }

        _numCredits -= (int)amount;
        return true;
    }

    protected override void OnInitialize()
    {
    }

    /// <summary>Compared as whole numbers: a negative balance covers nothing, not even 0.</summary>
    protected bool Covers(uint amount) => _numCredits >= 0 && _numCredits >= (long)amount;
}
