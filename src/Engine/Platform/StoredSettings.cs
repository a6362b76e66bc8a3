using System.Text.Json;

namespace Engine.Platform;

/// <summary>
/// The device's persistent key-value settings (integers and strings), saved atomically to a JSON file.
/// A file that cannot be read is kept aside and the settings start from their defaults.
/// </summary>
public sealed class StoredSettings
{
    private readonly Dictionary<string, JsonElement> _values;
    private readonly string? _path;

    // Set while saving fails, so a fault repeated at every change is logged once.
    private bool _saveFailed;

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
            var values = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(File.ReadAllText(path))
                ?? throw new JsonException("the file holds null");
            return new StoredSettings(path, values);
        }
        catch (Exception exception) when (exception is JsonException or IOException or UnauthorizedAccessException)
        {
            string aside = KeepAside(path);

            Log.Warning($"Settings file '{path}' could not be read ({exception.Message}); using defaults. The old file is kept as '{aside}'.");
            return new StoredSettings(path, []);
        }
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

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
        => _values.TryGetValue(key, out JsonElement value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int number)
            ? number
            : defaultValue;

    public void SetInt(string key, int value) => _values[key] = JsonSerializer.SerializeToElement(value);

    public string GetString(string key, string defaultValue = "")
        => _values.TryGetValue(key, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString()! : defaultValue;

    public void SetString(string key, string value) => _values[key] = JsonSerializer.SerializeToElement(value);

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

        string temporary = _path + ".tmp";
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(_path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            File.WriteAllText(temporary, JsonSerializer.Serialize(_values, new JsonSerializerOptions { WriteIndented = true }));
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
