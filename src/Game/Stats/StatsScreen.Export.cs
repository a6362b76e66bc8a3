using System.Globalization;
using Engine;
using Game.Session;
using Microsoft.Data.Sqlite;

namespace Game.Stats;

/// <summary>The export of the chosen scope's hands to a CSV file in the data folder.</summary>
internal sealed partial class StatsScreen
{
    /// <summary>Writes the hands of the chosen scope to a CSV file in the data folder and says where, or why not.</summary>
    public void Export()
    {
        string? folder = SessionSetup.For(Runtime).DataFolder;
        if (folder is null)
        {
            SetText(Message, "This game keeps no data folder, so there is nothing to export.");
            return;
        }

        string stamp = SessionSetup.For(Runtime).Time.GetLocalNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string scope = Period switch { StatsPeriod.Session => "session", StatsPeriod.Today => "today", StatsPeriod.Practice => "practice", _ => "all-time" } + (Table is null ? "" : "-" + Table);
        string path = Path.Combine(Path.GetFullPath(folder), $"hands-{scope}-{stamp}.csv");
        try
        {
            long hands = LedgerCsv.ExportFolder(folder, Scope(), path);

            Log.Info($"Exported {hands} hands to \"{path}\".");
            SetText(Message, $"{StatsText.Whole(hands)} {(hands == 1 ? "hand" : "hands")} saved to {path}");
        }
        catch (Exception exception) when (exception is SqliteException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error($"The hands could not be exported to \"{path}\": {exception.Message}");
            SetText(Message, "The export failed: " + exception.Message);
        }
    }
}
