/*
 * Checks how StoredSettings reads, saves and recovers a JSON settings file, using real files in a
 * temporary folder. xUnit builds a new instance of the class for each case, so the constructor and
 * Dispose give every case an empty folder of its own. A case writes or saves a file, opens it with
 * StoredSettings.Open and compares the values, often also what is left in the folder. Where log
 * lines are counted, the LogCapture is created before Open, so that lines logged while loading are
 * caught too.
 */
using Engine.Platform;

namespace Engine.Tests;

public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// The random part keeps cases and parallel runs out of each other's folders; some tests list
    /// the folder, so a stray file would fail them.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "engine-settings-" + Guid.NewGuid().ToString("N"));

    public StoredSettingsTests() => Directory.CreateDirectory(_folder);

    private string SettingsPath => Path.Combine(_folder, "settings.json");

    /// <summary>
    /// Runs after a failed case as well. The delete is recursive because the folder holds files,
    /// and in some cases subfolders.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void SavedValuesReadBackFromTheFileAndMissingOnesGiveTheirDefaults()
    {
        StoredSettings settings = StoredSettings.Open(SettingsPath);
        settings.SetInt("MuteSound", 1);
        settings.SetInt("MuteMusic", 0);
        settings.SetString("Name", "Guest");
        settings.Save();

        StoredSettings reopened = StoredSettings.Open(SettingsPath);

        Assert.Equal(1, reopened.GetInt("MuteSound"));
        // The default of 7 differs from the stored 0, so a 0 here can only have come from the
        // file.
        Assert.Equal(0, reopened.GetInt("MuteMusic", 7));
        Assert.Equal("Guest", reopened.GetString("Name"));
        Assert.Equal(5, reopened.GetInt("Missing", 5));
        // The key exists but holds text, so reading it as a number gives the caller's default.
        Assert.Equal(5, reopened.GetInt("Name", 5));
        // The settings file must be alone in the folder: a working file left over from the save
        // would show up here.
        Assert.Equal(["settings.json"], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void ASettingsFileThatCannotBeWrittenIsLoggedOnceAndTheSettingsGoOnInMemory()
    {
        // A folder where the file should be: every write of the file fails, as on a read-only or full disk.
        Directory.CreateDirectory(SettingsPath);
        using var log = new LogCapture();
        StoredSettings settings = StoredSettings.Open(SettingsPath);
        settings.SetInt("MuteSound", 1);

        // Both saves must report failure, but only the first may log; Assert.Single below fails on
        // a second line.
        Assert.False(settings.Save());
        settings.SetInt("MuteMusic", 1);
        Assert.False(settings.Save());

        Assert.Equal(1, settings.GetInt("MuteSound"));
        Assert.Equal(1, settings.GetInt("MuteMusic"));
        (LogLevel level, string error) = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, level);
        Assert.StartsWith($"The settings could not be saved to '{SettingsPath}' (", error, StringComparison.Ordinal);
        Assert.EndsWith("they are kept for this run only.", error, StringComparison.Ordinal);
        Assert.False(File.Exists(SettingsPath + ".tmp"));
    }

    [Fact]
    public void SavingCreatesTheFolderAndReplacesTheFileWhole()
    {
        // Only the outer folder exists at this point, so Save has to create the one in between.
        string nested = Path.Combine(_folder, "VideoPoker", "settings.json");
        StoredSettings settings = StoredSettings.Open(nested);
        settings.SetInt("MuteSound", 1);
        settings.Save();
        // Removing a key between two saves tells replacing from merging: if the second save merged
        // with the old file, MuteSound would come back.
        settings.DeleteKey("MuteSound");
        settings.SetInt("MuteMusic", 1);
        settings.Save();

        StoredSettings reopened = StoredSettings.Open(nested);

        Assert.False(reopened.HasKey("MuteSound"));
        Assert.Equal(1, reopened.GetInt("MuteMusic"));
    }

    /// <summary>
    /// The limit is inclusive: a file of exactly MaxFileBytes is read, one byte more is not. Above
    /// it, valid JSON and garbage give the same message, so the size decides and not the content.
    /// </summary>
    [Theory]
    [InlineData(StoredSettings.MaxFileBytes, true, true)]
    [InlineData(StoredSettings.MaxFileBytes + 1, true, false)]
    [InlineData(StoredSettings.MaxFileBytes + 1, false, false)]
    [InlineData(20 * StoredSettings.MaxFileBytes, true, false)]
    public void AFileOverTheLimitIsKeptAsideUnreadWithTheUnreadableFilesMessage(long size, bool validJson, bool read)
    {
        const string Values = "{\"MuteSound\": 1}";
        // The block closes the stream, which flushes the bytes and releases the file, before Open
        // has to read or move it.
        using (var stream = new FileStream(SettingsPath, FileMode.CreateNew))
        {
            byte[] start = System.Text.Encoding.UTF8.GetBytes(validJson ? Values : "garbage");
            stream.Write(start);
            // JSON allows spaces after the value, so the padding brings the file to the exact size
            // without changing its meaning.
            stream.Write(Enumerable.Repeat((byte)' ', (int)(size - start.Length)).ToArray());
        }

        using var log = new LogCapture();

        StoredSettings settings = StoredSettings.Open(SettingsPath);

        Assert.Equal(read ? 1 : 0, settings.GetInt("MuteSound"));
        if (read)
        {
            Assert.Empty(log.Warnings);
            return;
        }

        string aside = Assert.Single(Directory.GetFiles(_folder, "settings.json.unreadable-*"));
        Assert.Equal(size, new FileInfo(aside).Length);
        Assert.False(File.Exists(SettingsPath));
        // The message groups digits with commas whatever the machine's culture: 1234567 is written
        // as 1,234,567.
        string sizeText = size.ToString("#,##0", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(
            $"Settings file '{SettingsPath}' could not be read (it holds {sizeText} bytes, more than the 1 MB a settings file may hold); using defaults. The old file is kept as '{aside}'.",
            Assert.Single(log.Warnings));
    }

    /// <summary>
    /// The rows fail in different ways: cut short, empty, and not JSON at all, while the array and
    /// null are valid JSON but no object with keys.
    /// </summary>
    [Theory]
    [InlineData("{\"MuteSound\": 1,")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("\u0000\u0001binary")]
    public void AnUnreadableFileIsReportedKeptAsideAndTheSettingsStartFromTheirDefaults(string content)
    {
        // A bystander in the same folder, to show that setting the bad file aside touches nothing
        // else.
        string other = Path.Combine(_folder, "player.db");
        File.WriteAllText(other, "the player's data");
        File.WriteAllText(SettingsPath, content);
        using var log = new LogCapture();

        StoredSettings settings = StoredSettings.Open(SettingsPath);

        Assert.Equal(0, settings.GetInt("MuteSound"));
        Assert.Equal(1, settings.GetInt("MuteMusic", 1));
        string warning = Assert.Single(log.Warnings);
        Assert.Contains(SettingsPath, warning, StringComparison.Ordinal);
        string aside = Assert.Single(Directory.GetFiles(_folder, "settings.json.unreadable-*"));
        Assert.Contains(aside, warning, StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Equal("the player's data", File.ReadAllText(other));

        // Saving after a bad load writes a new file at the settings path and must leave the kept
        // copy as it was.
        settings.SetInt("MuteSound", 1);
        settings.Save();
        Assert.Equal(1, StoredSettings.Open(SettingsPath).GetInt("MuteSound"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Fact]
    public void ASecondUnreadableFileIsKeptBesideTheFirstNotOverIt()
    {
        File.WriteAllText(SettingsPath, "first broken");
        StoredSettings.Open(SettingsPath);
        // The first Open moved the broken file away, so this creates a new one. Were both kept
        // under one name, the first text would be lost.
        File.WriteAllText(SettingsPath, "second broken");
        StoredSettings.Open(SettingsPath);

        string[] kept = [.. Directory.GetFiles(_folder, "settings.json.unreadable-*").Select(File.ReadAllText).Order(StringComparer.Ordinal)];

        Assert.Equal(["first broken", "second broken"], kept);
    }

    [Fact]
    public void AValueOfTheWrongKindGivesTheDefaultWithoutLosingTheOthers()
    {
        File.WriteAllText(SettingsPath, "{\"MuteSound\": \"yes\", \"MuteMusic\": 1, \"Volume\": 0.5}");

        StoredSettings settings = StoredSettings.Open(SettingsPath);

        Assert.Equal(0, settings.GetInt("MuteSound"));
        Assert.Equal(1, settings.GetInt("MuteMusic"));
        // 0.5 is a JSON number but not a whole one, so the default is returned instead of a
        // rounded value.
        Assert.Equal(3, settings.GetInt("Volume", 3));
        Assert.Equal("yes", settings.GetString("MuteSound"));
    }

    /// <summary>
    /// The owner's write bit decides: the first two modes lack it and warn, the third has it and
    /// does not.
    /// </summary>
    [Theory]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead, true)]
    [InlineData(UnixFileMode.UserRead, true)]
    [InlineData(UnixFileMode.UserRead | UnixFileMode.UserWrite, false)]
    public void AWriteProtectedSettingsFileIsReplacedWithAWordInTheLogOnceARun(UnixFileMode mode, bool warned)
    {
        if (OperatingSystem.IsWindows())
        {
            return; // Windows protects a file by an attribute the rename does not pass.
        }

        File.WriteAllText(SettingsPath, """{ "MuteSound": 1 }""");
        File.SetUnixFileMode(SettingsPath, mode);
        using var log = new LogCapture();
        StoredSettings settings = StoredSettings.Open(SettingsPath);

        settings.SetInt("MuteMusic", 1);
        // On Unix, renaming over a file needs write permission on the folder, not on the file, so
        // a read-only file does not stop the save.
        Assert.True(settings.Save());
        settings.SetInt("MuteMusic", 0);
        // The first save left a file its owner may write, so this one has nothing to warn about
        // and the count stays at one.
        Assert.True(settings.Save());

        Assert.Equal(0, StoredSettings.Open(SettingsPath).GetInt("MuteMusic", 7));
        string warning = $"The settings file '{SettingsPath}' is write-protected; the game replaces it with the settings it saves, a file its owner may write.";
        Assert.Equal(warned ? 1 : 0, log.Count(LogLevel.Warning, warning));
    }
}
