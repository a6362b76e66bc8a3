using System.Globalization;
using Game.Rules;

namespace Game.Table;

/// <summary>
/// The player's paytable being edited, without engine types: a copy of a paytable whose pays change line by line,
/// the game's pay lines in their order and, last, the progressive royal's meter. Every change counts a new
/// <see cref="Version"/>, so a return worked out for older pays is known to be old.
/// </summary>
public sealed class PaytableEdit
{
    /// <summary>A small step of a pay, and of the meter (one maximum bet).</summary>
    public const int SmallStep = 1;

    /// <summary>A large step of a pay; the meter's is a hundred maximum bets.</summary>
    public const int LargeStep = 10;

    private const int LargeMeterSteps = 100;

    /// <summary>The name of the row of the progressive royal's meter.</summary>
    public const string MeterLine = "Progressive royal";

    private readonly PlayerPaytable _paytable;

    /// <summary>
    /// Starts editing a copy of <paramref name="source"/>, which replaces the player's own paytable
    /// <paramref name="replacing"/> when saved (null: a new one).
    /// </summary>
    public PaytableEdit(PlayerPaytable source, string? replacing)
    {
        ArgumentNullException.ThrowIfNull(source);
        _paytable = new PlayerPaytable
        {
            Id = source.Id,
            Game = source.Game,
            BasedOn = source.BasedOn,
            Payouts = ProgressiveRoyal.Copy(source.Payouts),
            Payback = source.Payback,
            ProgressiveRoyal = source.ProgressiveRoyal,
        };
        Replacing = replacing;
        Game = GameDefinition.Of(source.Game);
    }

    /// <summary>A new paytable of <paramref name="shipped"/>'s single-hand pays, named <paramref name="name"/>.</summary>
    public static PaytableEdit CopyOf(Paytable shipped, string name)
    {
        ArgumentNullException.ThrowIfNull(shipped);
        Way single = shipped.Ways.FirstOrDefault(w => w.Id == 1) ?? throw new ArgumentException("The paytable " + shipped.Id + " has no single hand.", nameof(shipped));
        return new PaytableEdit(
            new PlayerPaytable { Id = name, Game = shipped.Game, BasedOn = shipped.Id, Payouts = single.Payouts, Payback = shipped.Payback, ProgressiveRoyal = shipped.ProgressiveRoyal },
            replacing: null);
    }

    /// <summary>The player's own paytable this edit replaces when saved; null for a new one.</summary>
    public string? Replacing { get; }

    public GameDefinition Game { get; }

    /// <summary>The rows: the game's pay lines, then the meter.</summary>
    public int RowCount => Game.Lines.Length + 1;

    /// <summary>The row the keys change.</summary>
    public int Selected { get; private set; }

    /// <summary>Counts every change of a pay.</summary>
    public int Version { get; private set; }

    public string Name => _paytable.Id;

    /// <summary>The shipped paytable the pays were first copied from.</summary>
    public string BasedOn => _paytable.BasedOn;

    /// <summary>Whether <paramref name="row"/> is the meter's.</summary>
    public bool IsMeter(int row) => row == Game.Lines.Length;

    /// <summary>The name of <paramref name="row"/>: the pay line's, or <see cref="MeterLine"/>.</summary>
    public string RowName(int row) => IsMeter(row) ? MeterLine : Game.Lines[row].Name;

    /// <summary>The pay of <paramref name="row"/> for one credit, or the meter in credits at the maximum bet (0: none).</summary>
    public int Value(int row) => IsMeter(row) ? _paytable.ProgressiveRoyal : _paytable.Payouts[Game.Lines[row].Type];

    /// <summary>The text of <paramref name="row"/>'s value: "800", "12,000 AT 5 CREDITS" or "NONE".</summary>
    public string ValueText(int row)
    {
        int value = Value(row);
        if (!IsMeter(row))
        {
            return value.ToString("N0", CultureInfo.InvariantCulture);
        }

        return value == 0 ? "NONE" : value.ToString("N0", CultureInfo.InvariantCulture) + " AT " + ProgressiveRoyal.MaxBet + " CREDITS";
    }

    /// <summary>The pays as they stand, the royal at the meter where one is set: the pays whose return is shown.</summary>
    public Payouts PaysAtMaxBet => ProgressiveRoyal.WithMeter(_paytable.Payouts, _paytable.ProgressiveRoyal);

    /// <summary>What stops the pays from being saved (a sentence naming the line), or null.</summary>
    public string? Problem => PlayerPaytableJson.Problem(_paytable);

    public void SelectRow(int row) => Selected = Math.Clamp(row, 0, RowCount - 1);

    public void Up() => SelectRow(Selected - 1);

    public void Down() => SelectRow(Selected + 1);

    /// <summary>Raises (a positive <paramref name="steps"/>) or lowers the selected row by that many small steps.</summary>
    public void Change(int steps) => Change(Selected, steps);

    /// <summary>
    /// Changes <paramref name="row"/> by <paramref name="steps"/> small steps, kept within what a paytable may pay: a
    /// pay from 0 to <see cref="PlayerPaytableJson.LargestPay"/>; a meter in whole maximum bets from the royal's own
    /// pay up, a meter lowered below it being none, and none raised starting from the royal's own pay.
    /// </summary>
    public void Change(int row, int steps)
    {
        SelectRow(row);
        int before = Value(Selected);
        if (IsMeter(Selected))
        {
            int least = _paytable.Payouts.RoyalFlush * ProgressiveRoyal.MaxBet;
            long meter = (before == 0 ? (steps > 0 ? least : 0) : before) + ((long)steps * ProgressiveRoyal.MaxBet);
            _paytable.ProgressiveRoyal = meter <= least ? 0 : (int)Math.Min((long)PlayerPaytableJson.LargestPay * ProgressiveRoyal.MaxBet, meter);
        }
        else
        {
            WinningHandType type = Game.Lines[Selected].Type;
            _paytable.Payouts[type] = (int)Math.Clamp((long)before + steps, 0, PlayerPaytableJson.LargestPay);
            if (type == WinningHandType.RoyalFlush && _paytable.ProgressiveRoyal is > 0 and var meter && meter <= _paytable.Payouts.RoyalFlush * ProgressiveRoyal.MaxBet)
            {
                // A meter is worth more than the royal's own pay; one that no longer is, is none.
                _paytable.ProgressiveRoyal = 0;
            }
        }

        if (Value(Selected) != before)
        {
            Version++;
        }
    }

    /// <summary>The large step of the selected row, in small steps.</summary>
    public int LargeSteps => IsMeter(Selected) ? LargeMeterSteps : LargeStep;

    /// <summary>The paytable to save, its return set to <paramref name="percent"/> (worked out for these pays).</summary>
    public PlayerPaytable ToSave(double percent)
    {
        PlayerPaytable saved = new()
        {
            Id = _paytable.Id,
            Game = _paytable.Game,
            BasedOn = _paytable.BasedOn,
            Payouts = ProgressiveRoyal.Copy(_paytable.Payouts),
            Payback = percent,
            ProgressiveRoyal = _paytable.ProgressiveRoyal,
        };
        return saved;
    }
}
