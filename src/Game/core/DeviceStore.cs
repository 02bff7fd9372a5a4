using Engine;

namespace Game.Core;

/// <summary>The device's key-value store of the running host, opened on first use in its persistent data folder.</summary>
/// <remarks>Main thread only. A host with another persistent data folder gets that folder's store.</remarks>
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

    [ResetStatics]
    private static void Reset() => settings = null;
}
