using System.Globalization;
using System.Text.Json;

namespace Engine.Platform;

/// <summary>
/// The device's persistent key-value settings (integers and strings), saved atomically to a JSON file.
/// A file that cannot be read, or that is larger than settings ever are, is kept aside and the settings start
/// from their defaults.
/// </summary>
public sealed class StoredSettings
{
    /// <summary>The largest settings file read; a few keys take a few hundred bytes, so anything bigger is not ours.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    private readonly Dictionary<string, JsonElement> _values;
    private readonly string? _path;

    // Set while saving fails, so a fault repeated at every change is logged once.
    private bool _saveFailed;

    private bool _warnedOfWriteProtection;

    private StoredSettings(string? path, Dictionary<string, JsonElement> values)
    {
        _path = path;
        _values = values;
    }

    public static StoredSettings InMemory() => new(null, []);

    public static StoredSettings Open(string path)
    {
        if (!File.Exists(path))
        {
            return new StoredSettings(path, []);
        }

        try
        {
            return new StoredSettings(path, Read(path));
        }
        catch (Exception exception) when (exception is JsonException or IOException or InvalidDataException or UnauthorizedAccessException)
        {
            string aside = KeepAside(path);

            Log.Warning($"Settings file '{path}' could not be read ({exception.Message}); using defaults. The old file is kept as '{aside}'.");
            return new StoredSettings(path, []);
        }
    }

    /// <summary>The file's values; a file too large to be settings is refused before any of it is read.</summary>
    private static Dictionary<string, JsonElement> Read(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes)
        {
            throw new InvalidDataException(
                $"it holds {stream.Length.ToString("#,##0", CultureInfo.InvariantCulture)} bytes, more than the {MaxFileBytes / (1024 * 1024)} MB a settings file may hold");
        }

        using var reader = new StreamReader(stream);
        return JsonSerializer.Deserialize(reader.ReadToEnd(), StoredSettingsJson.Default.DictionaryStringJsonElement)
            ?? throw new JsonException("the file holds null");
    }

    /// <summary>
    /// Moves an unreadable file to a name of its own, never over an earlier one, so that a later save
    /// cannot overwrite what it held; if it cannot be moved it is copied.
    /// </summary>
    private static string KeepAside(string path)
    {
        string stem = $"{path}.unreadable-{DateTime.UtcNow:yyyyMMddHHmmss}";
        string aside = stem;
        for (int attempt = 2; File.Exists(aside); attempt++)
        {
            aside = $"{stem}-{attempt}";
        }

        try
        {
            File.Move(path, aside);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Copy(path, aside);
            }
            catch (Exception copyException) when (copyException is IOException or UnauthorizedAccessException)
            {
                return path;
            }
        }

        return aside;
    }

    /// <summary>
    /// A write-protected settings file is replaced all the same (the save renames a new file over it, which the
    /// folder allows), so the player who protected it is told, once a run, that it was.
    /// </summary>
    private void WarnOnceOfWriteProtection()
    {
        if (_warnedOfWriteProtection || OperatingSystem.IsWindows() || !File.Exists(_path))
        {
            return;
        }

        if ((File.GetUnixFileMode(_path!) & UnixFileMode.UserWrite) == 0)
        {
            _warnedOfWriteProtection = true;
            Log.Warning($"The settings file '{_path}' is write-protected; the game replaces it with the settings it saves, a file its owner may write.");
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out JsonElement value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number)
            ? number
            : defaultValue;

    public void SetInt(string key, int value) => _values[key] = JsonSerializer.SerializeToElement(value, StoredSettingsJson.Default.Int32);

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : defaultValue;

    public void SetString(string key, string value) => _values[key] = JsonSerializer.SerializeToElement(value, StoredSettingsJson.Default.String);

    public void DeleteKey(string key) => _values.Remove(key);

    /// <summary>
    /// Writes the file through a temporary file and a rename, so a crash never leaves half a file. A file that
    /// cannot be written (a read-only folder, a full disk) is logged once, and the settings go on in memory:
    /// returns false then.
    /// </summary>
    public bool Save()
    {
        if (_path is null)
        {
            return true;
        }

        // A temporary file left by a crash is replaced, not reused, so the new one is made for its owner alone.
        string temporary = _path + ".tmp";
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(_path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            File.Delete(temporary);
            using (var writer = new StreamWriter(OwnerOnlyAccess.CreateFile(temporary, FileMode.CreateNew, FileShare.None)))
            {
                writer.Write(JsonSerializer.Serialize(_values, StoredSettingsJson.Default.DictionaryStringJsonElement));
            }

            WarnOnceOfWriteProtection();
            File.Move(temporary, _path, overwrite: true);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            if (!_saveFailed)
            {
                Log.Error($"The settings could not be saved to '{_path}' ({exception.Message}); they are kept for this run only.");
            }

            _saveFailed = true;
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // A temporary file that cannot be removed is overwritten by the next save.
            }

            return false;
        }

        _saveFailed = false;
        return true;
    }
}
