using Engine;
using Microsoft.Data.Sqlite;

namespace Game.Stats;

/// <summary>The command line's export: every hand of the data folder's ledger to a CSV file.</summary>
public static class LedgerExport
{
    /// <summary>Writes the whole ledger of <paramref name="dataFolder"/> to <paramref name="path"/>; false, with the reason logged as an error, when it could not.</summary>
    public static bool Run(string dataFolder, string path)
    {
        try
        {
            string full = LedgerCsv.CheckPath(path);
            if (string.Equals(full, Path.GetFullPath(Path.Combine(dataFolder, LedgerSource.FileName)), StringComparison.Ordinal))
            {
                throw new ArgumentException($"The export file \"{path}\" is the player's database itself.", nameof(path));
            }

            long hands = LedgerCsv.ExportFolder(dataFolder, LedgerScope.AllTime, full);

            Log.Info($"Exported {hands} hands to \"{full}\".");
            return true;
        }
        catch (Exception exception) when (exception is ArgumentException or IOException or UnauthorizedAccessException or SqliteException)
        {
            Log.Error($"The hands could not be exported: {exception.Message}");
            return false;
        }
    }
}
