using Engine;
using Game.Rules;
using Game.Session;

namespace Game.Table;

/// <summary>
/// The player's own paytables of one game run, read once from the data folder (<see cref="PlayerPaytableStore"/>)
/// and kept in step with it: each save and each deletion writes the file at once, and a failure leaves the list as
/// the file has it and says why. Without a data folder they are kept for the run only.
/// </summary>
public sealed class PlayerPaytables
{
    private readonly PlayerPaytableStore? _store;
    private readonly IReadOnlyCollection<string> _shippedIds;
    private List<PlayerPaytable> _paytables;

    public PlayerPaytables(string? dataFolder, IReadOnlyCollection<string> shippedIds)
    {
        ArgumentNullException.ThrowIfNull(shippedIds);
        _shippedIds = shippedIds;
        _store = dataFolder is null ? null : new PlayerPaytableStore(dataFolder);
        if (_store is null)
        {
            _paytables = [];
            return;
        }

        (IReadOnlyList<PlayerPaytable> read, string? problem) = _store.Load(shippedIds);
        _paytables = [.. read];
        LoadProblem = problem;
        if (problem is not null)
        {
            Log.Error(problem);
        }
    }

    /// <summary>The list of <paramref name="runtime"/>'s game, read from its data folder the first time.</summary>
    public static PlayerPaytables For(EngineRuntime runtime, Func<IReadOnlyCollection<string>> shippedIds)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(shippedIds);
        return runtime.State.GetOrAdd(() => new PlayerPaytables(SessionSetup.For(runtime).DataFolder, shippedIds()));
    }

    /// <summary>The player's paytables, in the order made.</summary>
    public IReadOnlyList<PlayerPaytable> All => _paytables;

    /// <summary>Why the file's paytables could not be used (and where the file was kept), or null.</summary>
    public string? LoadProblem { get; }

    /// <summary>Whether the list is written to a file.</summary>
    public bool IsKept => _store is not null;

    /// <summary>The player's paytable named <paramref name="id"/>, or null.</summary>
    public PlayerPaytable? Find(string id) => _paytables.Find(p => string.Equals(p.Id, id, StringComparison.OrdinalIgnoreCase));

    /// <summary>"MY JACKS OR BETTER 9/6", or with the first number that makes it a name no paytable has.</summary>
    public string NewName(string basedOn)
    {
        ArgumentNullException.ThrowIfNull(basedOn);
        string stem = "My " + basedOn;
        string name = stem;
        for (int n = 2; Find(name) is not null || _shippedIds.Contains(name, StringComparer.OrdinalIgnoreCase); n++)
        {
            name = stem + " (" + n + ")";
        }

        return name;
    }

    /// <summary>
    /// Adds <paramref name="paytable"/>, or puts it in place of <paramref name="replacing"/>, and writes the file;
    /// returns why it could not (the list then unchanged), or null.
    /// </summary>
    public string? Save(PlayerPaytable paytable, string? replacing)
    {
        ArgumentNullException.ThrowIfNull(paytable);
        if (PlayerPaytableJson.Problem(paytable) is { } problem)
        {
            return problem;
        }

        if (_shippedIds.Contains(paytable.Id, StringComparer.OrdinalIgnoreCase))
        {
            return "Your paytable \"" + paytable.Id + "\" has the name of a shipped paytable.";
        }

        List<PlayerPaytable> next = [.. _paytables];
        int at = replacing is null ? -1 : next.FindIndex(p => string.Equals(p.Id, replacing, StringComparison.OrdinalIgnoreCase));
        if (next.Exists(p => string.Equals(p.Id, paytable.Id, StringComparison.OrdinalIgnoreCase) && !string.Equals(p.Id, replacing, StringComparison.OrdinalIgnoreCase)))
        {
            return "You have a paytable named \"" + paytable.Id + "\" already.";
        }

        if (at >= 0)
        {
            next[at] = paytable;
        }
        else
        {
            next.Add(paytable);
        }

        return Write(next);
    }

    /// <summary>
    /// Keeps <paramref name="way"/>, priced for <paramref name="paytable"/>'s pays, with it (in place of a way of the
    /// same number) and writes the file; returns why it could not (the paytable then unchanged), or null.
    /// </summary>
    public string? AddPricedWay(PlayerPaytable paytable, Way way)
    {
        ArgumentNullException.ThrowIfNull(paytable);
        ArgumentNullException.ThrowIfNull(way);
        int at = _paytables.IndexOf(paytable);
        if (at < 0)
        {
            return "You have no paytable named \"" + paytable.Id + "\".";
        }

        List<Way>? before = paytable.PricedWays;
        paytable.PricedWays = [.. (before ?? []).Where(w => w.Id != way.Id), way];
        string? problem = PlayerPaytableJson.Problem(paytable) ?? Write([.. _paytables]);
        if (problem is not null)
        {
            paytable.PricedWays = before;
            return problem;
        }

        return null;
    }

    /// <summary>Deletes the player's paytable <paramref name="id"/> and writes the file; returns why it could not, or null.</summary>
    public string? Delete(string id)
    {
        List<PlayerPaytable> next = [.. _paytables];
        return next.RemoveAll(p => string.Equals(p.Id, id, StringComparison.OrdinalIgnoreCase)) == 0
            ? "You have no paytable named \"" + id + "\"."
            : Write(next);
    }

    private string? Write(List<PlayerPaytable> next)
    {
        try
        {
            _store?.Save(next);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            string problem = "Your paytables could not be saved: " + error.Message;
            Log.Error(problem);
            return problem;
        }

        _paytables = next;
        return null;
    }
}
