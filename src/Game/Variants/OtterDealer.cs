using Engine;
using Engine.UI;
using Game.Rules;
using Game.Table;

namespace Game.Variants;

/// <summary>
/// The row-selection table: the bet is a number of whole rows counted from the hand row, each selected row betting
/// all five of its cards. With k rows every column holds k betting cards, so the hand is paid over k to the fifth
/// ways (1, 32, 243 and 1,024 for one to four rows). The step controls add or remove one row at a time.
/// </summary>
internal sealed class OtterDealer : Dealer
{
    /// <summary>Rows bet whole: k rows in play give k^5 ways.</summary>
    public override IReadOnlyList<int> ReachableWays =>
        [.. Enumerable.Range(1, CardRows.Length).Select(rows => rows * rows * rows * rows * rows)];

    private int _numSelected = 1;

    /// <summary>The selected rows, counted from the hand row; kept between 1 and the table's rows.</summary>
    public int NumSelected
    {
        get => _numSelected;
        set
        {
            // The rows of a round in play are its bet: they stay until the next idle table.
            if (!IsBetOpen)
            {
                return;
            }

            _numSelected = Math.Max(1, Math.Min(value, CardRows.Length));
            Refresh();
        }
    }

    /// <summary>Bets and lights every card of the selected rows, dims the others, and follows with the wager and the steps.</summary>
    public void Refresh()
    {
        CardRow[] rows = CardRows;
        for (int row = 0; row < rows.Length; row++)
        {
            bool selected = row < _numSelected;
            foreach (Card? card in rows[row].Cards)
            {
                card!.Betting = selected;
                card.Highlighted = selected;
            }
        }

        CheckWagerChanged();
        SetBetControl(DecrementButton, _numSelected > 1);
        SetBetControl(IncrementButton, _numSelected < rows.Length);
    }

    /// <summary>
    /// One row toward <paramref name="index"/> (0 is the hand row): a row already selected takes the last selected
    /// row off, any other adds the next one.
    /// </summary>
    public void StepBetTowardRow(int index) => NumSelected = index < _numSelected ? _numSelected - 1 : _numSelected + 1;

    /// <summary>The bet is whole rows: the smallest is the hand row's five cards.</summary>
    protected override int SmallestWager => CardRow.HandSize;

    /// <summary>The maximum bet selects every row, so the bet stays whole rows and survives the reset.</summary>
    public override void MaxBet() => NumSelected = CardRows.Length;

    protected override void WillReset(int minBetAmount, int extraBetAmount) => Refresh();

    /// <summary>A restored hand bets whole rows: the selection follows the rows whose cards bet.</summary>
    protected override void RestoreBet()
    {
        CardRow[] rows = CardRows;
        int selected = 1;
        while (selected < rows.Length && rows[selected].Cards[0]!.Betting)
        {
            selected++;
        }

        _numSelected = selected;
        SetBetControl(DecrementButton, false);
        SetBetControl(IncrementButton, false);
    }

    protected override void Awake()
    {
        base.Awake();
        foreach (Card? card in HandRow.Cards)
        {
            card!.Betting = true;
            card.Highlighted = true;
        }

        // The index is read at the click: the first always removes the last selected row, the second adds the next.
        if (DecrementButton.Exists())
        {
            DecrementButton.OnClick.AddListener(() => StepBetTowardRow(_numSelected - 1));
        }

        if (IncrementButton.Exists())
        {
            IncrementButton.OnClick.AddListener(() => StepBetTowardRow(_numSelected + 1));
        }
    }
}
