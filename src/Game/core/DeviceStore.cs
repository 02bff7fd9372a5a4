using Engine;

namespace Game.Core;

/// <summary>The device's key-value store of the running host (its persistent data folder).</summary>
/// <remarks>Main thread only. Every write reaches the settings file at once.</remarks>
public static class DeviceStore
{
    public static DeviceSettings Settings =>
        (EngineHost.Current ?? throw new InvalidOperationException("The device store needs a running engine host.")).Settings;

    public static bool HasKey(string key) => Settings.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Settings.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Settings.SetInt(key, value);
}
