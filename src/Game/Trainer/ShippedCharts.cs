using Engine;
using Game.Rules;
using Game.Rules.Strategy;

namespace Game.Trainer;

/// <summary>
/// The hold charts shipped beside the paytables, one file a paytable (<see cref="StrategyChartFile"/>), read when
/// first asked for and kept for the runtime.
/// </summary>
internal static class ShippedCharts
{
    public const string Folder = "App/Config/" + StrategyChartFile.Folder + "/";

    /// <summary>The charts of <paramref name="paytable"/>, every tier; null (and the reason logged) when none ship or the file cannot be read.</summary>
    public static IReadOnlyList<StrategyChart>? Of(EngineRuntime runtime, Paytable paytable)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(paytable);
        if (paytable.ProgressiveRoyal > 0)
        {
            // The charts are made for the royal's own pay: at a meter their holds would not be the best.
            return null;
        }

        Dictionary<string, IReadOnlyList<StrategyChart>?> read = runtime.State.GetOrAdd(() => new ReadCharts()).ByPaytable;
        if (read.TryGetValue(paytable.Id, out IReadOnlyList<StrategyChart>? charts))
        {
            return charts;
        }

        charts = Load(runtime, paytable);
        read[paytable.Id] = charts;
        return charts;
    }

    /// <summary>The chart of <paramref name="tier"/> for <paramref name="paytable"/>, or null.</summary>
    public static StrategyChart? Of(EngineRuntime runtime, Paytable paytable, StrategyTier tier) =>
        Of(runtime, paytable)?.FirstOrDefault(chart => chart.Tier == tier);

    /// <summary>The charts read so far in one runtime, by paytable.</summary>
    private sealed class ReadCharts
    {
        public Dictionary<string, IReadOnlyList<StrategyChart>?> ByPaytable { get; } = [];
    }

    private static IReadOnlyList<StrategyChart>? Load(EngineRuntime runtime, Paytable paytable)
    {
        string path = Folder + StrategyChartFile.FileNameOf(paytable.Id);
        string? text = runtime.Resources.Load<string>(path);
        if (text is null)
        {
            Log.Info("No hold charts ship for the paytable \"" + paytable.Id + "\" (" + path + ").");
            return null;
        }

        try
        {
            (string id, IReadOnlyList<StrategyChart> charts) = StrategyChartFile.Parse(text);
            if (id != paytable.Id)
            {
                Log.Error("The hold charts in " + path + " are of \"" + id + "\", not of \"" + paytable.Id + "\".");
                return null;
            }

            return charts;
        }
        catch (FormatException e)
        {
            Log.Error("The hold charts in " + path + " cannot be read: " + e.Message);
            return null;
        }
    }
}
