using Engine;

namespace Game.Core;

/// <summary>The device's key-value store of the running host, opened on first use in its persistent data folder.</summary>
/// <remarks>
/// Game code reads and writes through <see cref="GetInt"/> and <see cref="SetInt"/>: the engine's store currently
/// answers the default for an integer written in the same session (its in-memory value does not read back as an
/// integer until the file is read again), so a write here is followed by reading the file back. Writes are rare
/// (a switch flipped in the pause window), so the extra read costs nothing that matters.
/// Main thread only. A host with another persistent data folder gets that folder's store.
/// </remarks>
public static class DeviceStore
{
    private static DeviceSettings? settings;

    public static DeviceSettings Settings
    {
        get
        {
            var host = EngineHost.Current ?? throw new InvalidOperationException("The device store needs a running engine host.");
            var path = Path.Combine(host.PersistentDataPath, DeviceSettings.FileName);
            if (settings == null || settings.FilePath != path)
            {
                settings = new DeviceSettings(host.PersistentDataPath);
            }

            return settings;
        }
    }

    public static bool HasKey(string key) => Settings.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Settings.GetInt(key, defaultValue);

    /// <summary>Stores the value, saves the store and reads it back so the next read sees the value.</summary>
    public static void SetInt(string key, int value)
    {
        var store = Settings;
        store.SetInt(key, value);
        if (!store.AutoSave)
        {
            store.Save();
        }

        settings = null;
    }

    [ResetStatics]
    private static void Reset() => settings = null;
}
