using Microsoft.Data.Sqlite;

namespace Game.Stats;

internal sealed partial class PlayStatistics
{
    /// <summary>
    /// The rounds of a count, one each as its hands are read in the order decided: its table, when it was dealt and
    /// when its last hand was decided, the one time its point of a balance line depends on.
    /// </summary>
    private sealed class DecidedRounds
    {
        private readonly List<long> _ids = [];
        private readonly List<long> _dealtAt = [];
        private readonly List<long> _decidedAt = [];
        private readonly List<int> _tables = [];
        private readonly long[] _roundsOfTable;
        private int[] _order = [];

        public DecidedRounds(int tables) => _roundsOfTable = new long[tables];

        /// <summary>
        /// Whether each round's hands came one after the other, the rounds in the order of their ids (as the
        /// ledger writes them); when not, the lines are left to the ledger's own query.
        /// </summary>
        public bool InOrder { get; private set; } = true;

        public long EarliestDecision => _decidedAt.Count == 0 ? 0 : _decidedAt.Min();

        public long LatestDecision => _decidedAt.Count == 0 ? 0 : _decidedAt.Max();

        public long RoundsOf(int table) => _roundsOfTable[table];

        public void Add(long round, int table, long dealtAt, long decidedAt)
        {
            int last = _ids.Count - 1;
            if (last >= 0 && _ids[last] == round)
            {
                _decidedAt[last] = Math.Max(_decidedAt[last], decidedAt);
                return;
            }

            if (last >= 0 && round < _ids[last])
            {
                InOrder = false;
            }

            _ids.Add(round);
            _dealtAt.Add(dealtAt);
            _decidedAt.Add(decidedAt);
            _tables.Add(table);
            _roundsOfTable[table]++;
        }

        /// <summary>Adds the rounds whose hands were decided next (the first of them may go on the last round here).</summary>
        public void Then(DecidedRounds next)
        {
            InOrder &= next.InOrder;
            for (int i = 0; i < next._ids.Count; i++)
            {
                Add(next._ids[i], next._tables[i], next._dealtAt[i], next._decidedAt[i]);
            }
        }

        /// <summary>Puts the rounds in the order a balance line counts them: by when they were dealt, then by id.</summary>
        public void SortByDeal()
        {
            _order = [.. Enumerable.Range(0, _ids.Count)];
            bool sorted = true;
            for (int i = 1; i < _ids.Count && sorted; i++)
            {
                sorted = _dealtAt[i - 1] <= _dealtAt[i];
            }

            // Rounds come by id, so those dealt at the same time are in order already; only a clock set back needs the sort.
            if (!sorted)
            {
                Array.Sort(_order, (a, b) => _dealtAt[a] != _dealtAt[b] ? _dealtAt[a].CompareTo(_dealtAt[b]) : _ids[a].CompareTo(_ids[b]));
            }
        }

        /// <summary>
        /// The points of the line of the table numbered <paramref name="table"/> (-1: every table), as
        /// <see cref="Balance"/> gives them: the <c>n</c>-th round of the scope, counted on from the line's offset, is
        /// a point when <c>n</c> is a multiple of the step, the first or the scope's last; its balance the ledger's
        /// after the round's last hand was decided.
        /// </summary>
        public List<BalancePoint> Line(int table, (long Step, long Offset) line, BalanceHistory history)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(line.Step, 1);
            long count = table < 0 ? _ids.Count : _roundsOfTable[table], k = 0;
            var points = new List<BalancePoint>();
            foreach (int i in _order)
            {
                if (table >= 0 && _tables[i] != table)
                {
                    continue;
                }

                long n = line.Offset + ++k;
                if ((n % line.Step == 0 || n == 1 || k == count) && history.At(_decidedAt[i]) is long balance)
                {
                    points.Add(new BalancePoint(n, balance));
                }
            }

            return points;
        }
    }

    /// <summary>The balance entries of the ledger over a stretch of time, in their order, to look a balance up at any moment of it.</summary>
    private sealed class BalanceHistory
    {
        private readonly List<long> _at = [];
        private readonly List<long> _balance = [];

        /// <summary>
        /// Reads the entries from the last one at or before <paramref name="from"/> (so a look-up there finds it)
        /// through <paramref name="through"/>.
        /// </summary>
        public static BalanceHistory Read(SqliteConnection connection, long from, long through)
        {
            var history = new BalanceHistory();
            using SqliteCommand command = connection.CreateCommand();
            command.CommandText =
                """
                SELECT at, balance FROM entries
                WHERE at <= $through AND at >= COALESCE((SELECT MAX(at) FROM entries WHERE at <= $from), $from)
                ORDER BY at, id
                """;
            command.Parameters.AddWithValue("$from", from);
            command.Parameters.AddWithValue("$through", through);
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                history._at.Add(reader.GetInt64(0));
                history._balance.Add(reader.GetInt64(1));
            }

            return history;
        }

        /// <summary>The balance of the last entry at or before <paramref name="time"/> (the latest of those at the same moment); null before the first.</summary>
        public long? At(long time)
        {
            int low = 0, high = _at.Count;
            while (low < high)
            {
                int middle = (low + high) >>> 1;
                if (_at[middle] <= time)
                {
                    low = middle + 1;
                }
                else
                {
                    high = middle;
                }
            }

            return low == 0 ? null : _balance[low - 1];
        }
    }
}
