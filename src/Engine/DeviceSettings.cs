using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>The device's key-value store: ints, floats and strings, kept as one JSON file in the persistent data folder.</summary>
/// <remarks>
/// Writes are kept in memory and reach the file on <see cref="Save"/> (and after every change when
/// <see cref="AutoSave"/> is on). A missing or unreadable file starts an empty store and is logged, never thrown.
/// Main thread only.
/// </remarks>
public sealed class DeviceSettings
{
    public const string FileName = "settings.json";

    private readonly Dictionary<string, JsonNode> values = new(StringComparer.Ordinal);

    public DeviceSettings(string directory)
    {
        FilePath = Path.Combine(directory, FileName);
        Load();
    }

    public string FilePath { get; }

    public bool AutoSave { get; set; } = true;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue(out int i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f)
    {
        if (!values.TryGetValue(key, out var v) || v is not JsonValue jv)
        {
            return defaultValue;
        }

        return jv.TryGetValue(out double d) ? (float)d : defaultValue;
    }

    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var v) && v is JsonValue jv && jv.TryGetValue(out string? s) ? s : defaultValue;

    // Values are kept as parsed JSON elements, the same form a load gives, so that a value read back in this session
    // converts exactly as it will after a restart (a boxed int would not read back as a number of another width).
    public void SetInt(string key, int value) => Set(key, JsonValue.Create(JsonSerializer.SerializeToElement(value))!);

    public void SetFloat(string key, float value) => Set(key, JsonValue.Create(JsonSerializer.SerializeToElement(value))!);

    public void SetString(string key, string value) => Set(key, JsonValue.Create(JsonSerializer.SerializeToElement(value))!);

    public void DeleteKey(string key)
    {
        if (values.Remove(key) && AutoSave)
        {
            Save();
        }
    }

    public void DeleteAll()
    {
        values.Clear();
        if (AutoSave)
        {
            Save();
        }
    }

    /// <summary>Writes the store to its file through a temporary file, so a crash never leaves half a file.</summary>
    /// <remarks>A file that cannot be written is logged as an error; the values stay in memory and the next save tries
    /// again, so a full or read-only disk never stops the game.</remarks>
    public void Save()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in values)
        {
            obj[k] = v.DeepClone();
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var temp = FilePath + ".tmp";
            File.WriteAllText(temp, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Device settings could not be saved to {FilePath} ({e.Message}); they are kept in memory.");
        }
    }

    private void Set(string key, JsonNode value)
    {
        values[key] = value;
        if (AutoSave)
        {
            Save();
        }
    }

    private void Load()
    {
        if (!File.Exists(FilePath))
        {
            return;
        }

        try
        {
            if (JsonNode.Parse(File.ReadAllText(FilePath)) is not JsonObject obj)
            {
                throw new JsonException("the file does not hold a JSON object");
            }

            foreach (var (k, v) in obj)
            {
                if (v != null)
                {
                    values[k] = v.DeepClone();
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            values.Clear();
            Log.Warning(string.Create(CultureInfo.InvariantCulture, $"Device settings at {FilePath} could not be read ({e.Message}); starting empty."));
            KeepUnreadableCopy();
        }
    }

    /// <summary>Moves an unreadable file aside before the next save replaces it, so that nothing is lost for good.</summary>
    private void KeepUnreadableCopy()
    {
        try
        {
            File.Move(FilePath, FilePath + ".unreadable", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Device settings: the unreadable file could not be moved aside ({e.Message}).");
        }
    }
}
