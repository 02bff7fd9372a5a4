/*
 * Wraps an EngineHost in repeatable defaults, a manual clock at a fixed instant and random seed 1,
 * and lets a test advance it frame by frame through Step.
 */
using Engine;

namespace Game.Tests.Core;

/// <summary>A stepped engine host with a persistent data folder of its own, removed afterwards.</summary>
internal sealed class CoreHost : IDisposable
{
    public CoreHost(IWallClock? clock = null, string? dataDir = null, DeviceSettingsFiles? settingsFiles = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "core-tests-" + Guid.NewGuid().ToString("N"));
        // A folder passed in stays the caller's and survives Dispose, so a second host can start
        // over the same data.
        OwnsDir = dataDir == null;
        Directory.CreateDirectory(DataDir);
        Host = new EngineHost(new HostOptions
        {
            PersistentDataPath = DataDir,
            Clock = clock ?? new ManualClock(new DateTime(2026, 3, 5, 12, 0, 0, DateTimeKind.Utc)),
            RandomSeed = 1,
            SettingsFiles = settingsFiles,
        });
    }

    public EngineHost Host { get; }

    public string DataDir { get; }

    private bool OwnsDir { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step();
        }
    }

    public void Dispose()
    {
        // The host shuts down first, while its folder still exists.
        Host.Dispose();
        if (OwnsDir && Directory.Exists(DataDir))
        {
            Directory.Delete(DataDir, recursive: true);
        }
    }
}
