using Engine;

namespace Game.Table;

/// <summary>
/// Keeps a table's bet as the player left it, across tables and launches: the betting card positions are stored as
/// one number (bit i for position i) under <see cref="Key"/> whenever they change between hands, and at the start
/// the table's own bet steps bring the stored bet back, so a restored bet is always one the player could make.
/// </summary>
internal sealed class StoredBet : Component
{
    private int _stored = -1;

    public Dealer? Dealer { get; set; }

    public string Key { get; set; } = "";

    /// <summary>Makes the table's bet the stored positions through its own steps.</summary>
    public Action<int>? Restore { get; set; }

    /// <summary>The betting positions of the table as one number, bit i for card position i.</summary>
    public static int Positions(Dealer dealer)
    {
        ArgumentNullException.ThrowIfNull(dealer);

        // The first 31 positions: a stored setting is a 32-bit number.
        return (int)(dealer.BettingMask() & int.MaxValue);
    }

    /// <summary>How many of the first <paramref name="count"/> positions bet.</summary>
    public static int CountAmong(int positions, int first, int count)
    {
        int betting = 0;
        for (int position = first; position < first + count; position++)
        {
            betting += (positions >> position) & 1;
        }

        return betting;
    }

    protected override void Start()
    {
        if (!Dealer.Exists() || Key.Length == 0)
        {
            return;
        }

        // A restored hand bets what it was dealt with: the stored bet waits for the next idle table, where the
        // player's bet is the one the round left.
        if (Runtime.Settings.HasKey(Key) && Restore is not null && Dealer.IsBetOpen)
        {
            Restore(Runtime.Settings.GetInt(Key, 0));
        }

        _stored = Positions(Dealer);
    }

    protected override void Update()
    {
        // A hand in play is a bet already placed: the changes that count are the player's between hands.
        if (!Dealer.Exists() || Key.Length == 0 || Dealer.IsHandInProgress)
        {
            return;
        }

        int positions = Positions(Dealer);
        if (positions == _stored)
        {
            return;
        }

        _stored = positions;
        Runtime.Settings.SetInt(Key, positions);
        Runtime.Settings.Save();
    }
}
