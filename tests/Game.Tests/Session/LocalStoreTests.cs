using Engine;
using Game.Session;
using Game.Tests.Framework;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;

namespace Game.Tests.Session;

public sealed class LocalStoreTests : IDisposable
{
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2025, 3, 4, 17, 5, 9, TimeSpan.Zero));
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void Values_survive_closing_and_reopening_the_same_data_folder()
    {
        using var folder = new TempFolder();
        using (var device = new TestDevice(null, folder.Path))
        {
            device.Dataset.Put("credits", "2350");
            device.Dataset.PutDefault("nextTime", "2025-03-04T17:06:09+00:00");
        }

        using var again = new TestDevice(null, folder.Path);

        Assert.Equal("2350", again.Dataset.Get("credits"));
        DatasetRecord nextTime = again.Dataset.GetRecord("nextTime")!;
        Assert.Equal(("2025-03-04T17:06:09+00:00", true, true), (nextTime.Value, nextTime.IsModified, nextTime.IsDefault));
    }

    [Fact]
    public void The_file_is_kept_in_write_ahead_log_mode()
    {
        using var folder = new TempFolder();
        using (LocalStore.Open(folder.Path, _time))
        {
        }

        using var connection = new SqliteConnection($"Data Source={Path.Combine(folder.Path, LocalStore.FileName)};Pooling=False");
        connection.Open();
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", command.ExecuteScalar());
    }

    [Theory]
    [InlineData("not a database", "file is not a database")]
    [InlineData("newer format", "written by a newer version of the game (format 7, this one reads 1)")]
    [InlineData("damaged pages", "the integrity check reported")]
    public void An_unreadable_file_is_moved_aside_with_an_error_and_a_new_record_is_started(string damage, string reason)
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, LocalStore.FileName);
        byte[] original;
        if (damage == "not a database")
        {
            File.WriteAllText(path, "credits=2000 (this is not what the game writes)");
        }
        else if (damage == "damaged pages")
        {
            using (var device = new TestDevice(null, folder.Path))
            {
                device.Dataset.Put("credits", "2000");
            }

            using (FileStream file = File.OpenWrite(path))
            {
                // The second page onwards holds the tables; the header stays intact.
                file.Position = 4096;
                file.Write(Enumerable.Repeat((byte)0xA5, 4096).ToArray());
            }
        }
        else
        {
            using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
            {
                connection.Open();
                using SqliteCommand command = connection.CreateCommand();
                command.CommandText = "PRAGMA user_version = 7";
                command.ExecuteNonQuery();
            }
        }

        original = File.ReadAllBytes(path);
        _log.Clear();

        using LocalStore store = LocalStore.Open(folder.Path, _time);

        string moved = Path.Combine(folder.Path, LocalStore.FileName + ".unreadable-20250304T170509Z");
        Assert.Equal(original, File.ReadAllBytes(moved));
        (LogLevel level, string error) = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.StartsWith($"The player data file \"{path}\" could not be read (", error, StringComparison.Ordinal);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.EndsWith($"It was moved to \"{moved}\" and a new record was started.", error, StringComparison.Ordinal);
        Assert.Equal(path, store.FilePath);
        var credentials = new CloudCredentials(store, null, null);
        using var manager = new CloudSyncManager(store, credentials, null, new MainThreadQueue(), _time);
        Assert.Null(manager.OpenOrCreateDataset("playerInfo").Get("credits"));
    }

    [Fact]
    public void A_second_unreadable_file_in_the_same_second_does_not_replace_the_first_one_moved_aside()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, LocalStore.FileName);
        File.WriteAllText(path, "first damaged file");
        LocalStore.Open(folder.Path, _time).Dispose();
        File.WriteAllText(path, "second damaged file");

        LocalStore.Open(folder.Path, _time).Dispose();

        Assert.Equal("first damaged file", File.ReadAllText(path + ".unreadable-20250304T170509Z"));
        Assert.Equal("second damaged file", File.ReadAllText(path + ".unreadable-20250304T170509Z-2"));
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_left_alone_and_the_run_keeps_its_record_in_memory()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, LocalStore.FileName);
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "keep.txt"), "untouched");

        using LocalStore store = LocalStore.Open(folder.Path, _time);

        Assert.Null(store.FilePath);
        Assert.Equal("untouched", File.ReadAllText(Path.Combine(path, "keep.txt")));
        (LogLevel level, string error) = Assert.Single(_log.Lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.StartsWith($"The player data file \"{path}\" could not be opened", error, StringComparison.Ordinal);
        Assert.EndsWith("this run keeps the record in memory only and will not save it.", error, StringComparison.Ordinal);
    }
}
