using System.Globalization;
using Engine;
using Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Game.Session;

/// <summary>
/// The player's balance and its books: every change (a bet with its dealt hand, a round's pays, free credits, a
/// refill, a set) is written with its ledger entries and the record's "credits" in one transaction, and the balance
/// in memory follows only once it is stored. Whatever shows the balance listens to <see cref="BalanceChanged"/>.
/// </summary>
internal sealed class BalanceBook
{
    /// <summary>The balance a new record starts with, and the one a refill gives back after running out.</summary>
    public const int RefillAmount = 2000;

    /// <summary>A balance below this counts as out of credits.</summary>
    public const int ThresholdAmount = 1;

    internal const string CreditsKey = "credits";

    private readonly LocalStore _store;
    private readonly Dataset _playerInfo;
    private readonly TimeProvider _time;
    private readonly string? _dataFolder;
    private readonly Action _askForSync;
    private readonly Func<string> _deviceId;

    // Whether the record has been read once: later readings that find another balance found other devices' play.
    private bool _read;

    /// <param name="askForSync">Asks the record sync to send the change when online.</param>
    /// <param name="dataFolder">Where a stored balance that does not read is copied; null keeps it in the log only.</param>
    /// <param name="deviceId">The id this device's running totals are kept under in the record.</param>
    public BalanceBook(LocalStore store, Dataset playerInfo, TimeProvider time, string? dataFolder, Action askForSync, Func<string> deviceId)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(playerInfo);
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(askForSync);
        _store = store;
        Ledger = new HandLedger(store, time);
        _playerInfo = playerInfo;
        _time = time;
        _dataFolder = dataFolder;
        _askForSync = askForSync;
        _deviceId = deviceId ?? throw new ArgumentNullException(nameof(deviceId));
    }

    /// <summary>Raised when a merge of other devices' play left the balance below 0 and it was corrected to 0: the refill is to be offered.</summary>
    public event Action? RanOutByMerge;

    public int Balance { get; private set; }

    /// <summary>Raised after every change of the balance, once it is stored, with the kind of its ledger entry.</summary>
    public event Action<BalanceChange>? BalanceChanged;

    /// <summary>Raised after every debit asked for, taken or refused, and after every bet taken: the free-credit timer weighs the balance then.</summary>
    public event Action? DebitAttempted;

    /// <summary>
    /// Why the last write of the player's record could not be saved, or null when the last one was. While it is set
    /// the table takes no bet: the game never plays on unsaved.
    /// </summary>
    public string? SaveProblem { get; private set; }

    public HandLedger Ledger { get; }

    /// <summary>Compared as whole numbers: a negative balance covers nothing, not even 0.</summary>
    public bool Covers(uint amount) => Balance >= 0 && Balance >= (long)amount;

    /// <exception cref="ArgumentOutOfRangeException">The amount is above the largest balance.</exception>
    public void SetCredit(uint amount)
    {
        TakeInMerged();
        if (amount > int.MaxValue)
        {
            throw new ArgumentOutOfRangeException(nameof(amount), amount, $"A balance cannot be above {int.MaxValue}.");
        }

        long before = Balance;
        ChangeBalance("the balance", HandLedger.Set, amount, ledger => ledger.InsertEntry(HandLedger.Set, amount - before, amount), "Set Credit Amount: " + amount.ToString(CultureInfo.InvariantCulture));
    }

    /// <exception cref="ArgumentOutOfRangeException">The balance would pass the largest balance.</exception>
    public void Credit(uint amount)
    {
        TakeInMerged();
        if (Balance + (long)amount > int.MaxValue)
        {
            throw new ArgumentOutOfRangeException(
                nameof(amount), amount, $"Adding it to the balance of {Balance} would pass {int.MaxValue}.");
        }

        long after = Balance + (long)amount;
        ChangeBalance("the credit", HandLedger.Set, after, ledger => ledger.InsertEntry(HandLedger.Set, amount, after), CreditLine(amount));
    }

    /// <summary>Takes the amount if the balance covers it; otherwise changes nothing.</summary>
    public bool Debit(uint amount)
    {
        TakeInMerged();
        if (!Covers(amount))
        {
            DebitAttempted?.Invoke();
            return false;
        }

        long after = Balance - (long)amount;
        bool debited = ChangeBalance("the debit", HandLedger.Set, after, ledger => ledger.InsertEntry(HandLedger.Set, -(long)amount, after), DebitLine(amount));
        DebitAttempted?.Invoke();
        return debited;
    }

    /// <summary>Adds a finished minute's free credits, as one "free" entry of the ledger.</summary>
    public void GrantFree(int amount)
    {
        TakeInMerged();
        long after = (long)Balance + amount;
        ChangeBalance("the free credits", HandLedger.Free, after, ledger => ledger.InsertEntry(HandLedger.Free, amount, after), CreditLine(amount));
    }

    /// <summary>Fills the balance up to the refill amount, as one "refill" entry of the ledger.</summary>
    public bool Refill()
    {
        TakeInMerged();
        long before = Balance;
        if (before >= RefillAmount)
        {
            return true;
        }

        return ChangeBalance("the refill", HandLedger.Refill, RefillAmount, ledger => ledger.InsertEntry(HandLedger.Refill, RefillAmount - before, RefillAmount), CreditLine(RefillAmount - before));
    }

    /// <summary>
    /// The deal: debits the bet and writes the dealt hand in one transaction. Returns the round's id, or null when
    /// the balance does not cover the bet or the write failed (then <see cref="SaveProblem"/> says why and nothing
    /// changed).
    /// </summary>
    public long? Deal(RoundStart start)
    {
        ArgumentNullException.ThrowIfNull(start);
        if (!start.PlaysForCredits)
        {
            return DealPractice(start);
        }

        TakeInMerged();
        if (start.Bet < 0 || !Covers((uint)start.Bet))
        {
            return null;
        }

        long after = Balance - (long)start.Bet;
        long roundId = 0;
        if (!ChangeBalance(
                "the bet",
                HandLedger.Bet,
                after,
                ledger =>
                {
                    roundId = ledger.InsertRound(start);
                    ledger.InsertEntry(HandLedger.Bet, -(long)start.Bet, after, roundId);
                },
                DebitLine(start.Bet)))
        {
            return null;
        }

        DebitAttempted?.Invoke();
        return roundId;
    }

    /// <summary>
    /// The deal of a round played for no credits: the hand is written, marked as practice, and nothing else — no entry,
    /// no change of the balance, whatever the balance is.
    /// </summary>
    private long? DealPractice(RoundStart start)
    {
        long roundId = 0;
        return TryWrite("the practice hand", () => roundId = Ledger.InsertRound(start)) ? roundId : null;
    }

    /// <summary>Keeps the hold marks of a hand in play current, so that a restored hand shows them.</summary>
    public bool Hold(long roundId, int heldMask) => TryWrite("the held cards", () => Ledger.SetHeld(roundId, heldMask));

    /// <summary>
    /// The outcome: writes the held mask, the final cards, the result and the pay of every hand of the round,
    /// finishes the round and credits the pays, all in one transaction. A pay that would pass the largest balance
    /// is cut there (<see cref="Settlement.CutOff"/>). Null when the write failed: nothing changed and
    /// <see cref="SaveProblem"/> says why.
    /// </summary>
    /// <param name="values">The expected pay in credits of the best hold and of the hold taken, when known.</param>
    public Settlement? Settle(long roundId, int heldMask, IReadOnlyList<HandOutcome> outcomes, (double Best, double Held)? values = null, int? bestHold = null)
    {
        ArgumentNullException.ThrowIfNull(outcomes);

        // The ledger's own mark decides, not the caller: a round dealt for no credits is never credited.
        if (Ledger.IsPractice(roundId))
        {
            return TryWrite("the practice hand", () => WriteOutcome(Ledger, roundId, heldMask, outcomes, values, bestHold)) ? new Settlement(0, 0) : null;
        }

        TakeInMerged();
        long pays = outcomes.Sum(outcome => (long)outcome.Pay);
        long before = Balance;
        long after = Math.Min(int.MaxValue, before + pays);
        long credited = after - before;
        if (!ChangeBalance(
                "the hand's outcome",
                HandLedger.Pay,
                after,
                ledger =>
                {
                    WriteOutcome(ledger, roundId, heldMask, outcomes, values, bestHold);
                    if (credited > 0)
                    {
                        ledger.InsertEntry(HandLedger.Pay, credited, after, roundId);
                    }
                },
                credited > 0 ? CreditLine(credited) : null))
        {
            return null;
        }

        if (credited < pays)
        {
            Log.Warning($"The pay of {pays} was cut to {credited}: the balance reached its largest value, {int.MaxValue}.");
        }

        return new Settlement(credited, pays - credited);
    }

    private static void WriteOutcome(HandLedger ledger, long roundId, int heldMask, IReadOnlyList<HandOutcome> outcomes, (double Best, double Held)? values, int? bestHold)
    {
        ledger.SetHeld(roundId, heldMask);
        if (values is { } known)
        {
            ledger.SetHoldValues(roundId, known.Best, known.Held, bestHold);
        }

        foreach (HandOutcome outcome in outcomes)
        {
            ledger.InsertResult(roundId, outcome);
        }

        ledger.FinishRound(roundId);
    }

    /// <summary>The practice deck's record of the hands of <paramref name="paytable"/>; empty when it cannot be read (and <see cref="SaveProblem"/> is left alone).</summary>
    public IReadOnlyList<PracticeHandRecord> PracticeHands(string paytable) => Ledger.ReadPracticeHands(paytable);

    /// <summary>Keeps the practice deck's record of a hand; false when it could not be saved (then <see cref="SaveProblem"/> says why).</summary>
    public bool KeepPracticeHand(PracticeHandRecord hand) => TryWrite("the practice deck", () => Ledger.WritePracticeHand(hand));

    /// <summary>The latest hand of <paramref name="table"/> that was dealt and not drawn, or null.</summary>
    public OpenRound? FindOpenRound(string table) => Ledger.FindOpenRound(table);

    /// <summary>The ledger's mistakes, newest first, on a table and a paytable when they are given.</summary>
    public IReadOnlyList<LedgerMistake> Mistakes(string? table = null, string? paytable = null) => Ledger.ReadMistakes(table, paytable);

    /// <summary>
    /// Reads the record into the balance. The balance is the record's base plus every device's running totals; a
    /// record without a base is a new one (it starts at the refill amount) or one written before totals were kept,
    /// whose "credits" is read as the base (a text that is not a whole number is kept beside the record and the
    /// balance restarts). At the first reading a balance that differs from the books enters them as a correction;
    /// later, a balance changed by other devices' play enters them as a merge. A balance below 0 is corrected to 0.
    /// </summary>
    public void ReadStored()
    {
        if (CreditTotals.Read(_playerInfo).Base is null)
        {
            StartBase();
        }

        Reconcile(firstReading: !_read);
        _read = true;
    }

    /// <summary>Books the play of other devices that a synchronisation merged into the record, before the balance is used.</summary>
    private void TakeInMerged()
    {
        if (_read)
        {
            Reconcile(firstReading: false);
        }
    }

    private void StartBase()
    {
        string? credits = _playerInfo.Get(CreditsKey);
        if (string.IsNullOrEmpty(credits))
        {
            TryWrite("the new record", () =>
            {
                _playerInfo.PutDefault(CreditTotals.BaseKey, CreditTotals.Text(RefillAmount));
                _playerInfo.PutDefault(CreditsKey, CreditTotals.Text(RefillAmount));
                Ledger.InsertEntry(HandLedger.Set, RefillAmount - (Ledger.LastBalance() ?? 0), RefillAmount);
            });
        }
        else if (int.TryParse(credits, NumberStyles.Integer, CultureInfo.InvariantCulture, out int balance))
        {
            // Never the player's choice: where the cloud keeps a base, the cloud's replaces it.
            TryWrite("the record's base", () => _playerInfo.PutDefault(CreditTotals.BaseKey, CreditTotals.Text(balance)));
        }
        else
        {
            // The stored text is kept where the player (or support) can find it; the record restarts from a new balance.
            string keptAt = KeepUnreadableBalance(credits);
            string what = WholeNumber(credits) is not { } number ? "is not a whole number"
                : number.Sign > 0 ? "is too large for a balance (the largest is 2,147,483,647)"
                : "is too far below 0 for a balance";
            Log.Warning(
                $"The stored balance \"{credits}\" {what}; the balance is reset to {RefillAmount}. The text was kept in {keptAt}.");
            TryWrite("the balance", () =>
            {
                _playerInfo.PutDefault(CreditTotals.BaseKey, CreditTotals.Text(RefillAmount));
                _playerInfo.Put(CreditsKey, CreditTotals.Text(RefillAmount));
                Ledger.InsertEntry(HandLedger.Set, RefillAmount - (Ledger.LastBalance() ?? 0), RefillAmount);
            });
        }
    }

    private void Reconcile(bool firstReading)
    {
        CreditTotals totals = CreditTotals.Read(_playerInfo);
        if (totals.Credits is not { } credits)
        {
            // The base could not be written; the balance in memory stands and the problem is shown.
            return;
        }

        long before = firstReading ? (Ledger.LastBalance() ?? 0) : Balance;
        if (credits < 0)
        {
            CorrectToZero(credits, totals, firstReading, before);
            return;
        }

        if (credits > int.MaxValue)
        {
            Log.Warning($"The record's balance {credits} is above the largest balance; it counts as {int.MaxValue}.");
            credits = int.MaxValue;
        }

        if (credits != before)
        {
            if (firstReading)
            {
                // A balance changed elsewhere (the cloud, an older version of the game) enters the books as it is.
                Log.Warning($"The stored balance {credits} differs from the books' {before}; the difference enters the books as a correction.");
                TryWrite("the books", () => Ledger.InsertEntry(HandLedger.Set, credits - before, credits));
            }
            else
            {
                Log.Info(HandLedger.MergeText(credits - before));
                TryWrite("the merge", () => Ledger.InsertEntry(HandLedger.Merge, credits - before, credits));
            }
        }

        if (_playerInfo.Get(CreditsKey) != CreditTotals.Text(credits))
        {
            TryWrite("the balance", () => _playerInfo.Put(CreditsKey, CreditTotals.Text(credits)));
        }

        Follow((int)credits, firstReading ? HandLedger.Set : HandLedger.Merge);
    }

    /// <summary>
    /// No bet can be placed on a debt, and the refill is offered at 0: a balance below 0 is brought to 0 by a credit
    /// of this device, with an entry of its own, after the merge that took it there.
    /// </summary>
    private void CorrectToZero(long credits, CreditTotals totals, bool firstReading, long before)
    {
        string addedKey = CreditTotals.AddedKey(_deviceId());
        if (firstReading)
        {
            Log.Warning($"The stored balance {credits} is below 0; it counts as 0.");
        }
        else
        {
            Log.Info(HandLedger.MergeText(credits - before));
            Log.Warning($"The merged balance {credits} is below 0; it is corrected to 0.");
        }

        bool stored = TryWrite("the correction", () =>
        {
            if (!firstReading)
            {
                Ledger.InsertEntry(HandLedger.Merge, credits - before, credits);
            }

            // The correction takes the books, not the stored figure, to 0: at the first reading the books stand
            // at their last balance, after a merge at the merged one.
            Ledger.InsertEntry(HandLedger.Set, 0 - (firstReading ? before : credits), 0);
            _playerInfo.Put(addedKey, CreditTotals.Text(totals.Total(addedKey) - credits));
            _playerInfo.Put(CreditsKey, "0");
        });
        if (!stored)
        {
            return;
        }

        Follow(0, firstReading ? HandLedger.Set : HandLedger.Merge);
        _askForSync();
        if (!firstReading)
        {
            RanOutByMerge?.Invoke();
        }
    }

    /// <summary>Runs the writes as one transaction; a failure is logged and kept in <see cref="SaveProblem"/>.</summary>
    public bool TryWrite(string what, Action write)
    {
        try
        {
            _store.InTransaction(write);
        }
        catch (Exception exception) when (exception is SqliteException or IOException or InvalidOperationException)
        {
            SaveProblem = $"{what} could not be saved: {exception.Message}";
            Log.Error($"The player's record could not be written: {SaveProblem}");
            return false;
        }

        SaveProblem = null;
        return true;
    }

    private static string CreditLine(long amount) => "Credit Add Amount: " + amount.ToString(CultureInfo.InvariantCulture);

    private static string DebitLine(long amount) => "Credit Subtract Amount: " + amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Writes a new balance and its entries of the ledger in one transaction; the balance in memory follows only
    /// when the write is stored. A failure is logged, kept in <see cref="SaveProblem"/>, and changes nothing.
    /// <paramref name="booked"/>, the session's line for the change, is logged only once the change is committed:
    /// the log's credits and debits are what the ledger booked, and a bet refused on a full disk is none.
    /// </summary>
    private bool ChangeBalance(string what, string kind, long after, Action<HandLedger> book, string? booked)
    {
        bool stored = TryWrite(what, () =>
        {
            book(Ledger);
            WriteBalance(after);
        });
        if (stored)
        {
            if (booked is not null)
            {
                Log.Info(booked);
            }

            Follow((int)after, kind);
            Log.Info("--success, " + Balance.ToString(CultureInfo.InvariantCulture));
        }

        _askForSync();
        return stored;
    }

    /// <summary>
    /// Writes the change as this device's running total (added for a rise, taken for a fall) and "credits" as the
    /// base plus every device's totals, which is the new balance.
    /// </summary>
    private void WriteBalance(long after)
    {
        long change = after - Balance;
        CreditTotals totals = CreditTotals.Read(_playerInfo);
        if (totals.Base is null)
        {
            // Only a record whose base could not be written at its reading: the balance in memory stands for it.
            _playerInfo.PutDefault(CreditTotals.BaseKey, CreditTotals.Text(Balance - totals.Sum));
        }

        string deviceId = _deviceId();
        if (change > 0)
        {
            string key = CreditTotals.AddedKey(deviceId);
            _playerInfo.Put(key, CreditTotals.Text(totals.Total(key) + change));
        }
        else if (change < 0)
        {
            string key = CreditTotals.TakenKey(deviceId);
            _playerInfo.Put(key, CreditTotals.Text(totals.Total(key) - change));
        }

        _playerInfo.Put(CreditsKey, CreditTotals.Text(after));
    }

    /// <summary>The one place the balance in memory changes: it takes the stored balance and tells the listeners why.</summary>
    private void Follow(int balance, string kind)
    {
        int before = Balance;
        if (balance == before)
        {
            return;
        }

        Balance = balance;
        BalanceChanged?.Invoke(new BalanceChange(before, balance, kind));
    }

    /// <summary>The text as a whole number however large, or null: a balance that reads as one is out of range, not unreadable.</summary>
    private static System.Numerics.BigInteger? WholeNumber(string text)
        => System.Numerics.BigInteger.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out System.Numerics.BigInteger number) ? number : null;

    /// <summary>Copies a stored balance that does not read into a file beside the record; returns where it went.</summary>
    private string KeepUnreadableBalance(string text)
    {
        if (_dataFolder is null)
        {
            return "this log only (the record is kept in memory)";
        }

        string stamp = _time.GetUtcNow().ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string path = Path.Combine(_dataFolder, $"credits.unreadable-{stamp}.txt");
        try
        {
            // For its owner alone, as everything the game keeps in the folder.
            using (var writer = new StreamWriter(OwnerOnlyAccess.CreateFile(path, FileMode.CreateNew, FileShare.None)))
            {
                writer.Write(text);
            }

            return $"\"{path}\"";
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The unreadable balance could not be copied to \"{path}\": {exception.Message}");
            return "this log only";
        }
    }
}
